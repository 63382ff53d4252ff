namespace Furrow.Platform.Timing;

/// <summary>
/// Frame times are floats summed into doubles, so 60 frames of 1/60 s can land a hair short of 1 s.
/// Every wait treats "due within this much" as due, so a 1 s wait at 60 fps is exactly 60 frames.
/// </summary>
internal static class TimeTolerance
{
    public const double Seconds = 1e-5;
}
