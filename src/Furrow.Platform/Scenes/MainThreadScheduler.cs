
using Furrow.Platform.Timing;

namespace Furrow.Platform.Scenes;

/// <summary>
/// Async waits whose continuations run on the main thread, inside the timed-work phase (4) of Step.
/// <para>Write async routines as <c>async Task</c> (or <c>async void</c> for fire-and-forget hooks) and await
/// <see cref="Delay"/> or <see cref="Yield"/>. The awaiter is not a Task, so the method builder does not
/// capture any SynchronizationContext for it: the world calls the continuation itself, on the stepping
/// thread, in the order the waits fall due (ties in the order they were awaited). While a frame steps,
/// the world also installs its own SynchronizationContext, so awaiting another <c>async Task</c> method of
/// the game (which itself awaits these waits) continues on the main thread too, in the same phase.</para>
/// <para>Do not await real Tasks that finish on other threads (Task.Run, I/O) in game logic, and use
/// <see cref="Yield"/> rather than Task.Yield to wait for the next frame.</para>
/// <para>Cancellation: a wait whose token is cancelled ends at the next timed-work phase by throwing
/// <see cref="OperationCanceledException"/> from the await, on the main thread (never from the token's
/// callback). <see cref="DestroyToken"/> gives a token that is cancelled when a component is destroyed,
/// for routines such as a pool preparation that must stop with their owner:</para>
/// <code>
/// async Task Prepare(CancellationToken token) {
///     for (var i = 0; i &lt; copies; i++) {
///         Spawn();
///         if (i % 3 == 2) { await World.MainThread.Delay(0.02f, token: token); }
///     }
/// }
/// // in Start: World.MainThread.Observe(Prepare(World.MainThread.DestroyToken(this)), this);
/// </code>
/// </summary>
public sealed class MainThreadScheduler
{
    // Posted callbacks drained per phase; a routine that re-posts forever is cut off here, not hung.
    private const int MaxPostedPerPhase = 10_000;

    private readonly World _world;
    private readonly List<MainThreadWait> _waits = new();
    private readonly MainThreadSynchronizationContext _context = new();
    private readonly Dictionary<Component, CancellationTokenSource> _destroyTokens = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> _destroyedOwners = new();
    private readonly List<(Task Task, Component? Owner)> _observed = new();
    private bool _warnedPostFlood;

    internal MainThreadScheduler(World world) => _world = world;

    /// <summary>Waits scheduled and not yet resumed.</summary>
    public int PendingCount
    {
        get
        {
            var n = 0;
            foreach (var w in _waits)
            {
                if (!w.IsFinished)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>
    /// Resumes the awaiting method once <paramref name="seconds"/> of scaled time (or of real time with
    /// <paramref name="realTime"/>) have passed since this call, and never before the next frame.
    /// </summary>
    public MainThreadAwaitable Delay(float seconds, bool realTime = false, CancellationToken token = default)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be a finite number of seconds, at least 0.");
        }
        var clock = _world.Clock;
        var now = realTime ? clock.UnscaledTime : clock.Time;
        return new MainThreadAwaitable(this, new MainThreadWait(now + seconds, realTime, clock.FrameCount + 1, token));
    }

    /// <summary>Resumes the awaiting method in the timed-work phase of the next frame.</summary>
    public MainThreadAwaitable Yield(CancellationToken token = default)
    {
        var clock = _world.Clock;
        return new MainThreadAwaitable(this, new MainThreadWait(double.NegativeInfinity, realTime: false, clock.FrameCount + 1, token));
    }

    /// <summary>
    /// A token cancelled when <paramref name="owner"/> is destroyed (at the first timed-work phase after its
    /// destruction, before any wait resumes). The same token is returned for the same component.
    /// </summary>
    public CancellationToken DestroyToken(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (owner.IsDestroyed)
        {
            return new CancellationToken(canceled: true);
        }
        if (!_destroyTokens.TryGetValue(owner, out var source))
        {
            source = new CancellationTokenSource();
            _destroyTokens.Add(owner, source);
        }
        return source.Token;
    }

    /// <summary>
    /// Watches a fire-and-forget async routine: if it faults, the exception is reported through
    /// <see cref="World.ReportError"/> (as "async" of <paramref name="owner"/>). Cancellation is not an error.
    /// </summary>
    public void Observe(Task task, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            ReportIfFaulted(task, owner);
            return;
        }
        _observed.Add((task, owner));
    }

