using Furrow.Game.Fighters;
using Furrow.Game.Flow;
using Furrow.Game.Props;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Crowd;

/// <summary>
/// Tells when an enemy level can no longer be won, so that the run ends as lost with the reason instead of
/// running to the time cap: a push block that has shoved the crowd's guys into its hole and is still held by
/// a side at least as strong, a locked door whose key is gone, or a crowd that every group left is at least
/// as strong as while nothing can grow it (no multiply gate left, no waiting guy, no weaker group to beat).
/// Looked at every <see cref="Every"/> seconds while the crowd stands (nobody walking, fighting or pushing),
/// so a crowd walking into a stronger group still meets it; a finding must hold for
/// <see cref="Confirm"/> seconds, so a count caught between two changes ends nothing.
/// </summary>
public sealed class WayLeftCheck
{
    public const float Every = 0.5f;
    public const float Confirm = 1f;

    private readonly List<EnemeyCrowd> _groups = new();
    private readonly List<Doublicator> _gates = new();
    private readonly List<GuyController> _guys = new();
    private readonly List<Locker> _lockers = new();
    private readonly List<Door> _doors = new();
    private readonly List<PushBlock> _blocks = new();
    private float _sinceLook;
    private float _held;

    /// <summary>One frame of play; the reason when the level cannot be won any more, else null.</summary>
    public string? Step(Player player, GameManager manager, float dt)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(manager);
        _sinceLook += dt;
        if (_sinceLook < Every)
        {
            return null;
        }
        var waited = _sinceLook;
        _sinceLook = 0f;
        var reason = Look(player, manager);
        if (reason is null)
        {
            _held = 0f;
            return null;
        }
        _held += waited;
        return _held >= Confirm ? reason : null;
    }

    /// <summary>The reason the level cannot be won as things stand now, or null.</summary>
    public string? Look(Player player, GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(manager);
        var container = manager.LevelContainer;
        if (manager.isLevelBonus || !container.Exists() || player._guyController.Count == 0)
        {
            return null;
        }
        foreach (var guy in player._guyController)
        {
            // A crowd still on its way, in a fight or at the push block has an outcome coming: let it come.
            if (guy.Exists() && (guy.isFighting || guy.isMoving || guy.isPusing || guy.enemeyController.Exists()))
            {
                return null;
            }
        }
        if (PushLost(player, container))
        {
            return LossReasons.PushLost;
        }
        if (KeyGone(container))
        {
            return LossReasons.KeyGone;
        }
        return TooSmall(player, container) ? LossReasons.TooSmall : null;
    }

    // The block has won the shove: every guy that leaned on it is in the hole and its side is still at least
    // as strong as the crowd. Guys left behind (caught on a corner on the way) would only be shoved in the same
    // way when they came, and the block stands while nobody leans on it, so waiting for them ends nothing.
    private bool PushLost(Player player, SceneObject container)
    {
        _blocks.Clear();
        container.GetComponentsInChildren(_blocks);
        var strength = player.EntitiesCount();
        foreach (var block in _blocks)
        {
            if (block.AnyGuyFallen && block.EnemyStrength > 0 && block.EnemyStrength >= strength)
            {
                return true;
            }
        }
        return false;
    }

    // A locker given a key that no longer exists never opens, nor do the doors it locks.
    private bool KeyGone(SceneObject container)
    {
        _lockers.Clear();
        container.GetComponentsInChildren(_lockers);
        _doors.Clear();
        container.GetComponentsInChildren(_doors);
        foreach (var locker in _lockers)
        {
            if (locker.lockerIsOpen || locker.key is null || locker.key.Exists())
            {
                continue;
            }
            foreach (var door in _doors)
            {
                if (door.locker == locker && !door.isOpen)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private bool TooSmall(Player player, SceneObject container)
    {
        var strength = player.EntitiesCount();
        _groups.Clear();
        container.GetComponentsInChildren(_groups);
        var left = 0;
        foreach (var group in _groups)
        {
            if (group.EnemeyCount() == 0)
            {
                continue;
            }
            left++;
            var counter = group.GetComponent<CrowdUI>();
            // Beating a weaker group grows the crowd; a group without a counter is not judged.
            if (!counter.Exists() || counter.entitiesCount < strength)
            {
                return false;
            }
        }
        if (left == 0)
        {
            return false;
        }
        _gates.Clear();
        container.GetComponentsInChildren(_gates);
        foreach (var gate in _gates)
        {
            if (!gate.isTrigged && gate.count > 1)
            {
                return false;
            }
        }
        _guys.Clear();
        container.GetComponentsInChildren(_guys);
        foreach (var guy in _guys)
        {
            // A waiting guy (not yet of the crowd) can still be recruited.
            if (!guy.isDead && !guy.CompareTag(player.guyTag))
            {
                return false;
            }
        }
        return true;
    }
}
