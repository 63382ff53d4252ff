using Furrow.Platform.Input;

namespace Furrow.Game.Tools;

/// <summary>
/// A recorded run: what it needs to be played again exactly. The seed of the world, the level number it
/// started at, the screen size the fingers were aimed on, the real length of every frame (a window's frames
/// are uneven, and the level time is their sum) and every finger event the input phase took.
/// </summary>
public sealed class InputRecording
{
    /// <summary>The format version this program writes and reads.</summary>
    public const int CurrentVersion = 1;

    /// <summary>The longest frame a recording may hold; the window never steps more than 0.1 s.</summary>
    public const float MaxFrameSeconds = 1f;

    public const int MaxScreenSide = 16384;

    /// <summary>The most frames a recording holds: close to three hours at 1000 frames a second, far past any run.</summary>
    public const long MaxFrames = 10_000_000;

    private readonly long[] _framesBefore;

    public InputRecording(int seed, int level, int width, int height, IReadOnlyList<FrameTimeRun> frameTimes, IReadOnlyList<RecordedFingerEvent> events)
    {
        ArgumentNullException.ThrowIfNull(frameTimes);
        ArgumentNullException.ThrowIfNull(events);
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        if (width is < 1 or > MaxScreenSide || height is < 1 or > MaxScreenSide)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", $"A screen side runs from 1 to {MaxScreenSide} pixels.");
        }
        _framesBefore = new long[frameTimes.Count + 1];
        for (var i = 0; i < frameTimes.Count; i++)
        {
            var run = frameTimes[i];
            if (run.Count < 1 || !float.IsFinite(run.Seconds) || run.Seconds < 0f || run.Seconds > MaxFrameSeconds)
            {
                throw new ArgumentException($"Frame time run {i} ({run.Count} x {run.Seconds} s) is not a positive count of frames of 0 to {MaxFrameSeconds} s.", nameof(frameTimes));
            }
            _framesBefore[i + 1] = _framesBefore[i] + run.Count;
            if (_framesBefore[i + 1] > MaxFrames)
            {
                throw new ArgumentException($"The recording holds more than {MaxFrames} frames.", nameof(frameTimes));
            }
        }
        var down = new bool[TouchInput.MaxFingers];
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Frame < 1 || e.Frame > _framesBefore[^1] || (i > 0 && e.Frame < events[i - 1].Frame))
            {
                throw new ArgumentException($"Event {i} at frame {e.Frame} is out of order or outside frames 1 to {_framesBefore[^1]}.", nameof(events));
            }
            if (e.Finger is < 0 or >= TouchInput.MaxFingers || !Enum.IsDefined(e.Kind) || !float.IsFinite(e.Position.X) || !float.IsFinite(e.Position.Y))
            {
                throw new ArgumentException($"Event {i} ({e}) has a bad finger, kind or position.", nameof(events));
            }
            if ((e.Kind == FingerReportKind.Down && down[e.Finger]) || (e.Kind == FingerReportKind.Up && !down[e.Finger]))
            {
                throw new ArgumentException($"Event {i} ({e.Kind} of finger {e.Finger}) does not follow from the events before it.", nameof(events));
            }
            if (e.Kind != FingerReportKind.Move)
            {
                down[e.Finger] = e.Kind == FingerReportKind.Down;
            }
        }
        Seed = seed;
        Level = level;
        Width = width;
        Height = height;
        FrameTimes = frameTimes.ToArray();
        Events = events.ToArray();
        var duration = 0.0;
        foreach (var run in FrameTimes)
        {
            // Summed frame by frame, as the world's clock sums them, so the totals agree to the last bit.
            for (var i = 0; i < run.Count; i++)
            {
                duration += run.Seconds;
            }
        }
        DurationSeconds = duration;
    }

    public int Seed { get; }

    /// <summary>The level number the run started at (zero-based, as stored).</summary>
    public int Level { get; }

    public int Width { get; }

    public int Height { get; }

    public IReadOnlyList<FrameTimeRun> FrameTimes { get; }

    public IReadOnlyList<RecordedFingerEvent> Events { get; }

    /// <summary>Frames the recorded run lasted.</summary>
    public long FrameCount => _framesBefore[^1];

    /// <summary>Real seconds the recorded run lasted, summed as the world's clock sums them.</summary>
    public double DurationSeconds { get; }

    /// <summary>The real length of frame <paramref name="frame"/> (counted from 1), or null past the recording's end.</summary>
    public float? SecondsOfFrame(long frame)
    {
        if (frame < 1 || frame > FrameCount)
        {
            return null;
        }
        // The run with the most frames before it that are still fewer than the frame's own number.
        var index = Array.BinarySearch(_framesBefore, frame - 1);
        return FrameTimes[index >= 0 ? index : ~index - 1].Seconds;
    }
}
