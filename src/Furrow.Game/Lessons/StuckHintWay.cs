using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Game.Flow;
using Furrow.Game.Props;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Lessons;

/// <summary>
/// Where the stuck hint points, as a way of world points from the crowd to its target. Along the level's
/// designed route: from the crowd through the route's markers not reached yet to the first thing on it (a
/// gate, a door, a locker, a bridge, a group, a coin, the push block), or to the route's next marker when
/// nothing stands on it. Without a designed route, straight to the strongest group the crowd can beat (a
/// multiply gate when it can beat none), never one whose straight way crosses a divide gate; in a coin level
/// to the nearest coin.
/// </summary>
public sealed class StuckHintWay
{
    /// <summary>A thing this close to the route's line (horizontally) stands on it.</summary>
    public const float OnRoute = 1.2f;

    /// <summary>What the crowd stands on or beside (the gate it just took, the bridge under it) is not what it needs next.</summary>
    public const float AtCrowd = 1f;

    private readonly List<Vector3> _points = new();
    private readonly List<Component> _things = new();

    /// <summary>The way, crowd first, target last; empty when there is nothing to point at.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>The thing pointed at (a marker of the route when nothing stands on it); none without a way.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>Finds the way from <paramref name="crowd"/>; false when there is nothing to point at.</summary>
    public bool Find(GameManager manager, Player player, Vector3 crowd)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(player);
        _points.Clear();
        Target = null;
        var container = manager.LevelContainer;
        if (!container.Exists())
        {
            return false;
        }
        CollectThings(container, manager.isLevelBonus);
        var level = manager.currentLevel?.reference;
        if (level.Exists() && AlongDesignedRoute(level.CurrentDesignedRoute(), player, crowd))
        {
            return true;
        }
        return manager.isLevelBonus ? ToNearestCoin(crowd) : ToStrongestBeatable(player, crowd);
    }

    private bool AlongDesignedRoute(List<SceneObject> route, Player player, Vector3 crowd)
    {
        // The way goes on after the last marker the crowd has reached.
        var next = 0;
        for (var i = route.Count - 1; i >= 0; i--)
        {
            if (route[i].ActiveInHierarchy && player.HasReachedMarker(route[i]))
            {
                next = i + 1;
                break;
            }
        }
        var from = crowd;
        _points.Add(crowd);
        SceneObject? firstMarker = null;
        for (var i = next; i < route.Count; i++)
        {
            var marker = route[i];
            if (!marker.ActiveInHierarchy)
            {
                continue;
            }
            firstMarker ??= marker;
            var to = marker.Transform.Position;
            if (FirstThingBetween(from, to, from == crowd ? AtCrowd : 0f) is { } thing)
            {
                _points.Add(thing.Transform.Position);
                Target = thing.Owner;
                return true;
            }
            _points.Add(to);
            from = to;
        }
        if (firstMarker is null)
        {
            _points.Clear();
            return false;
        }
        // Nothing stands on the rest of the route: its next marker is where to dig.
        _points.RemoveRange(2, _points.Count - 2);
        Target = firstMarker;
        return true;
    }

    /// <summary>
    /// The thing on the straight stretch from <paramref name="a"/> to <paramref name="b"/> nearest to
    /// <paramref name="a"/>, leaving out what lies within <paramref name="skip"/> of it.
    /// </summary>
    private Component? FirstThingBetween(Vector3 a, Vector3 b, float skip)
    {
        Component? best = null;
        var bestAlong = float.MaxValue;
        foreach (var thing in _things)
        {
            var p = thing.Transform.Position;
            var (along, off) = Flat(a, b, p);
            if (off <= OnRoute && along < bestAlong && Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(p.X, p.Z)) >= skip)
            {
                bestAlong = along;
                best = thing;
            }
        }
        return best;
    }

    private bool ToNearestCoin(Vector3 crowd)
    {
        Component? best = null;
        var bestDistance = float.MaxValue;
        foreach (var thing in _things)
        {
            if (thing is not ICoinPickup)
            {
                continue;
            }
            var d = Vector3.DistanceSquared(thing.Transform.Position, crowd);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = thing;
            }
        }
        return PointAt(crowd, best);
    }

    private bool ToStrongestBeatable(Player player, Vector3 crowd)
    {
        var strength = player.EntitiesCount();
        Component? best = null;
        var bestStrength = -1;
        Component? gate = null;
        var gateDistance = float.MaxValue;
        foreach (var thing in _things)
        {
            var at = thing.Transform.Position;
            if (CrossesDivideGate(crowd, at))
            {
                continue;
            }
            if (thing is EnemeyCrowd group)
            {
                // Equal strengths wipe both out: only a weaker group is beaten.
                var counter = group.GetComponent<CrowdUI>();
                var s = counter.Exists() ? counter.entitiesCount : int.MaxValue;
                if (s < strength && s > bestStrength)
                {
                    bestStrength = s;
                    best = thing;
                }
            }
            else if (thing is Doublicator)
            {
                var d = Vector3.DistanceSquared(at, crowd);
                if (d < gateDistance)
                {
                    gateDistance = d;
                    gate = thing;
                }
            }
        }
        return PointAt(crowd, best ?? gate);
    }

    private bool PointAt(Vector3 crowd, Component? thing)
    {
        if (thing is null)
        {
            return false;
        }
        _points.Add(crowd);
        _points.Add(thing.Transform.Position);
        Target = thing.Owner;
        return true;
    }

    private bool CrossesDivideGate(Vector3 a, Vector3 b)
    {
        foreach (var thing in _things)
        {
            if (thing is Divideur && Flat(a, b, thing.Transform.Position).Off <= OnRoute)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>What the crowd may be pointed at: the level's props and groups still in play.</summary>
    private void CollectThings(SceneObject container, bool coins)
    {
        _things.Clear();
        Add<Doublicator>(container, static g => !g.isTrigged);
        Add<Divideur>(container, static _ => true);
        Add<Door>(container, static _ => true);
        Add<Locker>(container, static l => !l.lockerIsOpen);
        Add<Bridge>(container, static b => !b.isBridgeBreacked);
        Add<PushBlock>(container, static _ => true);
        Add<EnemeyCrowd>(container, static g => g.EnemeyCount() > 0);
        if (coins)
        {
            foreach (var coin in container.GetComponentsInChildren<ICoinPickup>())
            {
                if (coin is Component c)
                {
                    _things.Add(c);
                }
            }
        }
    }

    private void Add<T>(SceneObject container, Func<T, bool> inPlay)
        where T : Component
    {
        foreach (var thing in container.GetComponentsInChildren<T>())
        {
            if (inPlay(thing))
            {
                _things.Add(thing);
            }
        }
    }

    /// <summary>How far along the stretch a..b (ground plane) the point's foot lies, and how far off the stretch the point is.</summary>
    private static (float Along, float Off) Flat(Vector3 a, Vector3 b, Vector3 p)
    {
        var a2 = new Vector2(a.X, a.Z);
        var d = new Vector2(b.X, b.Z) - a2;
        var q = new Vector2(p.X, p.Z) - a2;
        var lengthSquared = d.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(q, d) / lengthSquared, 0f, 1f) : 0f;
        return (t * MathF.Sqrt(lengthSquared), Vector2.Distance(q, d * t));
    }
}
