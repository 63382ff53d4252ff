using System.Globalization;

namespace Furrow.Desktop.Options;

/// <summary>
/// A bot time bound of <c>--generate-bots</c>: seconds ("12.5"), a multiple of each entry's par time
/// ("0.8x"), or a multiple of the entry's designed route as the level check measures it ("1.05r"), so one
/// command gives every level times around what a player can reach there.
/// </summary>
public readonly record struct BotTime(float Value, BotTimeUnit Unit)
{
    /// <summary>True when the bound needs the entry's measured route time.</summary>
    public bool TimesRoute => Unit == BotTimeUnit.TimesRoute;

    /// <summary>The bound for an entry whose par time is <paramref name="par"/> and whose designed route wins in <paramref name="route"/> seconds.</summary>
    public float For(float par, float route = 0f) => Unit switch
    {
        BotTimeUnit.TimesPar => Value * par,
        BotTimeUnit.TimesRoute => Value * route,
        _ => Value,
    };

    public override string ToString() =>
        Value.ToString(CultureInfo.InvariantCulture) + Unit switch
        {
            BotTimeUnit.TimesPar => "x",
            BotTimeUnit.TimesRoute => "r",
            _ => string.Empty,
        };

    public static bool TryParse(string? text, string option, out BotTime time, out string? problem)
    {
        time = default;
        problem = null;
        var token = text?.Trim() ?? string.Empty;
        var unit = token.EndsWith('x') || token.EndsWith('X') ? BotTimeUnit.TimesPar
            : token.EndsWith('r') || token.EndsWith('R') ? BotTimeUnit.TimesRoute
            : BotTimeUnit.Seconds;
        var number = unit == BotTimeUnit.Seconds ? token : token[..^1];
        if (!float.TryParse(number, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            problem = $"{option} needs seconds (like 12.5), a multiple of the par time (like 0.8x) or of the designed route's time (like 1.05r), got '{text}'.";
            return false;
        }
        if (value < 0f || value > 100_000f)
        {
            problem = $"{option} must be between 0 and 100000, got {token}.";
            return false;
        }
        if (unit == BotTimeUnit.TimesRoute && value < 1f)
        {
            // The designed route is the best a player can do: a bot faster than it can never be beaten.
            problem = $"{option} {token} would make bots faster than the designed route; give 1r or more.";
            return false;
        }
        time = new BotTime(value, unit);
        return true;
    }
}
