namespace Furrow.Platform.Timing;

/// <summary>
/// Installed while a frame steps, so that anything captured by an await inside game code (the end of a
/// nested <c>async Task</c>, <c>Task.Yield</c>, an <c>async void</c> exception) comes back to the main
/// thread in the timed-work phase instead of going to the thread pool or to a test runner.
/// </summary>
internal sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    private readonly object _gate = new();
    private readonly Queue<(SendOrPostCallback Callback, object? State)> _posted = new();

    // Read without the lock: most phases have nothing posted, and those should not pay for the lock.
    private volatile int _count;

    /// <summary>The thread that steps the world; set each time a frame begins.</summary>
    public int MainThreadId { get; set; } = Environment.CurrentManagedThreadId;

    public int PendingCount => _count;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (_gate)
        {
            _posted.Enqueue((d, state));
            _count = _posted.Count;
        }
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (Environment.CurrentManagedThreadId != MainThreadId)
        {
            throw new NotSupportedException("Blocking sends to the game's main thread are not supported; post instead.");
        }
        d(state);
    }

    public override SynchronizationContext CreateCopy() => this;

    public bool TryTake(out SendOrPostCallback callback, out object? state)
    {
        if (_count > 0)
        {
            lock (_gate)
            {
                if (_posted.Count > 0)
                {
                    (callback, state) = _posted.Dequeue();
                    _count = _posted.Count;
                    return true;
                }
            }
        }
        callback = null!;
        state = null;
        return false;
    }
}
