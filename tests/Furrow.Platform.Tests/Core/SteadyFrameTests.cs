/*
 * Steps a world of 200 counting components and requires that, once warmed up, the frames allocate
 * no managed memory while every component is still updated.
 */
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Core;

public sealed class SteadyFrameTests
{
    private sealed class Ticker : Component
    {
        public int Ticks;

        protected internal override void Update() => Ticks++;

        protected internal override void LateUpdate() => Ticks++;
    }

    [Fact]
    public void Steady_frames_allocate_nothing_in_the_engine_loop()
    {
        var world = new World(seed: 3);
        var tickers = new List<Ticker>();
        for (var g = 0; g < 10; g++)
        {
            var group = world.CreateObject("g" + g);
            for (var i = 0; i < 20; i++)
            {
                tickers.Add(world.CreateObject("o" + i, group).AddComponent<Ticker>());
            }
        }
        // These first frames absorb one-time allocations, such as buffers growing, before the
        // measurement starts.
        for (var i = 0; i < 30; i++)
        {
            world.Step(1f / 60f);
        }

        // Counts this thread's allocations only, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            world.Step(1f / 60f);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 30 warm-up and 120 measured frames, each with one Update and one LateUpdate: 150 × 2 =
        // 300.
        Assert.All(tickers, t => Assert.Equal(300, t.Ticks));
    }
}
