using System.Numerics;
using System.Text;

namespace Furrow.Platform.Input;

/// <summary>
/// The touch service (<c>world.Input</c>). A back-end (the desktop's mouse, a scripted finger in tests)
/// reports raw pointer and key state between frames; in the input phase of <see cref="World.Step"/>
/// every change is turned into events, in the order it was reported, so a press and a release inside one
/// frame still give a finger-down and then a finger-up. The UI sees each press and release first
/// (selection, button clicks), then the game's handlers run.
/// </summary>
public sealed class TouchInput
{
    /// <summary>Finger indices run from 0 (the mouse, or the first touch) to MaxFingers - 1.</summary>
    public const int MaxFingers = 10;

    private readonly World _world;
    private readonly FingerState[] _fingers = new FingerState[MaxFingers];
    private readonly List<PointerSample> _pendingSamples = new();
    private readonly List<PointerSample> _dispatching = new();
    private readonly List<Key> _pendingKeys = new();
    private readonly List<Key> _keysThisFrame = new();
    private readonly List<TextEvent> _pendingText = new();
    private readonly List<TextEvent> _textThisFrame = new();
    private readonly List<IInputFeed> _feeds = new();

    internal TouchInput(World world) => _world = world;

    /// <summary>The widget layer, set when the world's widget model is made; none before, so nothing is over it.</summary>
    internal IPointerLayer? PointerLayer { get; set; }

    /// <summary>A finger touched down. Raised in the input phase; a throwing handler is reported and the others still run.</summary>
    public event Action<Finger>? FingerDown;

    /// <summary>A finger lifted. Carries the over-widget flag decided at its press.</summary>
    public event Action<Finger>? FingerUp;

    /// <summary>
    /// Every pointer report the input phase takes, in order, just before its finger events: what a
    /// recording of the run must hold to play it back. A throwing handler is reported and the others still run.
    /// </summary>
    public event Action<FingerReport>? Reported;

    /// <summary>Fingers currently on the screen.</summary>
    public int FingerCount { get; private set; }

    /// <summary>Where finger 0 (the mouse) is, or was last seen; (0, 0) before any report.</summary>
    public Vector2 PrimaryPosition => _fingers[0].Position;

    /// <summary>True once a back-end has reported the primary pointer at least once (hover needs it).</summary>
    public bool HasPointer { get; private set; }

    /// <summary>Editing keys and typed characters of this frame, in typing order.</summary>
    public IReadOnlyList<TextEvent> TextThisFrame => _textThisFrame;

    public bool IsFingerDown(int index = 0)
    {
        CheckIndex(index);
        return _fingers[index].Down;
    }

    /// <summary>The finger's current (or last) screen position.</summary>
    public Vector2 GetPosition(int index)
    {
        CheckIndex(index);
        return _fingers[index].Position;
    }

    /// <summary>The finger as it is now, if it is down.</summary>
    public bool TryGetFinger(int index, out Finger finger)
    {
        CheckIndex(index);
        finger = _fingers[index].Snapshot(index);
        return _fingers[index].Down;
    }

    /// <summary>The desktop's mouse: call once per frame, before Step, with the left button as the finger.</summary>
    public void SetPointer(Vector2 position, bool down) => SetFinger(0, position, down);

