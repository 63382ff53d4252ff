using System.Numerics;
using Furrow.Platform;
using Furrow.Platform.Input;

namespace Furrow.Game.Tools;

/// <summary>
/// Records a run for <c>--record</c>: the real length of every frame and every finger report the input phase
/// takes, whoever made it (the window's mouse, the autoplay tool, a replay). A move that leaves its finger
/// where it was changes nothing and is left out. Attach it before the world's first frame.
/// </summary>
public sealed class InputRecorder : IInputFeed, IDisposable
{
    private readonly World _world;
    private readonly int _seed;
    private readonly int _level;
    private readonly List<FrameTimeRun> _frameTimes = new();
    private readonly List<RecordedFingerEvent> _events = new();
    private readonly Vector2?[] _lastPosition = new Vector2?[TouchInput.MaxFingers];
    private int _width;
    private int _height;
    private bool _attached;

    /// <param name="level">The level number the run starts at.</param>
    public InputRecorder(World world, int level)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        if (world.Clock.FrameCount != 0)
        {
            throw new InvalidOperationException($"A recording starts before the first frame; this world has run {world.Clock.FrameCount}.");
        }
        _world = world;
        _seed = world.Random.Seed;
        _level = level;
        _width = world.Screen.Width;
        _height = world.Screen.Height;
        world.Input.AddFeed(this);
        world.Input.Reported += OnReported;
        _attached = true;
    }

    /// <summary>Frames recorded so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True when the screen changed size after the first frame: a replay aims on the first size only.</summary>
    public bool ScreenChanged { get; private set; }

    /// <summary>The recording so far.</summary>
    public InputRecording ToRecording() => new(_seed, _level, _width, _height, _frameTimes, _events);

    /// <summary>Stops recording; what was recorded stays.</summary>
    public void Dispose()
    {
        if (!_attached)
        {
            return;
        }
        _attached = false;
        _world.Input.RemoveFeed(this);
        _world.Input.Reported -= OnReported;
    }

    void IInputFeed.Feed(TouchInput input)
    {
        // Feeds are asked once per input phase, with the clock already on the frame being run.
        FrameCount++;
        if (FrameCount == 1)
        {
            _width = _world.Screen.Width;
            _height = _world.Screen.Height;
        }
        else if (_world.Screen.Width != _width || _world.Screen.Height != _height)
        {
            ScreenChanged = true;
        }
        var seconds = _world.Clock.UnscaledDeltaTime;
        if (_frameTimes.Count > 0 && _frameTimes[^1].Seconds.Equals(seconds) && _frameTimes[^1].Count < int.MaxValue)
        {
            _frameTimes[^1] = _frameTimes[^1] with { Count = _frameTimes[^1].Count + 1 };
        }
        else
        {
            _frameTimes.Add(new FrameTimeRun(1, seconds));
        }
    }

    private void OnReported(FingerReport report)
    {
        if (report.Kind == FingerReportKind.Move && _lastPosition[report.Index] == report.Position)
        {
            return;
        }
        _lastPosition[report.Index] = report.Position;
        _events.Add(new RecordedFingerEvent(_world.Clock.FrameCount, report.Index, report.Kind, report.Position));
    }
}
