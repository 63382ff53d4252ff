using System.Globalization;
using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Flow;
using Furrow.Game.Ui;
using Furrow.Platform;
using Furrow.Platform.Input;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Tools;

/// <summary>
/// The autoplay tool (<c>--autoplay</c>): the loaded level's designed route drives the finger as a player
/// would drag it. Once a level has loaded and its start screen has shown for <see cref="StartDelaySeconds"/>,
/// the finger presses on the crowd's start point (<see cref="FindCrowdStart"/>), drags through the route's markers at <see cref="Speed"/>
/// (one <see cref="AutoplayPlan.Next"/> step per frame, as long as the frame's real length allows) and lifts on the last marker. It plays one stroke,
/// on the first level that shows; the run's outcome is the game's to decide.
/// </summary>
/// <remarks>
/// Points are projected when they are fed, with the main camera as it is then, onto what the finger's ray
/// meets (see <see cref="ScreenPointOver"/>), so the dig point lands on the planned spot even where the
/// ground has been dug or the camera has moved since the plan was made.
/// </remarks>
public sealed class Autoplay : IInputFeed
{
    public const float DefaultSpeed = 8f;
    public const float DefaultStartDelaySeconds = 0.5f;

    /// <summary>The tag of the player's guys; the first one below the level root stands on the crowd's start point.</summary>
    public const string CrowdTag = "GoodGuy";

    private const float RayLength = 500f;

    // How long the finger may wait for the camera to bring the route's next stretch in before the tool gives up.
    private const float MaxHoldSeconds = 30f;
    // Screen margins the finger keeps: the edges, and the top band of the level label and timer.
    private const float ViewEdge = 0.02f;
    private const float TopBand = 0.2f;
    private const int SurfaceIterations = 4;

    private readonly World _world;
    private double? _readySince;
    private readonly List<Vector3> _plan = new();
    private Vector3[] _markers = Array.Empty<Vector3>();
    private int _nextMarker;
    private Vector2 _lastScreen;
    private float _heldSeconds;

