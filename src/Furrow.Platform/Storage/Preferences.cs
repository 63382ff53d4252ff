using System.Text.Json;
using Furrow.Platform.Diagnostics;

namespace Furrow.Platform.Storage;

/// <summary>
/// Integers and strings by key, kept in prefs.json in the data directory. Loaded once at construction;
/// every change is written at once and atomically (a temporary file in the same folder, flushed to disk,
/// then renamed over the old one), so a crash leaves either the old file or the new one, never half of one.
/// A file that cannot be read is kept aside as prefs.json.corrupt-N (never overwriting an earlier one), the
/// defaults are used and one warning is logged. A write that fails (disk full, no permission) is logged and
/// the value stays in memory for this run.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private bool _writeFailing;
    private bool _writesBlocked;

    /// <summary>Preferences backed by the file at <paramref name="filePath"/>; warnings go to <paramref name="log"/>.</summary>
    public Preferences(string filePath, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        Load();
    }

    private Preferences()
    {
    }

    /// <summary>The backing file, or null for in-memory preferences.</summary>
    public string? FilePath { get; }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>prefs.json in <paramref name="dataDirectory"/>.</summary>
    public static Preferences Open(string dataDirectory, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        return new Preferences(Path.Combine(dataDirectory, FileName), log);
    }

    /// <summary>Preferences that live only in memory (tests).</summary>
    public static Preferences InMemory() => new();

    /// <summary>The stored integer, or <paramref name="defaultValue"/> when the key is missing or holds a string.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        CheckKey(key);
        return _values.TryGetValue(key, out var v) && v.Text is null ? v.Number : defaultValue;
    }

    /// <summary>The stored string, or <paramref name="defaultValue"/> when the key is missing or holds an integer.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        CheckKey(key);
        return _values.TryGetValue(key, out var v) && v.Text is not null ? v.Text : defaultValue;
    }

    public bool HasKey(string key)
    {
        CheckKey(key);
        return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, new Value(value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        WellFormedText.Check(value, nameof(value));
        Set(key, new Value(0, value));
    }

    public void DeleteKey(string key)
    {
        CheckKey(key);
        if (_values.Remove(key))
        {
            Save();
        }
    }

    /// <summary>Writes the file now (changes already do); false when the write failed (the reason is logged).</summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            return true;
        }
        if (_writesBlocked)
        {
            return false;
        }
        var temp = TempPath;
        try
        {
            var bytes = Serialize();
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            _writeFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (!_writeFailing)
            {
                _writeFailing = true;
                _log?.Warning($"Could not save preferences to '{FilePath}': {e.Message}. Changes are kept for this run only.");
            }
            return false;
        }
    }

    private string TempPath => FilePath + ".tmp";

    private void Set(string key, Value value)
    {
        CheckKey(key);
        if (_values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        _values[key] = value;
        Save();
    }

    private void Load()
    {
        var path = FilePath!;
        // A temporary file left by a crash between write and rename: the old file is still the valid one.
        if (File.Exists(TempPath))
        {
            TryDelete(TempPath);
        }
        if (!File.Exists(path))
        {
            return;
        }
        try
        {
            Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            KeepAside(path, e.Message);
        }
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the file does not hold a JSON object");
        }
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Name.Length == 0)
            {
                throw new FormatException("the file holds an empty key");
            }
            if (p.Value.ValueKind == JsonValueKind.String)
            {
                _values[p.Name] = new Value(0, p.Value.GetString()!);
            }
            else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n))
            {
                _values[p.Name] = new Value(n, null);
            }
            else
            {
                throw new FormatException($"the value of '{p.Name}' is neither a whole number nor a string");
            }
        }
    }

    private void KeepAside(string path, string reason)
    {
        for (var n = 1; n < 10_000; n++)
        {
            var aside = $"{path}.corrupt-{n}";
            if (File.Exists(aside))
            {
                continue;
            }
            try
            {
                File.Move(path, aside, overwrite: false);
                _log?.Warning($"Preferences file '{path}' could not be read ({reason}); kept it as '{Path.GetFileName(aside)}' and started from defaults.");
                return;
            }
            catch (IOException) when (File.Exists(aside) && File.Exists(path))
            {
                // Someone took this name in the meantime: try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                break;
            }
        }
        // It could not be moved: never write over it, so whatever it holds can still be recovered.
        _writesBlocked = true;
        _log?.Warning($"Preferences file '{path}' could not be read ({reason}) nor moved aside; using defaults and not saving this run.");
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
            {
                var v = _values[key];
                if (v.Text is not null)
                {
                    writer.WriteString(key, v.Text);
                }
                else
                {
                    writer.WriteNumber(key, v.Number);
                }
            }
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: it is ignored and replaced by the next write.
        }
    }

    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0)
        {
            throw new ArgumentException("A preference key cannot be empty.", nameof(key));
        }
        WellFormedText.Check(key, nameof(key));
    }

    // An integer when Text is null, else a string.
    private readonly record struct Value(int Number, string? Text);
}
