using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Flow;
using Furrow.Game.Models;
using Furrow.Game.Props;
using Furrow.Platform.Animation;
using Furrow.Platform.Navigation;
using Furrow.Platform.Physics;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Fighters;

/// <summary>
/// An enemy fighter. It waits in its group (agent off) until a guy comes within its small reach, then engages
/// that guy, calls its idle mates over and punches. It dies only when its health is gone and the guys' crowd is
/// at least as strong as its group; equal strengths wipe out both sides. Its punches land through the
/// animation event relay; it counts for the judgement of an enemy level while it is active.
/// </summary>
public sealed class EnemeyController : Entity, IEnemyFighter, ICollisionHandler
{
    /// <summary>Drawn as a flat sprite.</summary>
    public bool is2D;

    public float _Health = 100f;

    /// <summary>Radius of the guy detection capsule (a guy's own reach is ten times wider).</summary>
    public float _RaduisCheck = 0.2f;

    public float _PunchDamage = 15f;

    /// <summary>Seconds between two detection queries.</summary>
    public float _PunchCheckRate = 0.5f;

    /// <summary>Layers searched by the detection query (the guys').</summary>
    public LayerMask targetLayerMask;

    public Animator? _Animator;

    /// <summary>Relay of the punch animation's damage event.</summary>
    public AnimationEventHandler? animationEventHandler;

    public ParticleEffect? destroyParticles;

    public SceneObject? destroySplash;

    /// <summary>Where a carried key hangs.</summary>
    public SceneObject? KeyContainer;

    public ParticleEffect? puffParticles;

    /// <summary>Played when the group absorbs a guy's crowd.</summary>
    public ParticleEffect? LevelUpParticles;

    /// <summary>Body sprite of a 2D enemy; may be none.</summary>
    public SpriteRenderer? spriteRenderer;

    /// <summary>Flipped with the body sprite.</summary>
    [NotDesigner]
    public SpriteRenderer? spriteRenderer2;

    /// <summary>Raises the hand that holds a key; may be none.</summary>
    public BipedIK? bipedIK;

    [NotDesigner]
    public Rigidbody? _rigidbody;

    /// <summary>Counter of the enemy's group; its number is the group's strength.</summary>
    [NotDesigner]
    public CrowdUI? parentUI;

    /// <summary>The group the enemy stands under.</summary>
    [NotDesigner]
    public EnemeyCrowd? enemeyCrowd;

    /// <summary>The key this enemy carries, if any.</summary>
    public Key? keyHolded;

    /// <summary>Set in the template (so that creation can switch it off), then taken from the own object.</summary>
    public NavMeshAgent? _navMeshAgent;

    /// <summary>Never looks for guys itself.</summary>
    public bool isIgnoreFight;

    /// <summary>Push mode of the final zone; never cleared.</summary>
    [NotDesigner]
    public bool isPusing;

    [NotDesigner]
    public bool isMoving;

    [NotDesigner]
    public bool isFighting;

    [NotDesigner]
    public bool isDetected;

    [NotDesigner]
    public bool isDead;

    /// <summary>Shift the body sprite sideways; set when engaged, never cleared.</summary>
    [NotDesigner]
    public bool doOffset;

    [NotDesigner]
    public float punchCheckTime;

    /// <summary>Result buffer of the detection query, allocated once.</summary>
    [NotDesigner]
    public Collider[] colliders = new Collider[5];

    /// <summary>The current target.</summary>
    [NotDesigner]
    public GuyController? guyController;

    /// <summary>Rest position of the body sprite in its parent's space.</summary>
    [NotDesigner]
    public Vector3 SpritePosition;

    /// <summary>Closer than this to its destination, an enemy does not count as moving.</summary>
    public const float ArrivedDistance = 10f;

    /// <summary>The left hand's position weight of the hand solver (0 without one).</summary>
    public float WeightIK
    {
        get => bipedIK.Exists() ? bipedIK.leftHandPositionWeight : 0f;
        set
        {
            if (bipedIK.Exists())
            {
                bipedIK.leftHandPositionWeight = value;
            }
        }
    }

    /// <summary>The group's strength.</summary>
    public int getCount() => parentUI.Exists() ? parentUI.entitiesCount : 0;

    /// <summary>Walks to the point exactly (height included), switching the agent on.</summary>
    public void MoveTo(Vector3 MoveToPos)
    {
        if (!_navMeshAgent.Exists())
        {
            return;
        }
        _navMeshAgent.Enabled = true;
        _navMeshAgent.Destination = MoveToPos;
        _navMeshAgent.IsStopped = false;
    }

    /// <summary>The final zone: the enemy leans against the block for good, its agent off.</summary>
    public void startPusing()
    {
        _Animator?.SetTrigger("Push");
        if (_navMeshAgent.Exists())
        {
            _navMeshAgent.IsStopped = true;
            _navMeshAgent.Enabled = false;
        }
        isPusing = true;
    }

