using System.Collections;
using System.Numerics;
using Furrow.Game.Fighters;
using Furrow.Game.Flow;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Crowd;

// Walking the crowd along the route: the navigation rebuild after digging, the release onto the route,
// re-targeting at the head every frame, consuming heads as the crowd arrives, holding while guys fight,
// and asking for the judgement when the enemies or the route run out.
public sealed partial class Player
{
    private readonly List<EnemeyController> _enemyScratch = new();

    // The last count of the level's enemies and the world's structure version it was taken at.
    private int _enemyCount;
    private int _enemyCountVersion = -1;
    private SceneObject? _enemyCountContainer;

    // Whether this run's level has held an enemy: set at LateStart and whenever the route step counts one.
    private bool _sawEnemies;

    // The level's waypoint markers whose waypoint the crowd has not reached yet (what keeps a route level going).
    private readonly List<Furrow.Platform.Physics.Collider> _unreachedMarkers = new();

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
            var reached = false;
            foreach (var guy in _guyController)
            {
                if (HorizontalDistance(guy, head.position) <= 1.2f * savePositionThreshold)
                {
                    reached = true;
                    break;
                }
            }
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

        var busy = false;
        foreach (var guy in _guyController)
        {
            if (guy.enemeyController.Exists() || guy.isFighting)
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
                if (movementPositions.Count > 0)
                {
                    movementPositions[0].TargetTrigger();
                    guy.MoveTo(movementPositions[0].position, false);
                }
            }
            else if (enemies[0] is EnemeyController enemy)
            {
                guy.FightEnemeys(enemy);
                busy = true;
            }
            else
            {
                // The flag here is still what this guy's first test left it.
                if (!busy)
                {
                    World.Log.Info("is Fighting");
                }
                busy = true;
            }
        }

        var enemiesLeft = CountEnemies(manager);
        if (enemiesLeft > 0)
        {
            _sawEnemies = true;
        }
        if ((enemiesLeft > 0 || IsRouteLevel(manager)) && movementPositions.Count > 0 && _guyController.Count > 0)
        {
            if (busy)
            {
                return;
            }
            var head = movementPositions[0];
            bool consumed;
            if (!head.ignore)
            {
                consumed = true;
                for (var k = 0; k < _guyController.Count; k++)
                {
                    if (HorizontalDistance(_guyController[k], head.position) > ArrivalRadius(k))
                    {
                        consumed = false;
                        break;
                    }
                }
            }
            else
            {
                consumed = passThrough;
            }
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
        var busy = false;
        foreach (var guy in _guyController)
        {
            if (!guy.Exists())
            {
                continue;
            }
            if (guy.enemeyController.Exists() || guy.isFighting || guy.isMoving)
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
                continue;
            }
            if (enemies[0] is EnemeyController enemy)
            {
                guy.FightEnemeys(enemy);
            }
            busy = true;
        }
        if (busy)
        {
            return;
        }
        if (IsRoadSet && (CountEnemies(manager) == 0 || movementPositions.Count == 0))
        {
            manager.GameFinished();
        }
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
