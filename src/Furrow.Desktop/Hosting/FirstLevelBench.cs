using System.Globalization;
using Furrow.Desktop.Rendering;
using Furrow.Game.Flow;
using Furrow.Platform.Scenes;

namespace Furrow.Desktop.Hosting;

/// <summary>
/// The first-level stutter measure (--first-level-bench): the first <see cref="FramesPerPass"/> frames (10 s of
/// fixed 1/60 s steps) of the level, counted from the frame after it has loaded, in this fresh process (cold:
/// code still to compile, textures and meshes still to make), then the same level reloaded and played the same
/// way again (warm). One line per pass and the ratio of the p99s: what a player feels as first-level stutter
/// is the cold pass's long frames against the warm pass's. Each line also counts the methods the JIT compiled
/// during the pass and the time it took, in all and on the frame loop's own thread (where a compile holds up
/// the frame; the rest is the runtime re-compiling hot code in the background): unlike frame times, the
/// counts do not depend on how busy the machine is.
/// </summary>
internal sealed class FirstLevelBench
{
    public const int FramesPerPass = 600;

    private readonly GameHost _host;
    private readonly TextWriter _output;
    private readonly FrameStats _cold = new();
    private readonly FrameStats _warm = new();
    private Phase _phase = Phase.WaitingForCold;
    // The level root of the cold pass: the warm pass starts once a new root of the reloaded level is in.
    private object? _coldRoot;
    private (long Methods, TimeSpan Time, long MainMethods, TimeSpan MainTime) _jitAtStart;
    private (long Methods, TimeSpan Time, long MainMethods, TimeSpan MainTime) _coldJit;
    private (long Methods, TimeSpan Time, long MainMethods, TimeSpan MainTime) _warmJit;

    public FirstLevelBench(GameHost host, TextWriter output)
    {
        _host = host;
        _output = output;
    }

    private enum Phase
    {
        WaitingForCold,
        Cold,
        WaitingForWarm,
        Warm,
        Done,
    }

    public bool Done => _phase == Phase.Done;

    /// <summary>Takes the frame just drawn, <paramref name="frameMs"/> long with <paramref name="stepMs"/> of it stepping the world.</summary>
    public void AfterFrame(double frameMs, double stepMs, double submitMs, int drawCalls, int vertices)
    {
        var manager = GameManager.Instance;
        var root = manager is { isLoading: false } && manager.currentLevel?.reference.Exists() == true ? manager.currentLevel.reference : null;
        switch (_phase)
        {
            case Phase.WaitingForCold when root is not null:
                _coldRoot = root;
                _jitAtStart = Jit();
                _phase = Phase.Cold;
                break;
            case Phase.Cold:
                _cold.Add(frameMs, stepMs, submitMs, drawCalls, vertices);
                if (_cold.Frames == FramesPerPass)
                {
                    _coldJit = Since(_jitAtStart);
                    _host.ReplayLevel();
                    _phase = Phase.WaitingForWarm;
                }
                break;
            case Phase.WaitingForWarm when root is not null && !ReferenceEquals(root, _coldRoot):
                _jitAtStart = Jit();
                _phase = Phase.Warm;
                break;
            case Phase.Warm:
                _warm.Add(frameMs, stepMs, submitMs, drawCalls, vertices);
                if (_warm.Frames == FramesPerPass)
                {
                    _warmJit = Since(_jitAtStart);
                    Report();
                    _phase = Phase.Done;
                }
                break;
        }
    }

    private void Report()
    {
        _output.WriteLine(Line("cold", _cold, _coldJit));
        _output.WriteLine(Line("warm", _warm, _warmJit));
        var warm = _warm.Percentile(99);
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"firstlevel cold_over_warm_p99={(warm > 0 ? _cold.Percentile(99) / warm : 0):0.00}"));
    }

    // Read on the frame loop's thread, so "current thread" is that thread.
    private static (long Methods, TimeSpan Time, long MainMethods, TimeSpan MainTime) Jit() =>
        (System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime(),
         System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true));

    private static (long Methods, TimeSpan Time, long MainMethods, TimeSpan MainTime) Since((long Methods, TimeSpan Time, long MainMethods, TimeSpan MainTime) start)
    {
        var now = Jit();
        return (now.Methods - start.Methods, now.Time - start.Time, now.MainMethods - start.MainMethods, now.MainTime - start.MainTime);
    }

    private static string Line(string pass, FrameStats stats, (long Methods, TimeSpan Time, long MainMethods, TimeSpan MainTime) jit) => string.Create(
        CultureInfo.InvariantCulture,
        $"firstlevel pass={pass} frames={stats.Frames} frame_ms_p50={stats.Percentile(50):0.00} frame_ms_p95={stats.Percentile(95):0.00} frame_ms_p99={stats.Percentile(99):0.00} frame_ms_max={stats.Percentile(100):0.00} jit_methods={jit.Methods} jit_ms={jit.Time.TotalMilliseconds:0} jit_main_methods={jit.MainMethods} jit_main_ms={jit.MainTime.TotalMilliseconds:0}");
}
