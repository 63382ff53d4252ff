using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Furrow.Game.Leaderboards;
using Furrow.Platform.Storage;

namespace Furrow.Game.Tools;

/// <summary>
/// The level catalogue of a main scene file, read for its bot lists: every entry's par time and where its
/// "fakePlayerScores" list stands in the file. <see cref="WithBots"/> gives the file with new lists in
/// those places and every other byte as it was (comments, layout, the other values), so a designer's file
/// survives the tool.
/// </summary>
public sealed class CatalogueBotsFile
{
    /// <summary>No main scene is anywhere near this long.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    private const string BotsKey = "fakePlayerScores";

    private readonly byte[] _bytes;
    private readonly List<Entry> _entries;

    private CatalogueBotsFile(string path, byte[] bytes, List<Entry> entries)
    {
        FilePath = path;
        _bytes = bytes;
        _entries = entries;
    }

    public string FilePath { get; }

    /// <summary>The number of catalogue entries.</summary>
    public int Count => _entries.Count;

    /// <summary>The par time of entry <paramref name="index"/> (1 s where the entry gives none).</summary>
    public float ParOf(int index) => _entries[index].Par;

    /// <summary>How many bots entry <paramref name="index"/> holds in the file now.</summary>
    public int BotCountOf(int index) => _entries[index].BotCount;

