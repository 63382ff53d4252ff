using System.Runtime.CompilerServices;
using Furrow.Platform.Timing;

namespace Furrow.Platform.Scenes;

/// <summary>
/// Awaiter of <see cref="MainThreadAwaitable"/>. It is never complete at the await itself, so the rest of
/// the method always runs in a later timed-work phase of Step. When the wait's token was cancelled the
/// await throws <see cref="OperationCanceledException"/> there instead.
/// </summary>
public readonly struct MainThreadAwaiter : ICriticalNotifyCompletion
{
    private readonly MainThreadScheduler _scheduler;
    private readonly MainThreadWait _wait;

    internal MainThreadAwaiter(MainThreadScheduler scheduler, MainThreadWait wait)
    {
        _scheduler = scheduler;
        _wait = wait;
    }

    public bool IsCompleted => _wait.IsFinished;

    public void OnCompleted(Action continuation) => _scheduler.Schedule(_wait, continuation);

    public void UnsafeOnCompleted(Action continuation) => _scheduler.Schedule(_wait, continuation);

    public void GetResult()
    {
        if (!_wait.IsFinished)
        {
            throw new InvalidOperationException("The main-thread wait has not finished; await it instead of reading its result.");
        }
        if (_wait.WasCancelled)
        {
            throw new OperationCanceledException(_wait.Token);
        }
    }
}
