/*
 * Pins down when coroutines resume, what ends them and what they allocate per frame. NewHost gives
 * a test its own world with one Host component; the test starts iterator methods on it, steps the
 * world by frames of 1/60 s and then checks a journal, a counter or the handle's IsDone.
 * StartCoroutine runs a routine up to its first yield before it returns, and the later parts run
 * from the world's step, after Update. A routine started before the first step, at frame 0,
 * resumes on a frame whose number equals the frames it waited.
 */
using System.Collections;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Scenes;
using Furrow.Platform.Timing;

namespace Furrow.Platform.Tests.Scenes;

public sealed class CoroutineTests
{
    private const float Frame = 1f / 60f;

    private static (World World, Host Host) NewHost()
    {
        var world = new World();
        var host = world.CreateObject("host").AddComponent<Host>();
        return (world, host);
    }

    private static void Step(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }

    /// <summary>
    /// At 1/60 s a frame, 0.5 s is 30 frames; at half speed the scaled clock needs 60, and at scale
    /// 0 it stands still, so the wait does not end. The realtime wait ignores the scale. A zero
    /// wait and a null both resume on the next frame, null even at scale 0.
    /// </summary>
    public static TheoryData<string, float, long> WaitTable => new()
    {
        // wait, time scale, frame on which the coroutine resumes (-1: not within 200 frames)
        { "scaled 0.5", 1f, 30 },
        { "scaled 0.5", 0.5f, 60 },
        { "scaled 0.5", 0f, -1 },
        { "realtime 0.5", 1f, 30 },
        { "realtime 0.5", 0.5f, 30 },
        { "realtime 0.5", 0f, 30 },
        { "scaled 0", 1f, 1 },
        { "null", 0f, 1 },
        { "until frame 7", 1f, 7 },
    };

    [Theory]
    [MemberData(nameof(WaitTable))]
    public void Waits_resume_on_the_frame_their_clock_says(string wait, float timeScale, long expectedFrame)
    {
        var (world, host) = NewHost();
        world.Clock.TimeScale = timeScale;
        // -1 means not resumed yet: it keeps the loop below going and is also the expected value
        // for a wait that outlasts 200 frames.
        long resumedAt = -1;
        object? Yielded() => wait switch
        {
            "scaled 0.5" => new WaitForSeconds(0.5f),
            "realtime 0.5" => new WaitForSecondsRealtime(0.5f),
            "scaled 0" => new WaitForSeconds(0f),
            "until frame 7" => new WaitUntil(() => world.Clock.FrameCount >= 7),
            _ => null,
        };
        IEnumerator Routine()
        {
            yield return Yielded();
            resumedAt = world.Clock.FrameCount;
        }

        host.StartCoroutine(Routine());
        for (var i = 0; i < 200 && resumedAt < 0; i++)
        {
            world.Step(Frame);
        }

        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void First_step_runs_inside_StartCoroutine_and_later_steps_after_Update()
    {
        var (world, host) = NewHost();
        var journal = new List<string>();
        IEnumerator Routine()
        {
            while (true)
            {
                journal.Add($"C{world.Clock.FrameCount}");
                yield return null;
            }
        }
        host.OnUpdate = h =>
        {
            journal.Add($"U{world.Clock.FrameCount}");
            if (world.Clock.FrameCount == 1)
            {
                h.StartCoroutine(Routine());
                journal.Add("after start");
            }
        };

        Step(world, 3);

        // C1 before "after start" shows the first part running inside the call. C1 appears once,
        // so a coroutine started in Update is not advanced again in the same frame.
        Assert.Equal(new[] { "U1", "C1", "after start", "U2", "C2", "U3", "C3" }, journal);
    }

    [Fact]
    public void Nested_enumerators_run_as_calls_and_yielded_coroutines_are_waited_for()
    {
        var (world, host) = NewHost();
        var journal = new List<string>();
        void Log(string what) => journal.Add($"{what}@{world.Clock.FrameCount}");
        IEnumerator Child(string name)
        {
            Log(name + "0");
            yield return null;
            Log(name + "1");
        }
        IEnumerator Parent()
        {
            Log("p0");
            // The bare enumerator has no handle and runs as part of the parent; the child started
            // below is a coroutine of its own, which the parent waits for through its handle.
            yield return Child("a");
            Log("p1");
            yield return host.StartCoroutine(Child("b"));
            Log("p2");
        }

        var parent = host.StartCoroutine(Parent());
        Step(world, 4);

        // The nested call goes on in the same step when it ends; a waited-for coroutine is seen done a frame later.
        Assert.Equal(new[] { "p0@0", "a0@0", "a1@1", "p1@1", "b0@1", "b1@2", "p2@3" }, journal);
        Assert.True(parent.IsDone);
        Assert.Equal(0, world.Coroutines.RunningCount);
    }

    // Destroy waits for the end of the next frame, so the coroutine still resumes once in that frame.
    [Theory]
    [InlineData("destroy", true, 4)]
    [InlineData("destroy at once", true, 3)]
    [InlineData("deactivate", true, 3)]
    [InlineData("deactivate parent", true, 3)]
    [InlineData("deactivate and reactivate between frames", true, 3)]
    [InlineData("disable component", false, 6)]
    public void Coroutines_end_with_their_owner_but_not_when_it_is_only_disabled(string action, bool stops, int expectedResumes)
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var obj = world.CreateObject("obj", parent);
        var host = obj.AddComponent<Host>();
        var resumes = 0;
        var cleanedUp = false;
        IEnumerator Routine()
        {
            // The loop does not end by itself, and an iterator abandoned at a yield runs its
            // finally block only when its enumerator is disposed. cleanedUp therefore shows that
            // ending a coroutine disposes it.
            try
            {
                while (true)
                {
                    yield return null;
                    resumes++;
                }
            }
            finally
            {
                cleanedUp = true;
            }
        }
        var handle = host.StartCoroutine(Routine());
        Step(world, 3);
        Assert.Equal(3, resumes);

        switch (action)
        {
            case "destroy": world.Destroy(obj); break;
            case "destroy at once": world.DestroyImmediate(obj); break;
            case "deactivate": obj.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            // No frame passes between the two calls, yet the coroutine is gone: switching the
            // object back on does not revive it.
            case "deactivate and reactivate between frames": obj.SetActive(false); obj.SetActive(true); break;
            case "disable component": host.Enabled = false; break;
        }
        Step(world, 3);

        Assert.Equal(stops, handle.IsDone);
        Assert.Equal(stops, cleanedUp);
        // Three resumes came before the action and three frames follow it: 3 means none
        // afterwards, 4 one last resume, 6 that the coroutine went on undisturbed.
        Assert.Equal(expectedResumes, resumes);
    }

