using Furrow.Platform.Scenes;

namespace Furrow.Game.Fighters;

/// <summary>
/// The second hit of one punch, waiting for its delayed call. Each guy keeps the ones that have landed and
/// hands them out again, so that a punch makes no closure: the delegate is made once per hit object.
/// </summary>
internal sealed class SecondHit
{
    private readonly GuyController _hitter;
    private readonly Stack<SecondHit> _free;
    private EnemeyController? _target;

    public SecondHit(GuyController hitter, Stack<SecondHit> free)
    {
        _hitter = hitter;
        _free = free;
        Land = OnLand;
    }

    /// <summary>What the delayed call runs: the hit lands on the enemy that was the target when it was thrown.</summary>
    public Action Land { get; }

    public static SecondHit Take(GuyController hitter, Stack<SecondHit> free, EnemeyController target)
    {
        var hit = free.Count > 0 ? free.Pop() : new SecondHit(hitter, free);
        hit._target = target;
        return hit;
    }

    private void OnLand()
    {
        var target = _target;
        // Back on the shelf before the damage: a handler of the hit may throw the next punch.
        _target = null;
        _free.Push(this);
        if (target.Exists())
        {
            target.TakeDamage(_hitter._PunchDamage, _hitter);
        }
    }
}
