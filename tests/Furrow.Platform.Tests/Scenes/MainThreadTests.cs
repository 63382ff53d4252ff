/*
 * Checks that async routines awaiting the world's MainThread resume inside Step, on the thread
 * that calls it, and in the frame they are due. Each routine notes the frame count as it goes,
 * often with the thread and whether a step is running, while the test drives the frames by hand.
 * An async method runs at once up to its first unfinished await, so code before that belongs to
 * the caller. Cancelling, observed failures and refused uses of an awaitable are covered too.
 */
namespace Furrow.Platform.Tests.Scenes;

public sealed class MainThreadTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Frame is 0 before the first step and 1 during it, so a mark can be checked against an exact
    /// frame.
    /// </summary>
    private readonly record struct Mark(string What, long Frame, int Thread, bool InStep);

    private static void Step(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }

    private static Mark MarkOf(World world, string what) =>
        new(what, world.Clock.FrameCount, Environment.CurrentManagedThreadId, world.IsStepping);

    [Fact]
    public void Continuations_run_on_the_test_thread_inside_Step_in_the_order_they_fall_due()
    {
        var world = new World();
        var marks = new List<Mark>();
        async Task Routine(string name, float seconds)
        {
            marks.Add(MarkOf(world, name + " start"));
            await world.MainThread.Delay(seconds);
            marks.Add(MarkOf(world, name + " end"));
        }
        var testThread = Environment.CurrentManagedThreadId;

        // Started outside Step, under the test runner's own context.
        var slow = Routine("slow", 0.1f);
        // Started after slow but due sooner, so resuming in order of creation would fail the test.
        var fast = Routine("fast", 0.05f);
        var yielded = Yielding();
        async Task Yielding()
        {
            await world.MainThread.Yield();
            marks.Add(MarkOf(world, "yield end"));
        }
        Step(world, 10);

        Assert.True(slow.IsCompletedSuccessfully && fast.IsCompletedSuccessfully && yielded.IsCompletedSuccessfully);
        Assert.Equal(new[] { "slow start", "fast start", "yield end", "fast end", "slow end" }, marks.Select(m => m.What));
        // A frame lasts about 16.7 ms: 0.05 seconds take 3 frames and 0.1 seconds 6, while Yield
        // waits for the next frame only.
        Assert.Equal(new long[] { 0, 0, 1, 3, 6 }, marks.Select(m => m.Frame));
        Assert.All(marks, m => Assert.Equal(testThread, m.Thread));
        // The start marks are left out because they were made before any step.
        Assert.All(marks.Where(m => m.What.EndsWith("end", StringComparison.Ordinal)), m => Assert.True(m.InStep));
    }

    [Fact]
    public void Awaiting_a_nested_async_method_from_a_component_continues_inside_Step()
    {
        var world = new World();
        var marks = new List<Mark>();
        async Task Inner()
        {
            await world.MainThread.Delay(0.05f);
            marks.Add(MarkOf(world, "inner done"));
        }
        async Task Outer()
        {
            await Inner();
            marks.Add(MarkOf(world, "outer after inner"));
            await world.MainThread.Yield();
            marks.Add(MarkOf(world, "outer done"));
        }
        Task? outer = null;
        // Starts the routine from inside a frame, so outer stays null until the first step runs
        // Start.
        world.CreateObject("host").AddComponent<Host>().OnStart = _ => outer = Outer();

        Step(world, 6);

        Assert.True(outer!.IsCompletedSuccessfully);
        Assert.Equal(new[] { "inner done", "outer after inner", "outer done" }, marks.Select(m => m.What));
        // The delay begins in frame 1 and takes 3 frames, hence 4. Outer goes on in that same
        // frame once Inner is done, and the Yield costs one more.
        Assert.Equal(new long[] { 4, 4, 5 }, marks.Select(m => m.Frame));
        Assert.All(marks, m => Assert.True(m.InStep));
        Assert.All(marks, m => Assert.Equal(Environment.CurrentManagedThreadId, m.Thread));
    }

    [Theory]
    [InlineData(false, 1f, 30L)]
    [InlineData(false, 0.5f, 60L)]
    [InlineData(false, 0f, -1L)]
    [InlineData(true, 0f, 30L)]
    [InlineData(true, 0.5f, 30L)]
    public void Delays_count_scaled_or_real_time(bool realTime, float timeScale, long expectedFrame)
    {
        var world = new World();
        world.Clock.TimeScale = timeScale;
        long resumedAt = -1;
        async Task Routine()
        {
            await world.MainThread.Delay(0.5f, realTime: realTime);
            resumedAt = world.Clock.FrameCount;
        }

        _ = Routine();
        // The limit of 200 ends the case with time scale 0, where a scaled delay never falls due
        // and resumedAt keeps its -1.
        for (var i = 0; i < 200 && resumedAt < 0; i++)
        {
            world.Step(Frame);
        }

        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void Cancelling_from_another_thread_throws_inside_the_next_Step_on_the_main_thread()
    {
        var world = new World();
        using var cts = new CancellationTokenSource();
        Mark? caught = null;
        var reachedEnd = false;
        async Task Routine()
        {
            try
            {
                // Ten seconds is far beyond the three frames stepped here, so only the
                // cancellation can end the wait.
                await world.MainThread.Delay(10f, token: cts.Token);
                reachedEnd = true;
            }
            catch (OperationCanceledException)
            {
                caught = MarkOf(world, "cancelled");
                // Passing the exception on is what makes the task end as cancelled; swallowed, it
                // would count as completed.
                throw;
            }
        }
        var task = Routine();
        Step(world, 2);

        var canceller = new Thread(cts.Cancel);
        canceller.Start();
        // Waits until Cancel has returned, so the null check that follows shows that the routine
        // was not resumed on the cancelling thread.
        canceller.Join();
        Assert.Null(caught);

        world.Step(Frame);

        Assert.NotNull(caught);
        Assert.Equal(3, caught.Value.Frame);
        Assert.True(caught.Value.InStep);
        Assert.Equal(Environment.CurrentManagedThreadId, caught.Value.Thread);
        Assert.False(reachedEnd);
        Assert.True(task.IsCanceled);
        // The cancelled delay is gone from the queue and does not wait out its ten seconds.
        Assert.Equal(0, world.MainThread.PendingCount);
    }

    [Fact]
    public void Pool_preparation_pauses_after_every_three_copies_and_stops_when_its_owner_is_destroyed()
    {
        var world = new World();
        var owner = world.CreateObject("player").AddComponent<Host>();
        var copiesByFrame = new List<long>();
        async Task Prepare(CancellationToken token)
        {
            for (var i = 0; i < 12; i++)
            {
                copiesByFrame.Add(world.Clock.FrameCount);
                // True for i = 2, 5, 8 and 11, that is, after each third copy.
                if (i % 3 == 2)
                {
                    await world.MainThread.Delay(0.02f, token: token);
                }
            }
        }
        Task? task = null;
        owner.OnStart = h =>
        {
            task = Prepare(world.MainThread.DestroyToken(h));
            // Observing reports failures as errors, but the cancellation that ends this task is
            // not one: the error count stays 0.
            world.MainThread.Observe(task, h);
        };

        Step(world, 5);
        // Takes effect at the end of frame 6, and the fourth batch was due in frame 7, so 9 of the
        // 12 copies are made.
        world.Destroy(owner.Owner);
        Step(world, 10);

        // 20 ms is a little over one frame at 60 fps, so each batch of three lands two frames after the last.
        Assert.Equal(new long[] { 1, 1, 1, 3, 3, 3, 5, 5, 5 }, copiesByFrame);
        Assert.True(task!.IsCanceled);
        Assert.Equal(0, world.ErrorCount);
    }

    [Fact]
    public void A_faulted_routine_that_is_observed_is_reported()
    {
        var world = new World();
        var owner = world.CreateObject("host").AddComponent<Host>();
        async Task Failing()
        {
            // Lets the call return a task still running, so the failure comes in frame 1, after
            // Observe has been given the task.
            await world.MainThread.Yield();
            throw new InvalidOperationException("pool broke");
        }

        world.MainThread.Observe(Failing(), owner);
        Step(world, 2);

        Assert.Equal(1, world.ErrorCount);
    }

    [Fact]
    public void An_awaitable_can_be_awaited_only_once()
    {
        var world = new World();
        var awaitable = world.MainThread.Delay(0.1f);
        var awaiter = awaitable.GetAwaiter();
        // Registering a continuation uses up the awaitable, even though its delay has not passed
        // yet.
        awaiter.OnCompleted(() => { });

        Assert.Throws<InvalidOperationException>(() => awaitable.GetAwaiter().OnCompleted(() => { }));
        // A negative delay is refused by the call itself, before anything is awaited.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.MainThread.Delay(-1f));
    }
}
