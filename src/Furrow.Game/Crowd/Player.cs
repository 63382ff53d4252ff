using System.Numerics;
using Furrow.Game.Fighters;
using Furrow.Game.Flow;
using Furrow.Game.Ground;
using Furrow.Game.Sound;
using Furrow.Platform.Input;
using Furrow.Platform.Navigation;
using Furrow.Platform.Physics;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Timing;

namespace Furrow.Game.Crowd;

/// <summary>
/// Turns the player's finger into play. While a finger is down it projects the finger onto the level's
/// field, asks the field to dig there and records the waypoint markers the dig point passes onto the
/// crowd's route (this file); it walks the crowd along that route (Player.Route.cs) and keeps the pool of
/// spare guys and the crowd census (Player.Pool.cs). One per level, a direct child of the level's container.
/// </summary>
public sealed partial class Player : Component, IPlayerRun, IFieldDeformListener
{
    /// <summary>The tag of the player's guys when no player is running.</summary>
    public const string DefaultGuyTag = "GoodGuy";

    /// <summary>Tag of pass-through waypoint markers.</summary>
    public const string IgnoreTag = "Ignore";

    /// <summary>Radius of the waypoint search around the dig point, and of the already-on-route test.</summary>
    public const float MarkerRadius = 0.8f;

    /// <summary>How far the finger's ray looks for the field.</summary>
    public const float RayLength = 500f;

    /// <summary>Tag carried by the player's guys.</summary>
    public string guyTag = DefaultGuyTag;

    /// <summary>The crowd, in the order the guys joined.</summary>
    [NotDesigner]
    public List<GuyController> _guyController = new();

    /// <summary>Distance the dig point must travel from the last waypoint before the next search; also scales the arrival radii.</summary>
    public float savePositionThreshold = 0.5f;

    /// <summary>The level's diggable field.</summary>
    public GrassField? _grassField;

    /// <summary>The level's navigation-mesh builder; replaced at <see cref="LateStart"/>.</summary>
    public NavMeshSurface? _navMeshSurface;

    /// <summary>Layers searched for waypoint markers; copied from the game manager at <see cref="LateStart"/>.</summary>
    public LayerMask enemeyLayerMask;

    /// <summary>The level's container: the parent of this object (set at <see cref="LateStart"/>).</summary>
    public SceneObject? levelContainer;

    public bool UseGuyPool;

    public int GuyPoolCount = 150;

    /// <summary>Pool copies made between two pauses.</summary>
    public int RestCount = 3;

    /// <summary>Length of each pause of the pool preparation, in milliseconds.</summary>
    public int CPU_DelayThreshold = 20;

    [NotDesigner]
    public Queue<GuyController> guyPools = new();

    /// <summary>Cancels the pool preparation when the player is destroyed.</summary>
    [NotDesigner]
    public CancellationTokenSource cancellationTokenSource = new();

    /// <summary>Camera used to turn screen positions into rays; found lazily.</summary>
    [NotDesigner]
    public Camera? cam;

    /// <summary>The last screen ray's hit; only its point is read.</summary>
    [NotDesigner]
    public RaycastHit hit;

    /// <summary>The route. Index 0 is the head: the waypoint the crowd walks to.</summary>
    [NotDesigner]
    public List<ReachPosition> movementPositions = new();

    /// <summary>The crowd's counter: the counter of the first guy.</summary>
    [NotDesigner]
    public CrowdUI? guyUI;

    /// <summary>The last recorded waypoint, or where the current stroke began.</summary>
    [NotDesigner]
    public Vector3 lastPosition;

    /// <summary>The route is live: every frame steers the crowd.</summary>
    [NotDesigner]
    public bool IsRoadSet;

    /// <summary>The pause before the crowd is released onto a fresh route.</summary>
    [NotDesigner]
    public WaitForSeconds endOfFrame = new(0.1f);

    /// <summary>The last finger event was a lift.</summary>
    [NotDesigner]
    public bool fingerUp;

    /// <summary>False once the route or the field changed since the navigation mesh was last rebuilt.</summary>
    [NotDesigner]
    public bool checkIn = true;

    /// <summary>The current dig point.</summary>
    [NotDesigner]
    public Vector3 currentMousePosition;

    /// <summary>Result buffer of the waypoint search, allocated once.</summary>
    [NotDesigner]
    public Collider[] colliders = new Collider[1];

    /// <summary>The marker collider recorded last.</summary>
    [NotDesigner]
    public Collider? lastAdded;

    /// <summary>The hooks of the marker recorded last, if it had any.</summary>
    [NotDesigner]
    public FollowPosition? followPositionPoint;

    public static Player? Instance { get; private set; }

    // Ends a run that can no longer be won.
    private readonly WayLeftCheck _wayLeft = new();