    internal void Schedule(MainThreadWait wait, Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (wait.IsScheduled)
        {
            throw new InvalidOperationException("A main-thread wait can be awaited only once.");
        }
        wait.IsScheduled = true;
        wait.Continuation = continuation;
        _waits.Add(wait);
    }

    /// <summary>Installs the main-thread context for one frame; returns the context to restore.</summary>
    internal SynchronizationContext? EnterFrame()
    {
        var previous = SynchronizationContext.Current;
        _context.MainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(_context);
        return previous;
    }

    internal static void ExitFrame(SynchronizationContext? previous) => SynchronizationContext.SetSynchronizationContext(previous);

    internal void Advance()
    {
        // Normally Step has installed the context already; this keeps the phase right on its own too.
        var installedHere = SynchronizationContext.Current != _context;
        var previous = installedHere ? EnterFrame() : null;
        try
        {
            CancelDestroyedOwners();
            RunPosted();
            ResumeDueWaits();
            RunPosted();
            CheckObserved();
        }
        finally
        {
            if (installedHere)
            {
                ExitFrame(previous);
            }
        }
    }

    private void ResumeDueWaits()
    {
        if (_waits.Count == 0)
        {
            return;
        }
        var clock = _world.Clock;
        // Waits made by the continuations below belong to later frames: only walk the ones there now.
        var count = _waits.Count;
        for (var i = 0; i < count; i++)
        {
            var w = _waits[i];
            if (w.IsFinished)
            {
                continue;
            }
            if (w.Token.IsCancellationRequested)
            {
                w.WasCancelled = true;
            }
            else
            {
                var now = w.RealTime ? clock.UnscaledTime : clock.Time;
                if (clock.FrameCount < w.ResumeFrame || now < w.Due - TimeTolerance.Seconds)
                {
                    continue;
                }
            }
            w.IsFinished = true;
            var continuation = w.Continuation;
            w.Continuation = null;
            Run(continuation);
        }
        var write = 0;
        for (var read = 0; read < _waits.Count; read++)
        {
            if (!_waits[read].IsFinished)
            {
                _waits[write++] = _waits[read];
            }
        }
        _waits.RemoveRange(write, _waits.Count - write);
    }

    private void Run(Action? continuation)
    {
        if (continuation is null)
        {
            return;
        }
        try
        {
            continuation();
        }
        catch (Exception e)
        {
            // async Task methods keep their exceptions in the task; only hand-written continuations get here.
            _world.ReportError(null, "async", e);
        }
    }

    private void RunPosted()
    {
        for (var n = 0; n < MaxPostedPerPhase; n++)
        {
            if (!_context.TryTake(out var callback, out var state))
            {
                return;
            }
            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                // An async void method's exception arrives here.
                _world.ReportError(null, "async", e);
            }
        }
        if (!_warnedPostFlood && _context.PendingCount > 0)
        {
            _warnedPostFlood = true;
            _world.Log.Warning($"More than {MaxPostedPerPhase} callbacks were posted to the main thread in one phase; the rest wait for the next frame. Use World.MainThread.Yield() to wait a frame.");
        }
    }

    private void CancelDestroyedOwners()
    {
        if (_destroyTokens.Count == 0)
        {
            return;
        }
        foreach (var pair in _destroyTokens)
        {
            if (pair.Key.IsDestroyed)
            {
                _destroyedOwners.Add(pair.Key);
            }
        }
        foreach (var owner in _destroyedOwners)
        {
            var source = _destroyTokens[owner];
            _destroyTokens.Remove(owner);
            try
            {
                source.Cancel();
            }
            catch (Exception e)
            {
                _world.ReportError(owner, "cancellation", e);
            }
        }
        _destroyedOwners.Clear();
    }

    private void CheckObserved()
    {
        for (var i = _observed.Count - 1; i >= 0; i--)
        {
            var (task, owner) = _observed[i];
            if (task.IsCompleted)
            {
                _observed.RemoveAt(i);
                ReportIfFaulted(task, owner);
            }
        }
    }

    private void ReportIfFaulted(Task task, Component? owner)
    {
        if (!task.IsFaulted || task.Exception is null)
        {
            return;
        }
        foreach (var e in task.Exception.InnerExceptions)
        {
            _world.ReportError(owner, "async", e);
        }
    }
}
