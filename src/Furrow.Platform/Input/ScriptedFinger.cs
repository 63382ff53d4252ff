using System.Numerics;

namespace Furrow.Platform.Input;

/// <summary>
/// A finger for tests and the autoplay tool: a plan of per-frame positions in screen pixels, consumed one
/// frame at a time at the start of each input phase. Calls append to the plan, so a script reads in order:
/// <c>finger.Press(a).DragTo(b, frames: 20).Release();</c> then step the world until <see cref="IsIdle"/>.
/// Between planned frames the finger keeps its last state (down stays down).
/// </summary>
public sealed class ScriptedFinger : IInputFeed
{
    private readonly TouchInput _input;
    private readonly Queue<List<Sample>> _plan = new();

    public ScriptedFinger(TouchInput input, int index = 0)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (index is < 0 or >= TouchInput.MaxFingers)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"A finger index runs from 0 to {TouchInput.MaxFingers - 1}.");
        }
        _input = input;
        Index = index;
        input.AddFeed(this);
    }

    public int Index { get; }

    /// <summary>Where the finger will be once the plan has run.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Whether the finger will be down once the plan has run.</summary>
    public bool IsDown { get; private set; }

    /// <summary>Frames of plan not yet consumed.</summary>
    public int PendingFrames => _plan.Count;

    public bool IsIdle => _plan.Count == 0;

    /// <summary>Touches down at <paramref name="screen"/> in the next planned frame.</summary>
    public ScriptedFinger Press(Vector2 screen)
    {
        CheckFinite(screen, nameof(screen));
        if (IsDown)
        {
            throw new InvalidOperationException("The scripted finger is already down; release it before pressing again.");
        }
        AddFrame(new Sample(screen, true));
        return this;
    }

    /// <summary>
    /// Touches down at <paramref name="screen"/> and, before the same frame ends, slides to
    /// <paramref name="movedTo"/>: a fast drag whose press and first move fall inside one frame.
    /// </summary>
    public ScriptedFinger PressAndMove(Vector2 screen, Vector2 movedTo)
    {
        CheckFinite(movedTo, nameof(movedTo));
        Press(screen);
        _plan.Last().Add(new Sample(movedTo, true));
        Position = movedTo;
        return this;
    }

    /// <summary>Moves to <paramref name="screen"/> in one frame (down or hovering).</summary>
    public ScriptedFinger MoveTo(Vector2 screen)
    {
        CheckFinite(screen, nameof(screen));
        AddFrame(new Sample(screen, IsDown));
        return this;
    }

    /// <summary>Lifts the finger where it is, in the next planned frame.</summary>
    public ScriptedFinger Release()
    {
        if (!IsDown)
        {
            throw new InvalidOperationException("The scripted finger is not down; press it before releasing.");
        }
        AddFrame(new Sample(Position, false));
        return this;
    }

    /// <summary>
    /// Slides the pressed finger from where it is through <paramref name="points"/> in <paramref name="frames"/>
    /// frames at an even speed along the path; the last frame lands on the last point.
    /// </summary>
    public ScriptedFinger DragThrough(IReadOnlyList<Vector2> points, int frames)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
        {
            throw new ArgumentException("A drag needs at least one point.", nameof(points));
        }
        if (frames < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "A drag lasts at least one frame.");
        }
        if (!IsDown)
        {
            throw new InvalidOperationException("The scripted finger must be pressed before it can drag.");
        }
        var path = new Vector2[points.Count + 1];
        path[0] = Position;
        for (var i = 0; i < points.Count; i++)
        {
            CheckFinite(points[i], nameof(points));
            path[i + 1] = points[i];
        }
        var cumulative = new float[path.Length];
        for (var i = 1; i < path.Length; i++)
        {
            cumulative[i] = cumulative[i - 1] + Vector2.Distance(path[i - 1], path[i]);
        }
        var total = cumulative[^1];
        var segment = 1;
        for (var k = 1; k <= frames; k++)
        {
            if (k == frames || total <= 0f)
            {
                AddFrame(new Sample(k == frames ? path[^1] : Position, true));
                continue;
            }
            var along = total * k / frames;
            while (segment < path.Length - 1 && cumulative[segment] < along)
            {
                segment++;
            }
            var length = cumulative[segment] - cumulative[segment - 1];
            var t = length <= 0f ? 1f : (along - cumulative[segment - 1]) / length;
            AddFrame(new Sample(Vector2.Lerp(path[segment - 1], path[segment], t), true));
        }
        return this;
    }

    /// <summary>Slides the pressed finger in a straight line to <paramref name="target"/>.</summary>
    public ScriptedFinger DragTo(Vector2 target, int frames) => DragThrough(new[] { target }, frames);

    /// <summary>
    /// Press and release at one point. With <paramref name="holdFrames"/> 0 both happen in the same frame;
    /// otherwise the release comes that many frames after the press.
    /// </summary>
    public ScriptedFinger Tap(Vector2 screen, int holdFrames = 1)
    {
        if (holdFrames < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(holdFrames), holdFrames, "A tap cannot be held a negative number of frames.");
        }
        Press(screen);
        if (holdFrames == 0)
        {
            _plan.Last().Add(new Sample(screen, false));
            IsDown = false;
            return this;
        }
        Wait(holdFrames - 1);
        return Release();
    }

    /// <summary>Keeps the finger as it is for <paramref name="frames"/> frames.</summary>
    public ScriptedFinger Wait(int frames)
    {
        if (frames < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "Cannot wait a negative number of frames.");
        }
        for (var i = 0; i < frames; i++)
        {
            _plan.Enqueue(new List<Sample>());
        }
        return this;
    }

    /// <summary>Stops feeding the touch service; what is left of the plan is dropped.</summary>
    public void Detach()
    {
        _plan.Clear();
        _input.RemoveFeed(this);
    }

    void IInputFeed.Feed(TouchInput input)
    {
        if (!_plan.TryDequeue(out var frame))
        {
            return;
        }
        foreach (var sample in frame)
        {
            input.SetFinger(Index, sample.Position, sample.Down);
        }
    }

    private void AddFrame(Sample sample)
    {
        _plan.Enqueue(new List<Sample> { sample });
        Position = sample.Position;
        IsDown = sample.Down;
    }

    private static void CheckFinite(Vector2 p, string name)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            throw new ArgumentException($"A screen point must be finite, got {p}.", name);
        }
    }

    private readonly record struct Sample(Vector2 Position, bool Down);
}
