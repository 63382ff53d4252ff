using System.Globalization;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Frame times and the 3D pass's draw calls and vertices over a run, summed up as one line for the render
/// benchmark (--fps-report): where the frame goes, not just how many there were.
/// </summary>
internal sealed class FrameStats
{
    private readonly List<double> _frameMs = new();
    private double _stepMs;
    private double _submitMs;
    private long _drawCalls;
    private long _vertices;

    public int Frames => _frameMs.Count;

    /// <summary>One frame: its whole time, the part spent stepping the world and the part spent handing the draws to GL.</summary>
    public void Add(double frameMs, double stepMs, double submitMs, int drawCalls, int vertices)
    {
        _frameMs.Add(frameMs);
        _stepMs += stepMs;
        _submitMs += submitMs;
        _drawCalls += drawCalls;
        _vertices += vertices;
    }

    /// <summary>The frame time below which <paramref name="percent"/> of the frames fall (nearest rank).</summary>
    public double Percentile(double percent)
    {
        if (_frameMs.Count == 0)
        {
            return 0;
        }
        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public double Fps
    {
        get
        {
            var total = _frameMs.Sum();
            return total > 0 ? _frameMs.Count * 1000.0 / total : 0;
        }
    }

    public double DrawCallsPerFrame => _frameMs.Count > 0 ? (double)_drawCalls / _frameMs.Count : 0;

    public double VerticesPerFrame => _frameMs.Count > 0 ? (double)_vertices / _frameMs.Count : 0;

    public string Line(string extra) => string.Create(
        CultureInfo.InvariantCulture,
        $"render frames={Frames} fps={Fps:0.0} frame_ms_p50={Percentile(50):0.00} frame_ms_p95={Percentile(95):0.00} frame_ms_p99={Percentile(99):0.00} draw_calls_per_frame={DrawCallsPerFrame:0.0} vertices_per_frame={VerticesPerFrame:0} step_ms_mean={Mean(_stepMs):0.00} submit_ms_mean={Mean(_submitMs):0.00} {extra}");

    private double Mean(double total) => _frameMs.Count > 0 ? total / _frameMs.Count : 0;
}
