using System.Collections;
using System.Numerics;
using Furrow.Game.Fighters;
using Furrow.Game.Flow;
using Furrow.Platform.Navigation;
using Furrow.Platform.Physics;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Crowd;

// Walking the crowd along the route: the navigation rebuild after digging, the release onto the route,
// re-targeting at the head every frame, consuming heads as the crowd arrives, holding while guys fight,
// and asking for the judgement when the enemies or the route run out.
public sealed partial class Player
{
    private readonly List<EnemeyController> _enemyScratch = new();

    // Patience with stragglers at the head.
    private readonly CrowdGathering _gathering = new();

    // Kept for the reachability probes of the route's heads.
    private NavMeshPath? _reachPath;

    // How many guys, spread through the crowd, are asked whether a waypoint can be reached.
    private const int ReachProbes = 4;

    // The last count of the level's enemies and the world's structure version it was taken at.
    private int _enemyCount;
    private int _enemyCountVersion = -1;
    private SceneObject? _enemyCountContainer;

    // Whether this run's level has held an enemy: set at LateStart and whenever the route step counts one.
    private bool _sawEnemies;

    // The level's waypoint markers whose waypoint the crowd has not reached yet (what keeps a route level going).
    private readonly List<Collider> _unreachedMarkers = new();

    /// <summary>A level without enemies or coins whose markers are not all walked yet: what is left to do there.</summary>
    public bool HasMarkersToWalk(GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        return IsRouteLevel(manager) && _unreachedMarkers.Count > 0;
    }

