using System.Globalization;
using System.Text.Json;

namespace Furrow.Platform.Storage;

/// <summary>
/// The one shape of a JSON syntax error in a file the player or designer gave us:
/// <c>prefs.json: line 3, column 14, at Levels[0]: not valid JSON: 'x' is an invalid start of a value.</c>
/// Lines and columns count from 1 (the reader's count from 0), the object path is named where the reader
/// knows one, and the reader's own "LineNumber: 0 | BytePositionInLine: 14" tail is left out.
/// </summary>
public static class JsonFileError
{
    /// <summary>The whole message for <paramref name="file"/>, ending in one full stop.</summary>
    public static string Describe(string file, JsonException error)
    {
        ArgumentNullException.ThrowIfNull(file);
        return $"{file}: {Locate(error)}.";
    }

    /// <summary>The message without the file and without a closing full stop, for a caller that names the file itself.</summary>
    public static string Locate(JsonException error)
    {
        ArgumentNullException.ThrowIfNull(error);
        var c = CultureInfo.InvariantCulture;
        var where = new List<string>(3);
        if (error.LineNumber is { } line)
        {
            where.Add(string.Create(c, $"line {line + 1}"));
        }
        if (error.BytePositionInLine is { } column)
        {
            where.Add(string.Create(c, $"column {column + 1}"));
        }
        if (ObjectPath(error.Path) is { } path)
        {
            where.Add("at " + path);
        }
        var problem = "not valid JSON: " + Problem(error.Message);
        return where.Count == 0 ? problem : string.Join(", ", where) + ": " + problem;
    }

    /// <summary><paramref name="text"/> with exactly one full stop at its end.</summary>
    public static string Sentence(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.TrimEnd().TrimEnd('.').TrimEnd() + ".";
    }

    // The reader appends " Path: $.a | LineNumber: 0 | BytePositionInLine: 14." to what went wrong.
    private static string Problem(string message)
    {
        var cut = message.Length;
        foreach (var tail in (ReadOnlySpan<string>)[" Path: ", " LineNumber: ", " BytePositionInLine: "])
        {
            var at = message.IndexOf(tail, StringComparison.Ordinal);
            if (at >= 0 && at < cut)
            {
                cut = at;
            }
        }
        var problem = message[..cut].TrimEnd().TrimEnd('.').TrimEnd();
        return problem.Length == 0 ? "the text cannot be read" : problem;
    }

    // "$.Levels[0].Par" is shown as "Levels[0].Par"; the root alone names no object.
    private static string? ObjectPath(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        var shown = path.StartsWith('$') ? path[1..].TrimStart('.') : path;
        return shown.Length == 0 ? null : shown;
    }
}
