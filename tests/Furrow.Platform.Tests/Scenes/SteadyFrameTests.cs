using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Scenes;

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
        for (var i = 0; i < 30; i++)
        {
            world.Step(1f / 60f);
        }

        // Code still on its first JIT tier can allocate while it is being promoted, so a window or two may
        // show bytes that the loop itself never asks for; a real per-frame allocation shows in every window.
        var windows = new long[5];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 24; i++)
            {
                world.Step(1f / 60f);
            }
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Contains(0L, windows);
        Assert.All(tickers, t => Assert.Equal(300, t.Ticks));
    }
}
