using Furrow.Platform;
using Furrow.Platform.Input;

namespace Furrow.Game.Tools;

/// <summary>
/// Plays a recording back (<c>--replay</c>): each recorded finger event is reported in the input phase of its
/// frame, in its order, so the run takes exactly the input it took. The host steps each frame by
/// <see cref="SecondsOfNextFrame"/> and builds the world with the recording's seed, level and screen size.
/// Attach it before the world's first frame.
/// </summary>
public sealed class ReplayPlayer : IInputFeed, IDisposable
{
    private readonly World _world;
    private readonly bool[] _down = new bool[TouchInput.MaxFingers];
    private readonly float _afterEndSeconds;
    private int _next;
    private bool _attached;

    /// <param name="afterEndSeconds">The frame length once the recorded frames have all been played.</param>
    public ReplayPlayer(World world, InputRecording recording, float afterEndSeconds = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(recording);
        if (!float.IsFinite(afterEndSeconds) || afterEndSeconds <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(afterEndSeconds), afterEndSeconds, "A frame lasts a positive number of seconds.");
        }
        if (world.Clock.FrameCount != 0)
        {
            throw new InvalidOperationException($"A replay starts before the first frame; this world has run {world.Clock.FrameCount}.");
        }
        _world = world;
        _afterEndSeconds = afterEndSeconds;
        Recording = recording;
        world.Input.AddFeed(this);
        _attached = true;
    }

    public InputRecording Recording { get; }

    /// <summary>True once every recorded frame has run.</summary>
    public bool IsFinished => _world.Clock.FrameCount >= Recording.FrameCount;

    /// <summary>The real length to step the next frame by: the recorded one, then the after-end frame.</summary>
    public float SecondsOfNextFrame => Recording.SecondsOfFrame(_world.Clock.FrameCount + 1) ?? _afterEndSeconds;

    public void Dispose()
    {
        if (!_attached)
        {
            return;
        }
        _attached = false;
        _world.Input.RemoveFeed(this);
    }

    void IInputFeed.Feed(TouchInput input)
    {
        var frame = _world.Clock.FrameCount;
        var events = Recording.Events;
        while (_next < events.Count && events[_next].Frame <= frame)
        {
            var e = events[_next++];
            var down = e.Kind switch
            {
                FingerReportKind.Down => true,
                FingerReportKind.Up => false,
                _ => _down[e.Finger],
            };
            _down[e.Finger] = down;
            input.SetFinger(e.Finger, e.Position, down);
        }
    }
}
