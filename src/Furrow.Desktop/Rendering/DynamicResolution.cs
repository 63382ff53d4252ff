namespace Furrow.Desktop.Rendering;

/// <summary>
/// The share of the window's size the 3D scene is drawn at (the interface is always drawn at the window's
/// own size). Every <see cref="Window"/> frames it looks at their mean working time: above
/// <see cref="DropAboveMs"/> the scale steps down, never below the quality's floor; below
/// <see cref="RiseBelowMs"/> it steps back up to 1. The wide band between the two keeps it from see-sawing,
/// since one step changes the frame by much less than the band.
/// </summary>
internal sealed class DynamicResolution
{
    public const double BudgetMs = 1000.0 / 60.0;

    /// <summary>A mean frame over this (80% of the budget) leaves too little headroom for a spike: draw smaller.</summary>
    public const double DropAboveMs = BudgetMs * 0.8;

    /// <summary>A mean frame under this (half the budget) has room for more pixels: draw larger.</summary>
    public const double RiseBelowMs = BudgetMs * 0.5;

    /// <summary>Frames per decision: long enough that one slow frame does not move the scale.</summary>
    public const int Window = 12;

    // Whole twentieths, so the scale never drifts off its steps.
    private const int Steps = 20;

    private int _step = Steps;
    private double _sum;
    private int _count;

    /// <summary>When set, the scale stays at this value (tool runs that must draw the same picture every time).</summary>
    public float? Fixed { get; init; }

    public float Scale => Fixed ?? (float)_step / Steps;

    /// <summary>The pixels of a 1280x720 window: the scene size the first frames of a larger window start from.</summary>
    public const double StartPixels = 1280.0 * 720.0;

    /// <summary>
    /// Starts a window of <paramref name="width"/> x <paramref name="height"/> at the scale that draws about
    /// <see cref="StartPixels"/> (never above 1; the quality's floor applies at the first frame), so a large
    /// window does not spend its first second stepping down from full size; quick frames raise it from there.
    /// </summary>
    public void StartFor(int width, int height)
    {
        var pixels = Math.Max(1.0, (double)width * height);
        var share = Math.Min(1.0, Math.Sqrt(StartPixels / pixels));
        _step = Math.Clamp((int)Math.Floor((share * Steps) + 1e-6), 1, Steps);
    }

    /// <summary>Takes one frame's working time (without any wait for the frame cap) and the quality's floor.</summary>
    public void Add(double workMs, float floor)
    {
        var floorStep = (int)MathF.Ceiling(Math.Clamp(floor, 0.05f, 1f) * Steps - 1e-3f);
        // A new quality's floor applies at once.
        _step = Math.Max(_step, floorStep);
        _sum += workMs;
        _count++;
        if (_count < Window)
        {
            return;
        }
        var mean = _sum / _count;
        _sum = 0;
        _count = 0;
        if (mean > DropAboveMs)
        {
            _step = Math.Max(floorStep, _step - 1);
        }
        else if (mean < RiseBelowMs)
        {
            _step = Math.Min(Steps, _step + 1);
        }
    }
}
