using System.Globalization;

namespace Furrow.Desktop.Tools;

/// <summary>
/// A bot time bound of <c>--generate-bots</c>: seconds ("12.5"), or a multiple of each entry's par time
/// ("0.8x"), so one command gives every level times around its own par.
/// </summary>
public readonly record struct BotTime(float Value, bool TimesPar)
{
    /// <summary>The bound for an entry whose par time is <paramref name="par"/>.</summary>
    public float For(float par) => TimesPar ? Value * par : Value;

    public override string ToString() =>
        Value.ToString(CultureInfo.InvariantCulture) + (TimesPar ? "x" : string.Empty);

    public static bool TryParse(string? text, string option, out BotTime time, out string? problem)
    {
        time = default;
        problem = null;
        var token = text?.Trim() ?? string.Empty;
        var timesPar = token.EndsWith('x') || token.EndsWith('X');
        var number = timesPar ? token[..^1] : token;
        if (!float.TryParse(number, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            problem = $"{option} needs seconds (like 12.5) or a multiple of the par time (like 0.8x), got '{text}'.";
            return false;
        }
        if (value < 0f || value > 100_000f)
        {
            problem = $"{option} must be between 0 and 100000, got {token}.";
            return false;
        }
        time = new BotTime(value, timesPar);
        return true;
    }
}