    [Fact]
    public void An_exception_is_reported_and_ends_only_its_own_coroutine()
    {
        var (world, host) = NewHost();
        var sink = new MemoryLogSink();
        world.Log.AddSink(sink);
        var survivorResumes = 0;
        IEnumerator Failing()
        {
            // Yielding first moves the throw out of StartCoroutine and into a later frame's step.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        IEnumerator Survivor()
        {
            while (true)
            {
                yield return null;
                survivorResumes++;
            }
        }

        var failing = host.StartCoroutine(Failing());
        var survivor = host.StartCoroutine(Survivor());
        Step(world, 5);

        Assert.True(failing.IsDone);
        Assert.False(survivor.IsDone);
        // Five resumes in five frames: the survivor lost nothing in the frame where the other one
        // threw.
        Assert.Equal(5, survivorResumes);
        Assert.Equal(1, world.ErrorCount);
        Assert.True(sink.Contains("Host.coroutine on 'host'"));
        Assert.True(sink.Contains("boom"));
    }

    [Fact]
    public void A_coroutine_can_stop_itself_and_others_by_handle()
    {
        var (world, host) = NewHost();
        Coroutine? self = null;
        var afterStop = false;
        IEnumerator StopsItself()
        {
            // self is assigned only when StartCoroutine returns, so the routine has to yield once
            // before it can use its own handle.
            yield return null;
            host.StopCoroutine(self);
            afterStop = true;
            yield return null;
            // Runs only if the stopped routine is resumed once more, which would make the final
            // check on afterStop fail.
            afterStop = false;
        }
        IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
            }
        }

        self = host.StartCoroutine(StopsItself());
        var other = host.StartCoroutine(Forever());
        host.StopCoroutine(other);
        Step(world, 3);

        // Stopping takes effect when the current step returns: the rest of that step still ran.
        Assert.True(afterStop);
        Assert.True(self.IsDone);
        Assert.True(other.IsDone);
        Assert.Equal(0, world.Coroutines.RunningCount);
    }

    [Fact]
    public void Starting_on_an_inactive_object_runs_nothing_and_warns()
    {
        var (world, host) = NewHost();
        var sink = new MemoryLogSink();
        world.Log.AddSink(sink);
        host.Owner.SetActive(false);
        var ran = false;
        IEnumerator Routine()
        {
            ran = true;
            yield break;
        }

        var handle = host.StartCoroutine(Routine());

        // The caller gets a handle that is already done, and not even the part before the first
        // yield has run.
        Assert.True(handle.IsDone);
        Assert.False(ran);
        Assert.True(sink.Contains("not active"));
    }

    [Fact]
    public void A_running_null_loop_allocates_nothing_per_frame()
    {
        var (world, host) = NewHost();
        var resumes = 0;
        IEnumerator Loop()
        {
            while (true)
            {
                resumes++;
                yield return null;
            }
        }
        // One object serves 50 coroutines, because a new wait at each yield would be an allocation
        // of the test's own. At 0.05 s it falls due about every three frames, so the windows cover
        // resuming as well as waiting.
        var cachedWait = new WaitForSeconds(0.05f);
        IEnumerator CachedWaitLoop()
        {
            while (true)
            {
                yield return cachedWait;
            }
        }
        for (var i = 0; i < 50; i++)
        {
            host.StartCoroutine(Loop());
            host.StartCoroutine(CachedWaitLoop());
        }
        // Drive the scheduler alone so that nothing else in the frame is measured.
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // The clock moves first, so that the scheduler sees the new time when it decides
                // which waits are over.
                world.Clock.Advance(Frame);
                world.Coroutines.Advance();
            }
        }
        // Warm-up, so that first-time allocations can fall before the measured windows.
        Frames(10);
        // Code still on its first JIT tier can allocate while it is promoted (seen once in a full parallel
        // run), so one window may show bytes the scheduler never asks for; a real per-frame allocation shows
        // in every window.
        var windows = new long[5];
        for (var w = 0; w < windows.Length; w++)
        {
            // Counts this thread only, so tests running in parallel do not add to it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frames(100);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // A Loop coroutine counts 1 in StartCoroutine, 10 in the warm-up and 5 x 100 in the
        // windows, which makes 511 for each of the 50.
        Assert.Equal(50 * 511, resumes);
        Assert.Contains(0L, windows);
    }
}