    /// <summary>True once the crowd has reached the waypoint of <paramref name="marker"/> (its head was consumed).</summary>
    public bool HasReachedMarker(SceneObject marker)
    {
        ArgumentNullException.ThrowIfNull(marker);
        foreach (var collider in _unreachedMarkers)
        {
            if (collider.Exists() && (collider.Owner == marker || collider.Owner.Parent == marker))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Arrival radius of the k-th guy of the crowd list at a normal head.</summary>
    public float ArrivalRadius(int k) => (0.7f * savePositionThreshold) + (0.1f * k);

    /// <summary>Distance from a guy to a waypoint with the guy's height replaced by the waypoint's.</summary>
    public static float HorizontalDistance(GuyController guy, Vector3 waypoint)
    {
        var p = guy.Transform.Position;
        return Vector3.Distance(waypoint, new Vector3(p.X, waypoint.Y, p.Z));
    }

    /// <summary>The per-frame crowd step while the route is live.</summary>
    public void MoveGuysUpdate()
    {
        var manager = GameManager.Instance;
        if (manager is null || !manager.onGame)
        {
            return;
        }
        _guyController.RemoveAll(static g => !g.Exists());

        var passThrough = true;
        if (movementPositions.Count > 0 && movementPositions[0].ignore)
        {
            var head = movementPositions[0];
            var reached = PassThroughReached(head);
            if (reached)
            {
                ConsumeHead();
            }
            if (movementPositions.Count > 0)
            {
                SendCrowdToHead(ignoreInverse: true);
            }
            passThrough = reached;
        }

        var busy = EngageCrowd(routeStep: true);

        var enemiesLeft = CountEnemies(manager);
        if (enemiesLeft > 0)
        {
            _sawEnemies = true;
        }
        if ((enemiesLeft > 0 || IsRouteLevel(manager)) && movementPositions.Count > 0 && _guyController.Count > 0)
        {
            if (busy)
            {
                _gathering.Reset();
                return;
            }
            var head = movementPositions[0];
            var consumed = head.ignore ? passThrough : Gathered(head);
            if (consumed)
            {
                ConsumeHead();
            }
            // Every frame the crowd is not held, every guy is sent (again) to the head.
            if (movementPositions.Count > 0)
            {
                SendCrowdToHead(ignoreInverse: true);
            }
            return;
        }
        Judge(manager, enemiesLeft);
    }

    /// <summary>
    /// The judgement while the route is not live. A stroke lifted with nothing left on the route never makes
    /// the route live again, so a last group that falls meanwhile (shoved into the push hole, beaten in a fight
    /// that ends while a finger is down) would never be judged and the run would end neither won nor lost.
    /// With the route used up and no enemy left, the level is judged as the route step judges it.
    /// </summary>
    public void JudgeIdleRoute()
    {
        var manager = GameManager.Instance;
        if (manager is null || !manager.onGame || IsRoadSet || movementPositions.Count > 0 || _guyController.Count == 0)
        {
            return;
        }
        var enemiesLeft = CountEnemies(manager);
        if (enemiesLeft > 0)
        {
            _sawEnemies = true;
            return;
        }
        Judge(manager, enemiesLeft);
    }

    private void Judge(GameManager manager, int enemiesLeft)
    {
        if (IsRouteLevel(manager) && _guyController.Count > 0 && _unreachedMarkers.Count > 0)
        {
            // A route level ends at the end of its route: while markers are still to be walked, the crowd waits.
            return;
        }
        manager.GameFinished();
        if (enemiesLeft == 0 && !manager.isLevelBonus)
        {
            foreach (var guy in _guyController)
            {
                guy.SetKinamatic();
            }
        }
    }

    /// <summary>Told by the field on every frame without pending dig points: after a change, rebuild and release.</summary>
    public void FinishedDeformed()
    {
        if (checkIn)
        {
            return;
        }
        checkIn = true;
        if (_navMeshSurface.Exists())
        {
            _navMeshSurface.BuildNavMesh();
        }
        StartCoroutine(waiforEndFrame());
    }

    /// <summary>Re-plans the crowd after a duel or a recruitment; asks for the judgement when nothing is left to do.</summary>
    public void EndFighting()
    {
        var manager = GameManager.Instance;
        if (manager is null || !manager.onGame)
        {
            return;
        }
        if (EngageCrowd(routeStep: false))
        {
            return;
        }
        if (IsRoadSet && (CountEnemies(manager) == 0 || movementPositions.Count == 0))
        {
            manager.GameFinished();
        }
    }

    /// <summary>
    /// Sends every guy whose target group still stands into its fight, and says whether the crowd is busy: a guy
    /// is held by an enemy, fighting, or (outside the route step) still walking, or a group it targets stands.
    /// In the route step a guy whose group has fallen is sent on to the route's head.
    /// </summary>
    private bool EngageCrowd(bool routeStep)
    {
        var busy = false;
        foreach (var guy in _guyController)
        {
            if (!guy.Exists())
            {
                continue;
            }
            if (guy.enemeyController.Exists() || guy.isFighting || (!routeStep && guy.isMoving))
            {
                busy = true;
            }
            var crowd = guy.targetEnemeyCrowd;
            if (!crowd.Exists())
            {
                continue;
            }
            if (guy.enemeyController.Exists() && guy.isFighting && guy.isMoving)
            {
                if (crowd.EnemeyCount() > 0)
                {
                    busy = true;
                }
                continue;
            }
            var enemies = crowd.Enemeys();
            if (enemies.Length == 0)
            {
                if (routeStep && movementPositions.Count > 0)
                {
                    movementPositions[0].TargetTrigger();
                    guy.MoveTo(movementPositions[0].position, false);
                }
                continue;
            }
            if (enemies[0] is EnemeyController enemy)
            {
                guy.FightEnemeys(enemy);
            }
            else if (routeStep && !busy)
            {
                // The flag here is still what this guy's first test left it.
                World.Log.Info("is Fighting");
            }
            busy = true;
        }
        return busy;
    }

    /// <summary>Cuts a circular hole into the player's field (a level's start pit).</summary>
    public void RemoveField(Vector3 position, float fieldRaduis)
    {
        if (_grassField.Exists())
        {
            _grassField.DeformUpdate(position, fieldRaduis);
        }
    }

    /// <summary>Sends the whole crowd to one point (nothing in the game calls it).</summary>
    public void MoveGuys(Vector3 moveToPos)
    {
        var manager = GameManager.Instance;
        if (manager is null || !manager.onGame)
        {
            return;
        }
        if (CountEnemies(manager) > 0)
        {
            foreach (var guy in _guyController)
            {
                guy.MoveTo(moveToPos, true);
            }
            return;
        }
        manager.GameFinished();
        foreach (var guy in _guyController)
        {
            guy.SetKinamatic();
        }
    }

    /// <summary>After the pause, sends the idle guys to the head and makes the route live.</summary>
    private IEnumerator waiforEndFrame()
    {
        yield return endOfFrame;
        if (movementPositions.Count == 0)
        {
            yield break;
        }
        PassUnreachableHeads();
        foreach (var guy in _guyController)
        {
            if (!guy.Exists() || guy.isMoving || guy.isFighting || guy.enemeyController.Exists())
            {
                continue;
            }
            var head = movementPositions[0];
            if (guy.targetEnemeyCrowd.Exists())
            {
                if (guy.targetEnemeyCrowd.EnemeyCount() != 0)
                {
                    continue;
                }
                head.TargetTrigger();
                guy.MoveTo(head.position, false);
            }
            else
            {
                head.TargetTrigger();
                guy.MoveTo(head.position, true);
            }
        }
        IsRoadSet = true;
    }

    /// <summary>
    /// A normal head is reached when every guy is within its arrival radius, or when the stragglers beyond it
    /// have stopped getting closer for a while and the crowd stands at the head (see <see cref="CrowdGathering"/>)
    /// with a way there: a head close by but behind a wall is not reached.
    /// </summary>
    private bool Gathered(ReachPosition head)
    {
        var inside = 0;
        var shortfall = 0f;
        var farthest = 0f;
        var walking = false;
        for (var k = 0; k < _guyController.Count; k++)
        {
            var guy = _guyController[k];
            var excess = HorizontalDistance(guy, head.position) - ArrivalRadius(k);
            if (excess <= 0f)
            {
                inside++;
                continue;
            }
            shortfall += excess;
            farthest = MathF.Max(farthest, excess);
            walking |= guy.isMoving;
        }
        if (inside == _guyController.Count)
        {
            _gathering.Reset();
            return true;
        }
        var gathered = inside * 2 >= _guyController.Count || farthest <= CrowdGathering.Slack;
        return _gathering.Waits(head, shortfall, walking, gathered, World.Clock.DeltaTime) && Reachable(head.position) != false;
    }

    /// <summary>
    /// A pass-through head is reached when one guy comes within 1.2 x the threshold, or when the nearest guy,
    /// beside it, has stopped getting closer for a while (the marker lies where the ground does not reach) with a
    /// way there.
    /// </summary>
    private bool PassThroughReached(ReachPosition head)
    {
        var radius = 1.2f * savePositionThreshold;
        var nearest = float.MaxValue;
        GuyController? closest = null;
        foreach (var guy in _guyController)
        {
            var d = HorizontalDistance(guy, head.position);
            if (d <= radius)
            {
                _gathering.Reset();
                return true;
            }
            if (d < nearest)
            {
                nearest = d;
                closest = guy;
            }
        }
        if (closest is null)
        {
            return false;
        }
        var excess = nearest - radius;
        return _gathering.Waits(head, excess, closest.isMoving, excess <= CrowdGathering.Slack, World.Clock.DeltaTime) && Reachable(head.position) != false;
    }

    /// <summary>
    /// A later stroke counts: when the head cannot be reached now (no way on the navigation mesh, or a door,
    /// wall or lock the crowd cannot pass yet) and a waypoint dug after it can, the waypoints that cannot be
    /// reached go to the end of the route, in their order. The crowd follows the newest way it can walk and
    /// comes back to them afterwards, when the door may have opened. With nothing reachable behind it, the
    /// head stays and the crowd waits at it as before.
    /// </summary>
    private void PassUnreachableHeads()
    {
        var blocked = 0;
        while (blocked < movementPositions.Count)
        {
            var reach = Reachable(movementPositions[blocked].position);
            if (reach is null)
            {
                // No guy stands on the mesh to ask: leave the route as it is.
                return;
            }
            if (reach.Value)
            {
                break;
            }
            blocked++;
        }
        if (blocked == 0 || blocked == movementPositions.Count)
        {
            return;
        }
        var passed = movementPositions.GetRange(0, blocked);
        movementPositions.RemoveRange(0, blocked);
        movementPositions.AddRange(passed);
        _gathering.Reset();
    }

    /// <summary>
    /// Whether the crowd can walk to a waypoint now: one of a few guys spread through the crowd (a straggler
    /// caught apart does not speak for the rest) finds a path there, or to a point beside it (a marker a little
    /// off the dug ground). Null when none of them stands on the mesh.
    /// </summary>
    private bool? Reachable(Vector3 waypoint)
    {
        bool? reachable = null;
        var count = _guyController.Count;
        for (var probe = 0; probe < ReachProbes && probe < count; probe++)
        {
            var guy = _guyController[probe * count / Math.Min(ReachProbes, count)];
            var agent = guy.Exists() ? guy._navMeshAgent : null;
            if (!agent.Exists() || !agent.IsOnNavMesh)
            {
                continue;
            }
            _reachPath ??= new NavMeshPath();
            var target = new Vector3(waypoint.X, guy.Transform.Position.Y, waypoint.Z);
            reachable = false;
            if (!agent.CalculatePath(target, _reachPath))
            {
                continue;
            }
            var end = _reachPath.Corners[^1];
            var gap = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(waypoint.X, waypoint.Z));
            if (_reachPath.Status == NavMeshPathStatus.Complete || gap <= CrowdGathering.Slack)
            {
                return true;
            }
        }
        return reachable;
    }

    private void SendCrowdToHead(bool ignoreInverse)
    {
        var head = movementPositions[0];
        foreach (var guy in _guyController)
        {
            head.TargetTrigger();
            guy.MoveTo(head.position, ignoreInverse);
        }
    }

    /// <summary>
    /// A level with neither enemies nor coins: its crowd walks the route as in an enemy level, and the end of
    /// the route, once every marker of the level has been reached, is what ends it. Judged as "no enemy left"
    /// from the start, such a level would be won the moment its route went live, before the crowd took a step.
    /// </summary>
    private bool IsRouteLevel(GameManager manager) => !_sawEnemies && !manager.isLevelBonus;

    /// <summary>The head was reached: its hooks fire and it leaves the route (with the markers it stood for).</summary>
    private void ConsumeHead()
    {
        var head = movementPositions[0];
        head.Removed();
        movementPositions.RemoveAt(0);
        _unreachedMarkers.RemoveAll(m => !m.Exists() || Vector3.Distance(m.Transform.Position, head.position) <= MarkerRadius);
    }

    private int CountEnemies(GameManager manager)
    {
        var container = manager.LevelContainer;
        if (!container.Exists())
        {
            return 0;
        }
        // Asked every frame and after every duel: the level is walked again only when something in it changed.
        if (_enemyCountVersion == World.StructureVersion && _enemyCountContainer == container)
        {
            return _enemyCount;
        }
        _enemyScratch.Clear();
        container.GetComponentsInChildren(_enemyScratch);
        var count = _enemyScratch.Count;
        _enemyScratch.Clear();
        _enemyCount = count;
        _enemyCountVersion = World.StructureVersion;
        _enemyCountContainer = container;
        return count;
    }
}