    /// <summary>
    /// Prepares a level run once the level's objects exist: collects the tagged guys, seeds the route with
    /// the crowd's start point (a pass-through waypoint) and starts the pool.
    /// </summary>
    public void LateStart()
    {
        levelContainer = Owner.Parent;
        cam = Camera.GetMain(World);
        _guyController.Clear();
        if (levelContainer.Exists())
        {
            foreach (var guy in levelContainer.GetComponentsInChildren<GuyController>())
            {
                if (guy.CompareTag(guyTag))
                {
                    _guyController.Add(guy);
                }
            }
        }
        if (UseGuyPool)
        {
            PrepaireGuys();
        }
        if (_guyController.Count == 0)
        {
            // Every level holds a guy; without one there is no crowd to start from and the run cannot be played.
            World.Log.Warning($"{this}: no active guy tagged '{guyTag}' below '{levelContainer?.Path}'; the crowd has no start point.");
        }
        else
        {
            var first = _guyController[0];
            guyUI = first.parentUI.Exists() ? first.parentUI : first.GetComponentInParent<CrowdUI>();
            var start = first.Transform.Position;
            currentMousePosition = start;
            lastPosition = start;
            movementPositions.Add(new ReachPosition(start, true));
        }
        var manager = GameManager.Instance;
        if (manager is not null)
        {
            enemeyLayerMask = manager.enemeyLayerMask;
        }
        if (levelContainer.Exists())
        {
            _navMeshSurface = levelContainer.GetComponentInChildren<NavMeshSurface>();
            _sawEnemies = levelContainer.GetComponentInChildren<EnemeyController>() is not null;
            _unreachedMarkers.Clear();
            foreach (var collider in levelContainer.GetComponentsInChildren<Collider>())
            {
                if (enemeyLayerMask.Contains(collider.Owner.Layer))
                {
                    _unreachedMarkers.Add(collider);
                }
            }
        }
    }

    /// <summary>The field point under a screen position: where the camera's ray first meets a collider.</summary>
    public Vector3 getMousePos(Vector3 screenPoint)
    {
        if (!cam.Exists())
        {
            cam = Camera.GetMain(World);
            if (cam is null)
            {
                return hit.Point;
            }
        }
        var ray = cam.ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));
        // A ray that meets nothing leaves the last hit as it was: the finger keeps digging where it last
        // touched the level instead of at the world's origin.
        if (World.Physics.Raycast(ray, out var found, RayLength))
        {
            hit = found;
        }
        return hit.Point;
    }

    /// <summary>A finger touched down: the route stops being steered, and during play a new stroke starts.</summary>
    public void OnFingerDown(Finger finger)
    {
        IsRoadSet = false;
        fingerUp = false;
        var manager = GameManager.Instance;
        // A touch on the pause card starts no stroke.
        if (manager is null || !manager.onGame || manager.IsPaused)
        {
            return;
        }
        var field = Field();
        field?.setClear();
        var p = getMousePos(Pointer());
        currentMousePosition = p;
        lastPosition = p;
        field?.setInit(p);
    }

    /// <summary>The finger lifted: the pump restarts low, and during play the route is to be set again.</summary>
    public void OnFingerUp(Finger finger)
    {
        fingerUp = true;
        SoundManager.Instance?.ResetPumpIndex();
        if (GameManager.Instance is { onGame: true })
        {
            checkIn = false;
        }
    }

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        World.Input.FingerDown += OnFingerDown;
        World.Input.FingerUp += OnFingerUp;
    }

    protected override void OnDisable()
    {
        World.Input.FingerDown -= OnFingerDown;
        World.Input.FingerUp -= OnFingerUp;
    }

    protected override void OnDestroy()
    {
        cancellationTokenSource.Cancel();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Update()
    {
        var manager = GameManager.Instance;
        if (manager is null || !manager.onGame)
        {
            return;
        }
        if (manager.IsPaused)
        {
            // Nothing digs or joins the route while paused; the stroke ends with the pause.
            fingerUp = true;
            Field()?.setClear();
            return;
        }
        RecordStep();
        if (_guyController.Count == 0)
        {
            manager.GameFinished();
        }
        else if (manager.IsGameStarted && _wayLeft.Step(this, manager, World.Clock.DeltaTime) is { } noWay)
        {
            manager.GameOver(noWay);
        }
        else if (IsRoadSet)
        {
            MoveGuysUpdate();
        }
        else
        {
            JudgeIdleRoute();
        }
    }

    /// <summary>Digs at the finger and records the marker it passes, if any.</summary>
    private void RecordStep()
    {
        var field = Field();
        if (World.Input.FingerCount == 0 || fingerUp)
        {
            field?.setClear();
            return;
        }
        var p = getMousePos(Pointer());
        currentMousePosition = p;
        field?.DeformUpdate(p);
        if (Vector3.Distance(lastPosition, p) < savePositionThreshold)
        {
            return;
        }
        if (World.Physics.OverlapSphere(p, MarkerRadius, colliders, enemeyLayerMask) == 0)
        {
            return;
        }
        var marker = colliders[0];
        if (!marker.Exists())
        {
            return;
        }
        var q = marker.Transform.Position;
        if (marker == lastAdded || IsOnRoute(q))
        {
            return;
        }
        lastPosition = q;
        followPositionPoint = marker.GetComponent<FollowPosition>();
        followPositionPoint?.Add();
        GameManager.Instance?.StartTimer();
        checkIn = false;
        lastAdded = marker;
        movementPositions.Add(new ReachPosition(q, marker.CompareTag(IgnoreTag), followPositionPoint));
    }

    private bool IsOnRoute(Vector3 q)
    {
        foreach (var waypoint in movementPositions)
        {
            if (Vector3.Distance(waypoint.position, q) <= MarkerRadius)
            {
                return true;
            }
        }
        return false;
    }

    private Vector3 Pointer()
    {
        var p = World.Input.PrimaryPosition;
        return new Vector3(p.X, p.Y, 0f);
    }

    private GrassField? Field() => _grassField.Exists() ? _grassField : null;
}
