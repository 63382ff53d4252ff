using System.Text;

namespace Furrow.Game.Leaderboards;

/// <summary>
/// What a player name may hold, wherever it comes from (the name field, or a stored file edited by hand):
/// no control or formatting characters, no broken surrogate halves, no leading or trailing spaces, and at
/// most <see cref="MaxLength"/> characters (whole characters: a pair is never cut in half).
/// </summary>
public static class PlayerNameRules
{
    public const int MaxLength = 16;

    /// <summary>The name as it may be stored and shown; empty when nothing usable is left.</summary>
    public static string Clean(string? input)
    {
        if (string.IsNullOrEmpty(input))
        {
            return string.Empty;
        }
        var builder = new StringBuilder(input.Length);
        var count = 0;
        // Decoding by runes replaces lone surrogates with U+FFFD, which is then dropped below.
        foreach (var rune in input.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || rune == Rune.ReplacementChar || Rune.GetUnicodeCategory(rune) is System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator)
            {
                continue;
            }
            if (count == MaxLength)
            {
                break;
            }
            builder.Append(rune.ToString());
            count++;
        }
        return builder.ToString().Trim();
    }
}