    public Autoplay(World world, float speed = DefaultSpeed, float startDelaySeconds = DefaultStartDelaySeconds, int fingerIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!float.IsFinite(speed) || speed <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "The drag speed must be a positive number of world units per second.");
        }
        if (!float.IsFinite(startDelaySeconds) || startDelaySeconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(startDelaySeconds), startDelaySeconds, "The start delay cannot be negative.");
        }
        if (fingerIndex is < 0 or >= TouchInput.MaxFingers)
        {
            throw new ArgumentOutOfRangeException(nameof(fingerIndex), fingerIndex, $"A finger index runs from 0 to {TouchInput.MaxFingers - 1}.");
        }
        _world = world;
        Speed = speed;
        StartDelaySeconds = startDelaySeconds;
        FingerIndex = fingerIndex;
        world.Input.AddFeed(this);
    }

    public float Speed { get; }

    public float StartDelaySeconds { get; }

    public int FingerIndex { get; }

    public AutoplayPhase Phase { get; private set; } = AutoplayPhase.WaitingForStart;

    /// <summary>Why the stroke could not be made, once <see cref="Phase"/> is <see cref="AutoplayPhase.Failed"/>.</summary>
    public string? Problem { get; private set; }

    /// <summary>The stroke in world space so far, one point per frame (point 0 is the press).</summary>
    public IReadOnlyList<Vector3> Plan => _plan;

    /// <summary>The frame of the press, once it has happened.</summary>
    public long? PressFrame { get; private set; }

    /// <summary>The frame of the lift, once it has happened.</summary>
    public long? ReleaseFrame { get; private set; }

    /// <summary>Stops feeding the finger.</summary>
    public void Detach() => _world.Input.RemoveFeed(this);

    /// <summary>
    /// The crowd's start point: the head of the level player's route when it holds one (the player seeds it
    /// with its first guy's position when the level run is prepared), else the first active object tagged
    /// <see cref="CrowdTag"/> below the level root, in hierarchy order. Null when the level has neither.
    /// </summary>
    public static Vector3? FindCrowdStart(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.GetComponentInChildren<Player>() is { movementPositions.Count: > 0 } player)
        {
            return player.movementPositions[0].position;
        }
        return FirstTagged(level.Owner)?.Transform.Position;
    }

    /// <summary>
    /// The screen point whose ray (the finger's, as the player casts it against every collider) meets the
    /// world at <paramref name="target"/>'s x and z. A buried marker projected straight would be dug at a spot
    /// shifted toward the camera, so the height is taken from what the ray meets and the projection repeated
    /// until it lands. Where the ray meets nothing, the straight projection.
    /// </summary>
    public static Vector2 ScreenPointOver(World world, Camera camera, Vector3 target)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(camera);
        var best = Project(camera, target);
        var bestError = float.PositiveInfinity;
        var height = target.Y;
        for (var i = 0; i < SurfaceIterations; i++)
        {
            var screen = Project(camera, new Vector3(target.X, height, target.Z));
            if (!world.Physics.Raycast(camera.ScreenPointToRay(screen), out var hit, RayLength))
            {
                break;
            }
            var error = Vector2.Distance(new Vector2(hit.Point.X, hit.Point.Z), new Vector2(target.X, target.Z));
            if (error < bestError)
            {
                best = screen;
                bestError = error;
            }
            if (error < 1e-4f)
            {
                break;
            }
            height = hit.Point.Y;
        }
        return best;
    }

    void IInputFeed.Feed(TouchInput input)
    {
        switch (Phase)
        {
            case AutoplayPhase.WaitingForStart:
                if (IsStartScreenReady())
                {
                    _readySince ??= _world.Clock.UnscaledTime;
                    if (_world.Clock.UnscaledTime - _readySince.Value >= StartDelaySeconds - 1e-6)
                    {
                        Press(input);
                    }
                }
                else
                {
                    _readySince = null;
                }
                break;
            case AutoplayPhase.Dragging:
                Drag(input);
                break;
        }
    }

    private static bool IsStartScreenReady()
    {
        var manager = GameManager.Instance;
        var start = UIManager.Instance?.start_Panel;
        return manager is { isLoading: false }
            && manager.currentLevel?.reference.Exists() == true
            && start.Exists()
            && start.ActiveInHierarchy;
    }

    private void Press(TouchInput input)
    {
        var manager = GameManager.Instance!;
        var level = manager.currentLevel!.reference!;
        var name = $"level {manager.currentLevelIndex.ToString(CultureInfo.InvariantCulture)} ('{level.Owner.Name}')";
        var route = level.CurrentDesignedRoute();
        if (route.Count == 0)
        {
            Fail($"{name} has no designed route.");
            return;
        }
        var start = FindCrowdStart(level);
        if (start is not { } startPoint)
        {
            Fail($"{name} has no crowd to start the stroke from (no player route and no guy tagged '{CrowdTag}').");
            return;
        }
        if (Camera.GetMain(_world) is null)
        {
            Fail("the world has no main camera to aim the finger with.");
            return;
        }
        _markers = route.Select(m => m.Transform.Position).ToArray();
        var screen = ScreenOf(startPoint);
        if (UiSystem.Of(_world).IsOverGui(screen))
        {
            // The first touch over a widget does not start play: the stroke would dig nothing.
            Fail($"the crowd's start point in {name} lies under a widget at screen ({screen.X:0}, {screen.Y:0}).");
            return;
        }
        input.SetFinger(FingerIndex, screen, true);
        _plan.Add(startPoint);
        _lastScreen = screen;
        _nextMarker = 0;
        PressFrame = _world.Clock.FrameCount;
        Phase = AutoplayPhase.Dragging;
    }

    private void Drag(TouchInput input)
    {
        var at = _plan[^1];
        while (_nextMarker < _markers.Length && at == _markers[_nextMarker])
        {
            _nextMarker++;
        }
        if (_nextMarker < _markers.Length)
        {
            // A hand moves in real time: the frame's real length sets how far it gets.
            var next = AutoplayPlan.Next(at, _markers[_nextMarker], Speed * _world.Clock.UnscaledDeltaTime);
            if (!IsInView(ScreenOf(next)))
            {
                // The route runs on past the screen's edge (a long level): hold the finger where it is, so the
                // crowd walks what is dug and the camera, following it, brings the rest of the route in.
                _heldSeconds += _world.Clock.UnscaledDeltaTime;
                if (_heldSeconds > MaxHoldSeconds)
                {
                    Fail($"the route leaves the screen at ({next.X:0.0}, {next.Z:0.0}) and the camera does not bring it in.");
                    input.SetFinger(FingerIndex, _lastScreen, false);
                    return;
                }
                _lastScreen = ScreenOf(at);
                input.SetFinger(FingerIndex, _lastScreen, true);
                return;
            }
            _heldSeconds = 0f;
            at = next;
            _plan.Add(at);
            _lastScreen = ScreenOf(at);
            input.SetFinger(FingerIndex, _lastScreen, true);
            return;
        }
        input.SetFinger(FingerIndex, _lastScreen, false);
        ReleaseFrame = _world.Clock.FrameCount;
        Phase = AutoplayPhase.Released;
    }

    /// <summary>True when a finger there is on the screen and below the top band the interface takes.</summary>
    private bool IsInView(Vector2 screen)
    {
        var w = _world.Screen.Width;
        var h = _world.Screen.Height;
        var edge = ViewEdge * MathF.Min(w, h);
        return screen.X >= edge && screen.X <= w - edge && screen.Y >= (h * TopBand) && screen.Y <= h - edge;
    }

    private Vector2 ScreenOf(Vector3 point)
    {
        var camera = Camera.GetMain(_world);
        return camera is null ? _lastScreen : ScreenPointOver(_world, camera, point);
    }

    private void Fail(string problem)
    {
        Problem = problem;
        Phase = AutoplayPhase.Failed;
        _world.Log.Warning("Autoplay: " + problem);
    }

    private static SceneObject? FirstTagged(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }
        if (obj.CompareTag(CrowdTag))
        {
            return obj;
        }
        foreach (var child in obj.Children)
        {
            if (FirstTagged(child) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static Vector2 Project(Camera camera, Vector3 point)
    {
        var p = camera.WorldToScreenPoint(point);
        return new Vector2(p.X, p.Y);
    }
}