    /// <summary>Stops and freezes the enemy: agent stopped, speed 0, agent off, body kinematic.</summary>
    public override void SetKinamatic()
    {
        if (_navMeshAgent.Exists())
        {
            _navMeshAgent.IsStopped = true;
            _navMeshAgent.Speed = 0f;
            _navMeshAgent.Enabled = false;
        }
        if (_rigidbody.Exists())
        {
            _rigidbody.IsKinematic = true;
        }
    }

    /// <summary>
    /// A guy's punch. The enemy dies when its health is gone and the guys' crowd is at least as strong as its
    /// group; equal strengths take the hitter, this enemy and then the whole crowd. A stronger crowd absorbs the
    /// group once its last enemy falls.
    /// </summary>
    public void TakeDamage(float damageAmount, GuyController? sender)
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
        var g = sender.getCount();
        var e = parentUI.Exists() ? parentUI.entitiesCount : 0;
        if (g < e)
        {
            return;
        }
        if (g == e)
        {
            GameManager.Instance?.NoteLoss(LossReasons.EvenGroup, Transform.Position);
            sender.DoDestroy();
            DoDestroy();
            Player.Instance?.DoDestroyAll();
            return;
        }
        GameManager.VIB_Success();
        resetHealth();
        sender.resetHealth();
        _Health = 0f;
        if (enemeyCrowd.Exists() && enemeyCrowd.EnemeyCount() == 1)
        {
            sender.killedCallback(parentUI.Exists() ? parentUI._startEntitiesCount : 0, this);
        }
        World.Log.Info("GuyKilled " + sender.Owner.Name + " -> " + Owner.Name);
        DoDestroy();
    }

    /// <summary>End of a duel: target cleared, full health, agent stopped and off. A dead enemy stays as it is.</summary>
    public void resetHealth()
    {
        if (isDead)
        {
            return;
        }
        guyController = null;
        _Health = 100f;
        if (_navMeshAgent.Exists() && _navMeshAgent.Enabled)
        {
            _navMeshAgent.IsStopped = true;
            _navMeshAgent.Enabled = false;
        }
        if (is2D)
        {
            _Animator?.SetTrigger("Idle");
        }
    }

    /// <summary>The enemy's group beat a guy's crowd: it grows by that crowd's strength.</summary>
    public void killedCallback(int count)
    {
        if (LevelUpParticles.Exists())
        {
            LevelUpParticles.Play();
        }
        if (parentUI.Exists())
        {
            parentUI.setCount(count + parentUI.entitiesCount);
        }
    }

    /// <summary>Death: the shards fly from the scene's root, the splash stays under the group, the enemy goes.</summary>
    public override void DoDestroy()
    {
        isDead = true;
        if (destroyParticles.Exists())
        {
            destroyParticles.Owner.SetParent(null, worldPositionStays: true);
            destroyParticles.Play();
        }
        if (destroySplash.Exists())
        {
            destroySplash.SetActive(true);
            destroySplash.SetParent(Owner.Parent, worldPositionStays: true);
        }
        // A key still in this enemy's hand passes to the crowd rather than going with it.
        KeyHandOver.PassOn(keyHolded, Owner);
        Enabled = false;
        Owner.SetActive(false);
        World.Destroy(Owner);
        if (enemeyCrowd.Exists())
        {
            enemeyCrowd.AssigneChanges();
        }
    }

    // Asked by the key to let go: this enemy no longer carries it.
    private void onKeyReleased()
    {
        if (keyHolded is not null)
        {
            keyHolded.onReleased -= onKeyReleased;
        }
        keyHolded = null;
    }

    protected override void Awake()
    {
        // Enemies stand still until something moves them.
        if (_navMeshAgent.Exists())
        {
            _navMeshAgent.Enabled = false;
        }
    }

    protected override void OnEnable()
    {
        if (animationEventHandler.Exists())
        {
            animationEventHandler.onDoDamage += OnDoDamage;
        }
    }

    protected override void OnDisable()
    {
        if (animationEventHandler.Exists())
        {
            animationEventHandler.onDoDamage -= OnDoDamage;
        }
    }

    protected override void Start()
    {
        _navMeshAgent = GetComponent<NavMeshAgent>();
        _rigidbody = GetComponent<Rigidbody>();
        parentUI = GetComponentInParent<CrowdUI>();
        enemeyCrowd = GetComponentInParent<EnemeyCrowd>();
        if (keyHolded.Exists())
        {
            KeyHandOver.SetUp(keyHolded, KeyContainer, onKeyReleased, byCrowdGuy: false);
        }
        _Animator?.SetFloat("CycleOffset", World.Random.Range(0, 10));
        if (spriteRenderer.Exists())
        {
            SpritePosition = spriteRenderer.Transform.LocalPosition;
            spriteRenderer2 = spriteRenderer.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        }
    }

    protected override void Update()
    {
        var dt = World.Clock.DeltaTime;
        RelaxSprite(dt);
        if (bipedIK.Exists())
        {
            var goal = keyHolded.Exists() ? 1f : 0f;
            WeightIK += (goal - WeightIK) * Math.Clamp(dt * 5f, 0f, 1f);
        }
        MovementTest();
        _Animator?.SetBool("IsRunning", isMoving);
        var manager = GameManager.Instance;
        if (manager is null || !manager.onGame)
        {
            return;
        }
        if (!isIgnoreFight && !guyController.Exists())
        {
            punchCheckTime += dt;
            if (punchCheckTime >= _PunchCheckRate)
            {
                punchCheckTime = 0f;
                Detect();
            }
        }
        if (guyController.Exists() && _navMeshAgent.Exists() && _navMeshAgent.Enabled)
        {
            _navMeshAgent.IsStopped = Vector3.Distance(guyController.Transform.Position, Transform.Position) < 1f;
            punchCheckTime = 0f;
        }
        fightEnemey();
        if (isPusing)
        {
            Pusing();
        }
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!isFighting)
        {
            return;
        }
        if (_rigidbody.Exists())
        {
            _rigidbody.IsKinematic = true;
        }
        if (_navMeshAgent.Exists() && _navMeshAgent.Enabled)
        {
            _navMeshAgent.IsStopped = true;
        }
    }

    private void MovementTest()
    {
        var hasTarget = guyController.Exists();
        var near = !_navMeshAgent.Exists() || Vector3.Distance(Transform.Position, _navMeshAgent.Destination) < ArrivedDistance;
        if (near)
        {
            isMoving = false;
            SetBodyKinematic(!isPusing);
        }
        else
        {
            isMoving = hasTarget;
            SetBodyKinematic(hasTarget && !isFighting ? false : !isPusing);
        }
    }

    // The body's flag alone; the given SetKinamatic() also stops and turns off the agent.
    private void SetBodyKinematic(bool kinematic)
    {
        if (_rigidbody.Exists())
        {
            _rigidbody.IsKinematic = kinematic;
        }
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
            _navMeshAgent.Enabled = true;
            _navMeshAgent.IsStopped = false;
        }
    }

    // Walks all five slots, not only this query's hits: the slots beyond keep what earlier queries stored.
    private void detectedEnemeys()
    {
        foreach (var slot in colliders)
        {
            if (!slot.Exists())
            {
                continue;
            }
            guyController = slot.GetComponent<GuyController>();
            if (guyController is null)
            {
                continue;
            }
            var guy = guyController;
            guy.enemeyController = this;
            var at = guy.Transform.Position;
            enemeyCrowd?.MoveOthers(at);
            if (!is2D)
            {
                MoveTo(at);
            }
            else if (spriteRenderer.Exists())
            {
                spriteRenderer.FlipX = !(guy.spriteRenderer.Exists() && guy.spriteRenderer.FlipX);
                if (spriteRenderer2.Exists())
                {
                    spriteRenderer2.FlipX = spriteRenderer.FlipX;
                }
            }
            if (_rigidbody.Exists())
            {
                _rigidbody.Velocity = Vector3.Zero;
            }
            doOffset = true;
            guy.doOffset = true;
            return;
        }
    }

    private void fightEnemey()
    {
        if (!guyController.Exists())
        {
            isFighting = false;
            _Animator?.SetTrigger("Idle");
            return;
        }
        if (!is2D)
        {
            Face(guyController.Transform.Position - Transform.Position);
        }
        if (!isFighting)
        {
            isFighting = true;
            _Animator?.SetInteger("PunchID", World.Random.Range(0, FighterAnimatorController.PunchCount));
            _Animator?.SetTrigger("Punch");
        }
        if (_Animator.Exists() && _Animator.GetCurrentStateName(0) == FighterAnimatorController.IdleState)
        {
            isFighting = false;
        }
    }

    private void Face(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-10f)
        {
            return;
        }
        Transform.Rotation = Transform.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
    }

    private void Pusing()
    {
        Transform.Rotation = Transform.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        if (_rigidbody.Exists())
        {
            _rigidbody.Velocity = Transform.Forward;
        }
    }

    // Named apart from the relay's own DoDamage: clip events reach every component of the animator's object
    // by name, so a handler called DoDamage here would take each hit twice.
    private void OnDoDamage()
    {
        if (!guyController.Exists())
        {
            return;
        }
        if (puffParticles.Exists())
        {
            puffParticles.Play();
        }
        _Animator?.SetTrigger("Skip");
        guyController.TakeDamage(_PunchDamage, this);
    }

    private void RelaxSprite(float dt)
    {
        if (!spriteRenderer.Exists())
        {
            return;
        }
        var target = SpritePosition;
        if (doOffset)
        {
            var s = spriteRenderer.FlipX ? 1f : -1f;
            target.X -= 0.3f * s;
        }
        var t = spriteRenderer.Transform;
        t.LocalPosition += (target - t.LocalPosition) * Math.Clamp(dt * 10f, 0f, 1f);
    }
}
