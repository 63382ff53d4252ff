using System.Text.Json;
using Furrow.Platform.Storage;
using Furrow.Platform.Timing;

namespace Furrow.Game.Leaderboards;

/// <summary>
/// The names bots are given, read from a text of the form <c>{"Names": ["...", ...]}</c>, and the queue
/// that deals them out in a shuffled order.
/// </summary>
public sealed class BotsNames
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    public string[] Names = [];

    private readonly Queue<string> _queueNames = new();

    /// <summary>Names still to be dealt.</summary>
    public int Remaining => _queueNames.Count;

    /// <summary>How many different names the text holds: a name given twice names one bot.</summary>
    public int DistinctCount => Names.Distinct(StringComparer.Ordinal).Count();

    /// <summary>Reads a names text; a text that is not the object described gets a <see cref="FormatException"/> saying what is wrong.</summary>
    public static BotsNames Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            throw new FormatException(JsonFileError.Locate(e), e);
        }
        using (document)
        {
            var top = document.RootElement;
            if (JsonText.FindUndecodable(top) is { } fault)
            {
                throw new FormatException($"{fault.PathText}: {fault.Problem}");
            }
            if (top.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("a names text is an object {\"Names\": [\"...\", ...]}");
            }
            if (!top.TryGetProperty("Names", out var list))
            {
                throw new FormatException("it has no \"Names\" key (a names text is an object {\"Names\": [\"...\", ...]})");
            }
            if (list.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("\"Names\" must be an array of strings");
            }
            var names = new List<string>();
            var i = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String)
                {
                    throw new FormatException($"Names[{i}] is not a string");
                }
                var name = item.GetString()!;
                var clean = PlayerNameRules.Clean(name);
                if (clean.Length == 0)
                {
                    throw new FormatException($"Names[{i}] is empty");
                }
                if (clean != name)
                {
                    throw new FormatException($"Names[{i}] \"{clean}\" is not a name a player could have (at most {PlayerNameRules.MaxLength} characters, no control characters, no spaces at its ends)");
                }
                names.Add(name);
                i++;
            }
            if (names.Count == 0)
            {
                throw new FormatException("\"Names\" is empty");
            }
            return new BotsNames { Names = names.ToArray() };
        }
    }

    /// <summary>Shuffles the names into the queue with keys drawn from <paramref name="random"/>.</summary>
    public void PrebareNames(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        PrebareNames(() => random.Range(0, int.MaxValue));
    }

    /// <summary>
    /// Orders the names by one non-negative key each (equal keys keep list order) and queues them; a name
    /// given twice is queued once, so no two bots of a level share it.
    /// </summary>
    public void PrebareNames(Func<int> nextKey)
    {
        ArgumentNullException.ThrowIfNull(nextKey);
        var distinct = Names.Distinct(StringComparer.Ordinal).ToArray();
        var keyed = new (int Key, string Name)[distinct.Length];
        for (var i = 0; i < distinct.Length; i++)
        {
            keyed[i] = (nextKey(), distinct[i]);
        }
        _queueNames.Clear();
        foreach (var (_, name) in keyed.OrderBy(k => k.Key))
        {
            _queueNames.Enqueue(name);
        }
    }

    /// <summary>The next name of the shuffle.</summary>
    public string getRandomName()
    {
        if (_queueNames.Count == 0)
        {
            throw new InvalidOperationException("No bot name is left: more bots were asked for than the names text holds.");
        }
        return _queueNames.Dequeue();
    }
}
