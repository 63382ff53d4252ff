using System.Numerics;

namespace Furrow.Platform.Input;

/// <summary>What one pointer report did to its finger when the input phase took it.</summary>
public enum FingerReportKind
{
    Down,
    Move,
    Up,
}

/// <summary>
/// One pointer report as the input phase takes it (after feeds and the host have reported, after
/// coalescing): the finger, its screen position, and whether it pressed, moved (down or hovering) or lifted.
/// </summary>
public readonly record struct FingerReport(int Index, Vector2 Position, FingerReportKind Kind);