    /// <summary>Reports one finger's raw state; takes effect in the next input phase.</summary>
    public void SetFinger(int index, Vector2 position, bool down)
    {
        CheckIndex(index);
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            throw new ArgumentException($"A finger position must be finite, got {position}.", nameof(position));
        }
        if (index == 0)
        {
            HasPointer = true;
        }
        // Consecutive moves with the same up/down state are merged into the latest, so a host that reports
        // often between frames cannot grow the queue; a press or a release keeps its own position.
        var downBefore = _fingers[index].Down;
        for (var i = _pendingSamples.Count - 1; i >= 0; i--)
        {
            if (_pendingSamples[i].Index != index)
            {
                continue;
            }
            if (_pendingSamples[i].Down == down && !_pendingSamples[i].Transition)
            {
                _pendingSamples[i] = new PointerSample(index, position, down, false);
                return;
            }
            downBefore = _pendingSamples[i].Down;
            break;
        }
        _pendingSamples.Add(new PointerSample(index, position, down, down != downBefore));
    }

    /// <summary>A key went down since the last frame. Backspace, Enter and Escape also reach the focused text field.</summary>
    public void PressKey(Key key)
    {
        if (key == Key.None || !Enum.IsDefined(key))
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key that can be pressed.");
        }
        _pendingKeys.Add(key);
        if (key is Key.Backspace or Key.Enter or Key.Escape)
        {
            _pendingText.Add(new TextEvent(string.Empty, key));
        }
    }

    /// <summary>Characters typed since the last frame; control characters are dropped (use PressKey for editing keys).</summary>
    public void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Rune.IsControl(rune))
            {
                _pendingText.Add(new TextEvent(rune.ToString(), Key.None));
            }
        }
    }

    /// <summary>True during the frame after the key was pressed.</summary>
    public bool IsKeyPressed(Key key) => _keysThisFrame.Contains(key);

    /// <summary>Asks <paramref name="feed"/> for its samples at the start of every input phase, after the feeds added before it.</summary>
    public void AddFeed(IInputFeed feed)
    {
        ArgumentNullException.ThrowIfNull(feed);
        if (!_feeds.Contains(feed))
        {
            _feeds.Add(feed);
        }
    }

    public void RemoveFeed(IInputFeed feed)
    {
        ArgumentNullException.ThrowIfNull(feed);
        _feeds.Remove(feed);
    }

    /// <summary>The input phase of the frame.</summary>
    internal void DispatchFrame()
    {
        for (var i = 0; i < _feeds.Count; i++)
        {
            _feeds[i].Feed(this);
        }

        _keysThisFrame.Clear();
        _keysThisFrame.AddRange(_pendingKeys);
        _pendingKeys.Clear();
        _textThisFrame.Clear();
        _textThisFrame.AddRange(_pendingText);
        _pendingText.Clear();

        // Reports made by handlers during dispatch belong to the next frame.
        _dispatching.Clear();
        _dispatching.AddRange(_pendingSamples);
        _pendingSamples.Clear();

        var ui = PointerLayer;
        foreach (var sample in _dispatching)
        {
            ref var state = ref _fingers[sample.Index];
            if (Reported is not null)
            {
                var kind = sample.Down == state.Down ? FingerReportKind.Move : sample.Down ? FingerReportKind.Down : FingerReportKind.Up;
                RaiseReported(new FingerReport(sample.Index, sample.Position, kind));
            }
            if (sample.Down && !state.Down)
            {
                state.Down = true;
                state.Position = sample.Position;
                state.Start = sample.Position;
                state.OverGui = ui?.IsOver(sample.Position) ?? false;
                FingerCount++;
                var finger = state.Snapshot(sample.Index);
                ui?.OnFingerDown(finger);
                Raise(FingerDown, finger, nameof(FingerDown));
            }
            else if (!sample.Down && state.Down)
            {
                state.Down = false;
                state.Position = sample.Position;
                FingerCount--;
                var finger = state.Snapshot(sample.Index);
                ui?.OnFingerUp(finger);
                Raise(FingerUp, finger, nameof(FingerUp));
            }
            else
            {
                state.Position = sample.Position;
            }
        }
        _dispatching.Clear();

        ui?.OnInputFrame(this);
    }

    private void RaiseReported(FingerReport report)
    {
        foreach (var handler in Reported!.GetInvocationList())
        {
            try
            {
                ((Action<FingerReport>)handler)(report);
            }
            catch (Exception e)
            {
                _world.ReportError(null, nameof(Reported), e);
            }
        }
    }

    private void Raise(Action<Finger>? handlers, Finger finger, string where)
    {
        if (handlers is null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Finger>)handler)(finger);
            }
            catch (Exception e)
            {
                _world.ReportError(null, where, e);
            }
        }
    }

    private static void CheckIndex(int index)
    {
        if (index is < 0 or >= MaxFingers)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"A finger index runs from 0 to {MaxFingers - 1}.");
        }
    }

    private struct FingerState
    {
        public bool Down;
        public bool OverGui;
        public Vector2 Position;
        public Vector2 Start;

        public readonly Finger Snapshot(int index) => new(index, Position, Start, OverGui);
    }

    private readonly record struct PointerSample(int Index, Vector2 Position, bool Down, bool Transition);
}
