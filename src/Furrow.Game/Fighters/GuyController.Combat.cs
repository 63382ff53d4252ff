using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Flow;
using Furrow.Game.Models;
using Furrow.Game.Props;
using Furrow.Game.Sound;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Fighters;

// The fighting side: finding an enemy within reach, walking up to it and punching it, taking damage, the end
// of a duel (decided by the two crowds' strengths), absorbing a beaten group and the copies it brings.
public sealed partial class GuyController
{
    /// <summary>A kill spawns its copies only while the crowd list stays at or below this many guys.</summary>
    public const int MaxCrowdForCopies = 100;

    // Second hits that have landed, to be thrown again (a copy of the guy starts with its own, empty).
    private readonly Stack<SecondHit> _freeSecondHits = new();

    /// <summary>
    /// An enemy's punch. A guy dies only when its health is gone and the enemy's group is stronger than its
    /// crowd; against an equal or weaker group it fights on with health at or below zero.
    /// </summary>
    public void TakeDamage(float damageAmount, EnemeyController? sender)
    {
        if (!sender.Exists() || !Owner.ActiveInHierarchy || !Enabled)
        {
            return;
        }
        _Health -= damageAmount + World.Random.Range(-0.2f, 0.2f);
        GameManager.VIB_Soft_Instance();
        if (_Health > 0f)
        {
            return;
        }
        var e = sender.getCount();
        var g = parentUI.Exists() ? parentUI.entitiesCount : 0;
        if (e <= g)
        {
            return;
        }
        GameManager.VIB_Failure();
        GameManager.Instance?.NoteLoss(LossReasons.StrongerGroup(e, g), Transform.Position);
        _Health = 0f;
        sender.resetHealth();
        resetHealth();
        if ((guyCrowd.Exists() && guyCrowd.EnemeyCount() == 1) || is2D)
        {
            sender.killedCallback(g);
        }
        World.Log.Info("EnemeyKilled " + sender.Owner.Name + " -> " + Owner.Name);
        DoDestroy();
    }

    /// <summary>
    /// End of a duel: full health, the target's key taken over if it carries one, the fight state cleared, a hit
    /// effect and sound.
    /// </summary>
    public void resetHealth()
    {
        _Health = 100f;
        if (enemeyController.Exists() && enemeyController.keyHolded.Exists())
        {
            TakeKey(enemeyController.keyHolded);
        }
        enemeyController = null;
        targetEnemeyCrowd = null;
        isFighting = false;
        var kill = RandomKillParticles();
        if (kill.Exists())
        {
            kill.Play();
        }
        SoundManager.Instance?.PushAudioToPlay(clip.Hit, 0);
        doOffset = false;
        if (is2D)
        {
            _Animator?.SetTrigger("Idle");
        }
    }

    /// <summary>
    /// This guy's crowd killed the last enemy of a group: the crowd absorbs the group's strength and, in 3D,
    /// gains <paramref name="count"/> copies of this guy unless that would take the crowd list above 100.
    /// </summary>
    public void killedCallback(int count, EnemeyController? sender)
    {
        var player = Player.Instance;
        player?.DoGuysDublicateEffect();
        if (parentUI.Exists())
        {
            parentUI.setCount(parentUI.entitiesCount + (sender.Exists() ? sender.getCount() : 0));
        }
        SoundManager.Instance?.PushAudioToPlay(clip.LevelUp, 0);
        if (!is2D && player is not null && player._guyController.Count + count <= MaxCrowdForCopies && count >= 1)
        {
            for (var i = 0; i < count; i++)
            {
                SpawnCopy(player);
            }
        }
        if (guyCrowd.Exists())
        {
            guyCrowd.AssigneChanges();
        }
        player?.EndFighting();
    }

    // The copy is made from this guy after its reset: no target, not fighting, full health, and no key.
    private void SpawnCopy(Player player)
    {
        var made = World.Instantiate(Owner, Transform.Position, Quaternion.Identity, Owner.Parent);
        var copy = made.GetComponent<GuyController>();
        if (copy is null)
        {
            return;
        }
        KeyHandOver.ForgetCopiedKey(copy);
        var crowd = copy.guyCrowd.Exists() ? copy.guyCrowd : copy.GetComponentInParent<GuyCrowd>();
        crowd?.AssigneChanges();
        player._guyController.Add(copy);
    }

