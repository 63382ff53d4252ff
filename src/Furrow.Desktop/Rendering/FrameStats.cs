using System.Globalization;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Frame times and the 3D pass's draw calls and vertices over a run, summed up as one line for the render
/// benchmark (--fps-report): where the frame goes, not just how many there were.
/// </summary>
internal sealed class FrameStats
{
    private readonly List<double> _frameMs = new();
    private readonly List<double> _stepMs = new();
    private double _submitMs;
    private long _drawCalls;
    private long _vertices;
    private long _allocatedBytes;
    private double _renderScale;

    public int Frames => _frameMs.Count;

    /// <summary>One frame: its whole time, the part spent stepping the world and the part spent handing the draws to GL.</summary>
    public void Add(double frameMs, double stepMs, double submitMs, int drawCalls, int vertices, long allocatedBytes = 0, float renderScale = 1f)
    {
        _frameMs.Add(frameMs);
        _stepMs.Add(stepMs);
        _submitMs += submitMs;
        _drawCalls += drawCalls;
        _vertices += vertices;
        _allocatedBytes += allocatedBytes;
        _renderScale += renderScale;
    }

    /// <summary>The frame time below which <paramref name="percent"/> of the frames fall (nearest rank).</summary>
    public double Percentile(double percent) => Percentile(_frameMs, percent);

    /// <summary>The step time below which <paramref name="percent"/> of the frames fall (nearest rank).</summary>
    public double StepPercentile(double percent) => Percentile(_stepMs, percent);

    public double Fps
    {
        get
        {
            var total = _frameMs.Sum();
            return total > 0 ? _frameMs.Count * 1000.0 / total : 0;
        }
    }

    public double DrawCallsPerFrame => Mean(_drawCalls);

    public double VerticesPerFrame => Mean(_vertices);

    /// <summary>Managed bytes the frame loop's thread allocated per frame.</summary>
    public double AllocatedBytesPerFrame => Mean(_allocatedBytes);

    /// <summary>The mean share of the window's width the 3D scene was drawn at.</summary>
    public double RenderScale => _frameMs.Count > 0 ? _renderScale / _frameMs.Count : 1;

    public string Line(string extra) => string.Create(
        CultureInfo.InvariantCulture,
        $"render frames={Frames} fps={Fps:0.0} frame_ms_p50={Percentile(50):0.00} frame_ms_p95={Percentile(95):0.00} frame_ms_p99={Percentile(99):0.00} draw_calls_per_frame={DrawCallsPerFrame:0.0} vertices_per_frame={VerticesPerFrame:0} step_ms_mean={Mean(_stepMs.Sum()):0.00} submit_ms_mean={Mean(_submitMs):0.00} render_scale={RenderScale:0.00} {extra}");

    /// <summary>The crowds benchmark's line for one crowd of <paramref name="guys"/> against <paramref name="enemies"/>.</summary>
    public string CrowdLine(int guys, int enemies, string extra)
    {
        var fighters = guys + enemies;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"crowds n={guys} enemies={enemies} frames={Frames} step_ms_p50={StepPercentile(50):0.00} step_ms_p95={StepPercentile(95):0.00} frame_ms_p50={Percentile(50):0.00} frame_ms_p95={Percentile(95):0.00} frame_us_per_fighter={(fighters > 0 ? Percentile(50) * 1000.0 / fighters : 0):0.0} draw_calls_per_frame={DrawCallsPerFrame:0.0} vertices_per_frame={VerticesPerFrame:0} alloc_bytes_per_frame={AllocatedBytesPerFrame:0} render_scale={RenderScale:0.00} {extra}");
    }

    private static double Percentile(List<double> values, double percent)
    {
        if (values.Count == 0)
        {
            return 0;
        }
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private double Mean(double total) => _frameMs.Count > 0 ? total / _frameMs.Count : 0;
}
