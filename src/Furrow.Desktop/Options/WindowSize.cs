/*
 * Parses and prints window sizes, holding parsed ones to at least 320x240 and at most 16384 a
 * side. The constructor applies no limits itself, so they are enforced only in TryParse.
 */
using System.Globalization;

namespace Furrow.Desktop.Options;

/// <summary>A window size in pixels, written "WxH" on the command line (for example 1280x720).</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public const int MinWidth = 320;
    public const int MinHeight = 240;
    public const int MaxSide = 16384;

    public static readonly WindowSize Default = new(1280, 720);

    public static bool TryParse(string? text, out WindowSize size, out string error)
    {
        // A failed parse leaves 0x0 here, not Default.
        size = default;
        var parts = (text ?? string.Empty).Trim().Split('x', 'X');
        // Exactly two digit-only parts pass: "1280x720x2" splits into three, and "1280 x 720"
        // fails because NumberStyles.None refuses the inner spaces.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            error = $"'{text}' is not a window size; write it as WIDTHxHEIGHT, for example 1280x720.";
            return false;
        }
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide)
        {
            error = $"window size {w}x{h} is out of range; width and height must be at least {MinWidth}x{MinHeight} and at most {MaxSide}.";
            return false;
        }
        size = new WindowSize(w, h);
        error = string.Empty;
        return true;
    }

    public override string ToString() => $"{Width}x{Height}";
}
