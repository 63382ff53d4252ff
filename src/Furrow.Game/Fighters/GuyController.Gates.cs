using Furrow.Game.Crowd;
using Furrow.Game.Flow;
using Furrow.Game.Sound;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Fighters;

// What changes the crowd outside of duels: the multiply and divide gates that a guy walks into, and a
// waiting guy that a crowd guy's scan finds and recruits.
public sealed partial class GuyController
{
    /// <summary>
    /// A multiply gate fired by this guy: the crowd's strength is multiplied, and where the game allows it
    /// the pool hands out the guys that make up the difference, placed on this guy and sent where it heads.
    /// </summary>
    public void dublicateCount(int count)
    {
        if (parentUI.Exists())
        {
            parentUI.setCount(parentUI.entitiesCount * count);
        }
        var player = Player.Instance;
        var crowd = player.Exists() ? player._guyController : null;
        var n = crowd?.Count ?? 0;
        currentAddCount = n;
        if (GameManager.Instance is not { AllowDublicate: true } || player is null || crowd is null)
        {
            return;
        }
        var toAdd = (n * count) - n;
        var destination = _navMeshAgent.Exists() ? _navMeshAgent.Destination : Transform.Position;
        for (var i = 0; i < toAdd; i++)
        {
            var guy = player.GetGuy();
            if (guy is null)
            {
                // The pool ran dry: the guys already added stay, the strength is multiplied regardless.
                break;
            }
            guy.Transform.Position = Transform.Position;
            guy.Transform.Rotation = Transform.Rotation;
            crowd.Add(guy);
            guy.MoveTo(destination, false);
            isFighting = false;
        }
        if (guyCrowd.Exists())
        {
            guyCrowd.AssigneChanges();
        }
    }

    /// <summary>A divide gate fired by this guy: its number comes off the strength; at 0 or less the whole crowd dies.</summary>
    public void divadedCount(int count)
    {
        if (!parentUI.Exists())
        {
            return;
        }
        parentUI.setCount(parentUI.entitiesCount - count);
        if (parentUI.entitiesCount <= 0)
        {
            GameManager.Instance?.NoteLoss(LossReasons.DivideGate, Transform.Position);
            Player.Instance?.DoDestroyAll();
        }
    }

    /// <summary>
    /// Recruits this waiting guy into the crowd of <paramref name="sender"/>, the crowd guy whose scan found
    /// it. The waiting group's strength is added only when the enemy group this guy was waiting to attack is
    /// already beaten; otherwise the guy joins and goes for that group.
    /// </summary>
    public void GuyChanger(GuyController sender)
    {
        ArgumentNullException.ThrowIfNull(sender);
        Player.Instance?._guyController.Add(this);
        Owner.Layer = sender.Owner.Layer;
        Owner.Tag = sender.Owner.Tag;
        targetEnemeyCrowd = addedCrowd;
        addedCrowd = null;
        var old = parentUI;
        if (old.Exists())
        {
            old.follow = null;
        }
        var k = old.Exists() ? old.entitiesCount : 0;
        parentUI = sender.parentUI;
        Owner.SetParent(sender.Owner.Parent, worldPositionStays: true);
        if (targetEnemeyCrowd.Exists())
        {
            targetEnemeyCrowd.AssigneChanges();
            if (targetEnemeyCrowd.EnemeyCount() == 0 && parentUI.Exists())
            {
                parentUI.setCount(k + parentUI.entitiesCount);
            }
        }
        isFighting = false;
        SoundManager.Instance?.PushAudioToPlay(clip.GuysAdded, 0);
        guyCrowd = sender.guyCrowd;
        if (guyCrowd.Exists())
        {
            guyCrowd.AssigneChanges();
        }
        if (LevelUpParticles.Exists())
        {
            LevelUpParticles.Play();
        }
    }
}
