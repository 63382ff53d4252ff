/*
 * Turns the text of --entries into a span of catalogue positions. A null Last leaves the end open
 * until LastFor is told the number of entries, so the text can be parsed before the catalogue's
 * size is known.
 */
using System.Globalization;

namespace Furrow.Desktop.Options;

/// <summary>The catalogue entries <c>--generate-bots</c> rewrites: all of them, one ("3") or a range ("0-6", both ends included).</summary>
public readonly record struct BotEntryRange(int First, int? Last)
{
    public static readonly BotEntryRange All = new(0, null);

    /// <summary>The last position of a catalogue of <paramref name="count"/> entries that the range takes.</summary>
    public int LastFor(int count) => Last ?? count - 1;

    /// <summary>
    /// A single position prints as a range: 3 gives "3-3", which TryParse reads back to the same
    /// value.
    /// </summary>
    public override string ToString() => Last is null && First == 0 ? "all" : $"{First}-{Last}";

    public static bool TryParse(string? text, out BotEntryRange range, out string? problem)
    {
        // A failed parse leaves All here, so callers must test the result before using the range.
        range = All;
        problem = null;
        var token = text?.Trim() ?? string.Empty;
        if (token == "all")
        {
            return true;
        }
        // Without a dash the token serves as both ends: "3" becomes 3 to 3. NumberStyles.None
        // takes digits only, so "-3", "5-" and "1-2-3" all fail below.
        var dash = token.IndexOf('-', StringComparison.Ordinal);
        var firstText = dash < 0 ? token : token[..dash];
        var lastText = dash < 0 ? token : token[(dash + 1)..];
        if (!int.TryParse(firstText, NumberStyles.None, CultureInfo.InvariantCulture, out var first)
            || !int.TryParse(lastText, NumberStyles.None, CultureInfo.InvariantCulture, out var last))
        {
            problem = $"--entries needs 'all', a catalogue position (like 3) or a range (like 0-6), got '{text}'.";
            return false;
        }
        if (last < first)
        {
            problem = $"--entries {token}: the range ends before it starts.";
            return false;
        }
        range = new BotEntryRange(first, last);
        return true;
    }
}