    /// <summary>Takes the key into this guy's hand and holds it (a guy of the crowd).</summary>
    internal void TakeKey(Key key)
    {
        keyHolded = key;
        if (KeyContainer.Exists())
        {
            key.Owner.SetParent(KeyContainer, worldPositionStays: false);
            key.Transform.LocalPosition = Vector3.Zero;
            key.Transform.LocalRotation = Quaternion.Identity;
        }
        key.onReleased -= onKeyReleased;
        key.onReleased += onKeyReleased;
        key.isHolded = true;
    }

    private void onKeyReleased()
    {
        if (keyHolded is not null)
        {
            keyHolded.onReleased -= onKeyReleased;
        }
        keyHolded = null;
    }

    private void Detect()
    {
        var p = Transform.Position;
        var height = _navMeshAgent.Exists() ? _navMeshAgent.Height : 1f;
        var hits = World.Physics.OverlapCapsule(p, p + new Vector3(0f, height, 0f), _RaduisCheck, colliders, targetLayerMask);
        isDetected = hits > 0;
        if (!isDetected)
        {
            return;
        }
        detectedEnemeys();
        if (_navMeshAgent.Exists())
        {
            _navMeshAgent.IsStopped = false;
        }
    }

    // Walks all five slots, not only this query's hits: the slots beyond keep what earlier queries stored.
    // An enemy ends the scan; a waiting guy met before it is recruited on the way.
    private void detectedEnemeys()
    {
        foreach (var slot in colliders)
        {
            if (!slot.Exists())
            {
                continue;
            }
            enemeyController = slot.GetComponent<EnemeyController>();
            if (enemeyController is not null)
            {
                var enemy = enemeyController;
                MoveTo(enemy.Transform.Position, false);
                doOffset = true;
                targetEnemeyCrowd = enemy.enemeyCrowd;
                enemy.doOffset = true;
                if (_rigidbody.Exists())
                {
                    _rigidbody.Velocity = Vector3.Zero;
                }
                return;
            }
            var waiting = slot.GetComponent<GuyController>();
            if (waiting is not null)
            {
                waiting.GuyChanger(this);
                Player.Instance?.EndFighting();
            }
        }
    }

    // The fight step with a target. While the animator still stands in "Idle" the punch is fired again; the
    // fight flag holds from the frame the animator leaves "Idle" until it is back there.
    private void Duel(EnemeyController target)
    {
        if (!is2D)
        {
            var d = target.Transform.Position - Transform.Position;
            if (d.LengthSquared() > 1e-10f)
            {
                Transform.Rotation = Platform.Scenes.Transform.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
            }
        }
        if (!isFighting)
        {
            isFighting = true;
            FirePunch();
        }
        if (InIdle())
        {
            FirePunch();
        }
        if (InIdle())
        {
            isFighting = false;
        }
    }

    private bool InIdle() => _Animator.Exists() && _Animator.GetCurrentStateName(0) == FighterAnimatorController.IdleState;

    private void FirePunch()
    {
        var id = World.Random.Range(0, FighterAnimatorController.PunchCount);
        if (_Animator.Exists())
        {
            _Animator.SetInteger("PunchID", id);
            _Animator.SetTrigger("Punch");
        }
    }

    // Named apart from the relay's own DoDamage: clip events reach every component of the animator's object
    // by name, so a handler called DoDamage here would take each hit twice.
    private void OnDoDamage()
    {
        if (!enemeyController.Exists())
        {
            return;
        }
        PlayIfSet(puffParticles);
        if (is2D)
        {
            PlayIfSet(RandomKillParticles());
            SoundManager.Instance?.PushAudioToPlay(clip.Hit, 0);
        }
        _Animator?.SetTrigger("Skip");
        enemeyController.TakeDamage(_PunchDamage, this);
    }

    // The second hit of a punch lands a moment later on the enemy that was the target when it was thrown.
    private void OnDoDamageContinues()
    {
        if (!enemeyController.Exists())
        {
            return;
        }
        var target = enemeyController;
        if (is2D)
        {
            PlayIfSet(RandomKillParticles());
            SoundManager.Instance?.PushAudioToPlay(clip.Hit, 0);
        }
        PlayIfSet(puffParticles);
        World.Tweens.DelayedCall(World.Random.Range(0.02f, 0.04f), SecondHit.Take(this, _freeSecondHits, target).Land);
    }
}
