using Furrow.Platform.Timing;

namespace Furrow.Platform.Scenes;

/// <summary>
/// What <see cref="MainThreadScheduler.Delay"/> and <see cref="MainThreadScheduler.Yield"/> return: await it
/// (once) from an <c>async Task</c> or <c>async void</c> method. Not a Task on purpose: the continuation is
/// run by the world inside Step, never posted to a thread pool or to a test runner's context.
/// </summary>
public readonly struct MainThreadAwaitable
{
    private readonly MainThreadScheduler? _scheduler;
    private readonly MainThreadWait? _wait;

    internal MainThreadAwaitable(MainThreadScheduler scheduler, MainThreadWait wait)
    {
        _scheduler = scheduler;
        _wait = wait;
    }

    public MainThreadAwaiter GetAwaiter()
    {
        if (_scheduler is null || _wait is null)
        {
            throw new InvalidOperationException("This awaitable was not made by World.MainThread.");
        }
        return new MainThreadAwaiter(_scheduler, _wait);
    }
}
