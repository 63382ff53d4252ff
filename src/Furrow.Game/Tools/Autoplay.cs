using System.Globalization;
using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Flow;
using Furrow.Game.Screens;
using Furrow.Platform;
using Furrow.Platform.Input;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Tools;

/// <summary>
/// The autoplay tool (<c>--autoplay</c>): the loaded level's designed route drives the finger as a player
/// would drag it. Once a level has loaded and its start screen has shown for <see cref="StartDelaySeconds"/>,
/// the finger presses on the crowd's start point (<see cref="FindCrowdStart"/>), drags through the route's markers at <see cref="Speed"/>
/// (one <see cref="AutoplayPlan.Next"/> step per frame, as long as the frame's real length allows) and lifts on the last marker. It plays one stroke,
/// on the first level that shows; the run's outcome is the game's to decide. Given a planner, it plays the
/// planner's strokes instead (the level check's human model), lifting and pressing again between them.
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

    // How long a planned stroke holds on an aim past the screen's edge before it aims as far as it sees.
    private const float AimInViewSeconds = 3f;
    // How long a later stroke waits for the crowd to stand still before it digs on anyway.
    private const float MaxCrowdWaitSeconds = 12f;
    // The crowd stands still once its centre has moved slower than this for StillSeconds.
    private const float StillSpeed = 0.3f;
    private const float StillSeconds = 0.6f;

    private readonly World _world;
    private readonly Func<Level, Vector3, IReadOnlyList<AutoplayStroke>>? _planner;
    private double? _readySince;
    private readonly List<Vector3> _plan = new();
    private IReadOnlyList<AutoplayStroke> _strokes = Array.Empty<AutoplayStroke>();
    private int _stroke;
    private Vector3[] _markers = Array.Empty<Vector3>();
    private int _nextMarker;
    private Vector2 _lastScreen;
    private float _heldSeconds;
    private float _waitedSeconds;
    private float _stillSeconds;
    private Vector3? _crowdCentre;

    /// <param name="planner">
    /// The strokes to play, made when the finger first presses from the loaded level and the crowd's start
    /// point; without one, one stroke through the designed route at <paramref name="speed"/>.
    /// </param>
    public Autoplay(World world, float speed = DefaultSpeed, float startDelaySeconds = DefaultStartDelaySeconds, int fingerIndex = 0,
        Func<Level, Vector3, IReadOnlyList<AutoplayStroke>>? planner = null)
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
        _planner = planner;
        world.Input.AddFeed(this);
    }

    public float Speed { get; }

    public float StartDelaySeconds { get; }

    public int FingerIndex { get; }

    public AutoplayPhase Phase { get; private set; } = AutoplayPhase.WaitingForStart;

    /// <summary>Why the stroke could not be made, once <see cref="Phase"/> is <see cref="AutoplayPhase.Failed"/>.</summary>
    public string? Problem { get; private set; }

    /// <summary>The strokes in world space so far, one point per frame (point 0 is the first press).</summary>
    public IReadOnlyList<Vector3> Plan => _plan;

    /// <summary>The frame of the first press, once it has happened.</summary>
    public long? PressFrame { get; private set; }

    /// <summary>The frame of the last lift, once it has happened.</summary>
    public long? ReleaseFrame { get; private set; }

    /// <summary>The strokes pressed so far.</summary>
    public int StrokesPressed { get; private set; }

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
            case AutoplayPhase.Lifted:
                WaitToPress(input);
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
        _strokes = _planner?.Invoke(level, startPoint)
            ?? [new AutoplayStroke([startPoint, .. route.Select(m => m.Transform.Position)], Speed)];
        if (_strokes.Count == 0 || _strokes.Any(s => s.Points.Count == 0))
        {
            Fail($"the planner gave {name} an empty stroke.");
            return;
        }
        _stroke = 0;
        PressStroke(input, name);
    }

    /// <summary>Puts the finger down on the first point of the current stroke.</summary>
    private void PressStroke(TouchInput input, string name)
    {
        var stroke = _strokes[_stroke];
        var from = stroke.FromCrowd && CrowdCentre() is { } crowd ? crowd : stroke.Points[0];
        var screen = ScreenOf(from);
        if (_world.Ui.IsOverGui(screen))
        {
            // A touch over a widget digs nothing (the first one does not even start play).
            Fail($"the start of stroke {_stroke + 1} in {name} lies under a widget at screen ({screen.X:0}, {screen.Y:0}).");
            return;
        }
        input.SetFinger(FingerIndex, screen, true);
        _markers = stroke.Points.Skip(1).ToArray();
        _plan.Add(from);
        _lastScreen = screen;
        _nextMarker = 0;
        PressFrame ??= _world.Clock.FrameCount;
        StrokesPressed++;
        Phase = AutoplayPhase.Dragging;
    }

    /// <summary>Between two strokes: waits for the crowd to stop if the next stroke asks, then for its pause.</summary>
    private void WaitToPress(TouchInput input)
    {
        var manager = GameManager.Instance;
        if (manager is null || manager.IsOutcomeDecided || manager.currentLevel?.reference.Exists() != true)
        {
            // The run ended before the player dug on.
            Phase = AutoplayPhase.Released;
            return;
        }
        var stroke = _strokes[_stroke];
        var dt = _world.Clock.UnscaledDeltaTime;
        _waitedSeconds += dt;
        if (stroke.AfterCrowdStops && !CrowdStoodStill(dt) && _waitedSeconds < MaxCrowdWaitSeconds)
        {
            return;
        }
        if (stroke.AfterCrowdStops)
        {
            // The pause counts from the moment the crowd stopped.
            _strokes = [.. _strokes.Take(_stroke), stroke with { AfterCrowdStops = false }, .. _strokes.Skip(_stroke + 1)];
            _waitedSeconds = 0f;
            return;
        }
        if (_waitedSeconds + 1e-6f < stroke.PauseSeconds)
        {
            return;
        }
        PressStroke(input, $"level {manager.currentLevelIndex.ToString(CultureInfo.InvariantCulture)}");
    }

    private bool CrowdStoodStill(float dt)
    {
        if (CrowdCentre() is not { } centre || !(dt > 0f))
        {
            return true;
        }
        var moved = _crowdCentre is { } last ? Vector3.Distance(last, centre) : float.PositiveInfinity;
        _crowdCentre = centre;
        _stillSeconds = moved < StillSpeed * dt ? _stillSeconds + dt : 0f;
        return _stillSeconds >= StillSeconds;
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
            var next = AutoplayPlan.Next(at, _markers[_nextMarker], _strokes[_stroke].Speed * _world.Clock.UnscaledDeltaTime);
            if (!IsInView(ScreenOf(next)))
            {
                // The route runs on past the screen's edge (a long level): hold the finger where it is, so the
                // crowd walks what is dug and the camera, following it, brings the rest of the route in.
                _heldSeconds += _world.Clock.UnscaledDeltaTime;
                if (_planner is not null && _heldSeconds > AimInViewSeconds && InViewToward(at, _markers[_nextMarker]) is { } seen)
                {
                    // A player aims at what the screen shows: an aim past its edge, with nothing coming into
                    // view, is taken as far as the screen reaches.
                    _markers[_nextMarker] = seen;
                    _heldSeconds = 0f;
                    return;
                }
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
        if (_stroke + 1 < _strokes.Count)
        {
            _stroke++;
            _waitedSeconds = 0f;
            _stillSeconds = 0f;
            _crowdCentre = null;
            Phase = AutoplayPhase.Lifted;
            return;
        }
        ReleaseFrame = _world.Clock.FrameCount;
        Phase = AutoplayPhase.Released;
    }

    /// <summary>The middle of the player's live guys; null when there are none.</summary>
    private static Vector3? CrowdCentre()
    {
        var guys = Player.Instance?._guyController;
        var sum = Vector3.Zero;
        var n = 0;
        foreach (var guy in guys ?? [])
        {
            if (guy.Exists())
            {
                sum += guy.Transform.Position;
                n++;
            }
        }
        return n == 0 ? null : sum / n;
    }

    /// <summary>The furthest point from <paramref name="from"/> toward <paramref name="to"/> that is in view; null when none is further than a step.</summary>
    private Vector3? InViewToward(Vector3 from, Vector3 to)
    {
        var (lo, hi) = (0f, 1f);
        for (var i = 0; i < 12; i++)
        {
            var mid = 0.5f * (lo + hi);
            (lo, hi) = IsInView(ScreenOf(Vector3.Lerp(from, to, mid))) ? (mid, hi) : (lo, mid);
        }
        return Vector3.Distance(from, to) * lo > 0.05f ? Vector3.Lerp(from, to, lo) : null;
    }

    /// <summary>
    /// True when a finger there is on the screen and, for the designed stroke, below the top band the interface
    /// takes. A drag digs under the labels too, and people reach up there for a marker near the top, so planned
    /// strokes (the human model) keep only off the screen's edge.
    /// </summary>
    private bool IsInView(Vector2 screen)
    {
        var w = _world.Screen.Width;
        var h = _world.Screen.Height;
        var edge = ViewEdge * MathF.Min(w, h);
        var top = _planner is null ? h * TopBand : edge;
        return screen.X >= edge && screen.X <= w - edge && screen.Y >= top && screen.Y <= h - edge;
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