    /// <summary>Reads the catalogue of the file at <paramref name="path"/>.</summary>
    /// <exception cref="CatalogueFileException">The file cannot be read, is not JSON, or has no single catalogue (the message says which).</exception>
    public static CatalogueBotsFile Read(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(path, MaxBytes);
        }
        catch (FileNotFoundException)
        {
            throw new CatalogueFileException($"{path}: no such file");
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            throw new CatalogueFileException($"{path}: {e.Message}");
        }
        return Parse(path, bytes);
    }

    /// <summary>Reads a catalogue from the bytes of a main scene file (<paramref name="path"/> names it in messages).</summary>
    /// <exception cref="CatalogueFileException">Not JSON, or no single catalogue.</exception>
    public static CatalogueBotsFile Parse(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(bytes);
        if (SafeFile.FindInvalidUtf8(bytes) is { } where)
        {
            throw new CatalogueFileException($"{path}: {where}: not valid UTF-8 text");
        }
        var skip = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        // A string that is not text (a lone surrogate escape) would fail half-way through the reading below.
        var textOptions = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 };
        if (JsonText.FindUndecodable(bytes.AsMemory(skip), textOptions) is { } fault)
        {
            throw new CatalogueFileException($"{path}: {fault.PathText}: {fault.Problem}");
        }
        Node root;
        try
        {
            var reader = new Utf8JsonReader(bytes.AsSpan(skip), new JsonReaderOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                MaxDepth = 256,
            });
            if (!reader.Read())
            {
                throw new CatalogueFileException($"{path}: the file is empty");
            }
            root = ReadNode(ref reader, skip);
            if (reader.Read())
            {
                throw new CatalogueFileException($"{path}: more than one JSON value in the file");
            }
        }
        catch (JsonException e)
        {
            throw new CatalogueFileException(JsonFileError.Describe(path, e));
        }

        var managers = new List<Node>();
        FindManagers(root, managers);
        if (managers.Count == 0)
        {
            throw new CatalogueFileException($"{path}: no GameManager component with a \"Levels\" list");
        }
        if (managers.Count > 1)
        {
            throw new CatalogueFileException($"{path}: {managers.Count} GameManager components; the catalogue must be one");
        }
        var levels = managers[0].Get("Levels")!;
        if (levels.Kind != JsonTokenType.StartArray)
        {
            throw new CatalogueFileException($"{path}: \"Levels\" must be a list of entries");
        }
        var entries = new List<Entry>();
        for (var i = 0; i < levels.Items.Count; i++)
        {
            var item = levels.Items[i];
            if (item.Kind != JsonTokenType.StartObject)
            {
                throw new CatalogueFileException($"{path}: Levels[{i}] is not an entry object");
            }
            var par = 1f;
            if (item.Get("BestScore") is { } best)
            {
                if (best.Kind != JsonTokenType.Number || !float.IsFinite(best.Number))
                {
                    throw new CatalogueFileException($"{path}: Levels[{i}].BestScore is not a number");
                }
                par = best.Number;
            }
            var bots = item.Get(BotsKey);
            if (bots is not null && bots.Kind is not (JsonTokenType.StartArray or JsonTokenType.Null))
            {
                throw new CatalogueFileException($"{path}: Levels[{i}].{BotsKey} is not a list");
            }
            entries.Add(new Entry(item, par, bots, bots?.Items.Count ?? 0));
        }
        return new CatalogueBotsFile(path, bytes, entries);
    }

    /// <summary>
    /// The file with the bot lists of the entries in <paramref name="bots"/> (by catalogue position)
    /// replaced; everything else byte for byte as read. An entry without a list gets one after its last value.
    /// </summary>
    public byte[] WithBots(IReadOnlyDictionary<int, FakePlayer[]> bots)
    {
        ArgumentNullException.ThrowIfNull(bots);
        var newline = _bytes.AsSpan().IndexOf("\r\n"u8) >= 0 ? "\r\n" : "\n";
        var edits = new List<(int Start, int End, string Text)>();
        foreach (var (index, list) in bots)
        {
            if (index < 0 || index >= _entries.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(bots), $"the catalogue has no entry {index}");
            }
            ArgumentNullException.ThrowIfNull(list);
            var entry = _entries[index];
            if (entry.Bots is { } old)
            {
                edits.Add((old.Start, old.End, ListText(list, IndentOfLine(entry.Node.KeyStart(BotsKey)), newline)));
            }
            else if (entry.Node.Properties.Count > 0)
            {
                var last = entry.Node.Properties[^1];
                var text = ", \"" + BotsKey + "\": " + ListText(list, IndentOfLine(last.KeyStart), newline);
                edits.Add((last.Value.End, last.Value.End, text));
            }
            else
            {
                var text = "\"" + BotsKey + "\": " + ListText(list, IndentOfLine(entry.Node.Start), newline);
                edits.Add((entry.Node.Start + 1, entry.Node.Start + 1, text));
            }
        }
        edits.Sort((a, b) => a.Start.CompareTo(b.Start));
        var output = new List<byte>(_bytes.Length + 4096);
        var at = 0;
        foreach (var (start, end, text) in edits)
        {
            output.AddRange(_bytes.AsSpan(at, start - at));
            output.AddRange(Encoding.UTF8.GetBytes(text));
            at = end;
        }
        output.AddRange(_bytes.AsSpan(at));
        return output.ToArray();
    }

    /// <summary>A bot list in the catalogue's style: one bot per line, indented one step past the line that holds the list.</summary>
    public static string ListText(IReadOnlyList<FakePlayer> list, string indent, string newline)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
        {
            return "[]";
        }
        var text = new StringBuilder("[").Append(newline);
        for (var i = 0; i < list.Count; i++)
        {
            text.Append(indent).Append("  {\"Name\": ")
                .Append('"').Append(JsonEncodedText.Encode(list[i].Name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString()).Append('"')
                .Append(", \"time\": ").Append(TimeText(list[i].time)).Append('}')
                .Append(i + 1 < list.Count ? "," : string.Empty).Append(newline);
        }
        return text.Append(indent).Append(']').ToString();
    }

    // The shortest text that reads back as the same float, with a decimal point like the rest of the file.
    private static string TimeText(float time)
    {
        var text = time.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E') < 0 ? text + ".0" : text;
    }

    private string IndentOfLine(int offset)
    {
        var lineStart = _bytes.AsSpan(0, offset).LastIndexOf((byte)'\n') + 1;
        var end = lineStart;
        while (end < _bytes.Length && _bytes[end] is (byte)' ' or (byte)'\t')
        {
            end++;
        }
        return Encoding.UTF8.GetString(_bytes, lineStart, end - lineStart);
    }

    // The component objects of type "GameManager" that hold a "Levels" list, anywhere in the file.
    private static void FindManagers(Node node, List<Node> found)
    {
        if (node.Kind == JsonTokenType.StartObject)
        {
            if (node.Get("type") is { Kind: JsonTokenType.String, Text: "GameManager" } && node.Get("Levels") is not null)
            {
                found.Add(node);
            }
            foreach (var property in node.Properties)
            {
                FindManagers(property.Value, found);
            }
        }
        else if (node.Kind == JsonTokenType.StartArray)
        {
            foreach (var item in node.Items)
            {
                FindManagers(item, found);
            }
        }
    }

    private static Node ReadNode(ref Utf8JsonReader reader, int shift)
    {
        var node = new Node(reader.TokenType, (int)reader.TokenStartIndex + shift);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var keyStart = (int)reader.TokenStartIndex + shift;
                    var name = reader.GetString()!;
                    reader.Read();
                    node.Properties.Add(new Property(name, keyStart, ReadNode(ref reader, shift)));
                }
                break;
            case JsonTokenType.StartArray:
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    node.Items.Add(ReadNode(ref reader, shift));
                }
                break;
            case JsonTokenType.String:
                node.Text = reader.GetString();
                break;
            case JsonTokenType.Number:
                node.Number = reader.TryGetSingle(out var number) ? number : float.NaN;
                break;
        }
        node.End = (int)reader.BytesConsumed + shift;
        return node;
    }

    private sealed record Entry(Node Node, float Par, Node? Bots, int BotCount);

    private sealed record Property(string Name, int KeyStart, Node Value);

    // One JSON value with the byte range it covers in the file.
    private sealed class Node(JsonTokenType kind, int start)
    {
        public JsonTokenType Kind { get; } = kind;

        public int Start { get; } = start;

        public int End { get; set; }

        public string? Text { get; set; }

        public float Number { get; set; }

        public List<Property> Properties { get; } = new();

        public List<Node> Items { get; } = new();

        public Node? Get(string name)
        {
            foreach (var property in Properties)
            {
                if (property.Name == name)
                {
                    return property.Value;
                }
            }
            return null;
        }

        public int KeyStart(string name)
        {
            foreach (var property in Properties)
            {
                if (property.Name == name)
                {
                    return property.KeyStart;
                }
            }
            return Start;
        }
    }
}
