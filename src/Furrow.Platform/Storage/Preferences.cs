using System.Globalization;
using System.Text.Json;
using Furrow.Platform.Diagnostics;

namespace Furrow.Platform.Storage;

/// <summary>
/// Integers and strings by key, kept in prefs.json in the data directory. Loaded once at construction;
/// every change is written at once and atomically (a temporary file in the same folder, flushed to disk,
/// then renamed over the old one), so a crash leaves either the old file or the new one, never half of one.
/// </summary>
/// <remarks>
/// Each key is judged on its own, when it is read: a value of the wrong kind (a fraction, a string for a
/// number, a boolean, null) is dropped with a warning naming the key, and a whole number outside the
/// asked range is clamped with a warning; the other keys keep their values, and the file as it was read
/// is copied aside once as prefs.json.corrupt-N (never overwriting an earlier one). Keys nobody asks for
/// are written back as they were. A file that is not JSON at all is moved aside the same way and the
/// defaults are used. A path that cannot be read for another reason (a folder, a pipe or device, no
/// permission) is never taken for a damaged file: the defaults are used, one warning is logged, and
/// nothing is written over it this run. A write that fails (disk full, no permission) is logged once and
/// the value stays in memory for this run.
/// </remarks>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    /// <summary>Preferences are a few keys; a file longer than this is not one.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly Log? _log;
    // The file as it was read, copied aside once a value of it is dropped or changed.
    private byte[]? _readBytes;
    private bool _copiedAside;
    private bool _writeFailing;
    private bool _writesBlocked;
    // Open HoldWrites scopes, and whether a change waits for the last of them to end.
    private int _held;
    private bool _heldChanges;

    /// <summary>Preferences backed by the file at <paramref name="filePath"/>; warnings go to <paramref name="log"/>.</summary>
    /// <param name="readOnly">Read the file but never write, move or copy anything (another instance owns it).</param>
    public Preferences(string filePath, Log log, bool readOnly = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        IsReadOnly = readOnly;
        _writesBlocked = readOnly;
        if (!readOnly)
        {
            var dir = Path.GetDirectoryName(FilePath);
            try
            {
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _writesBlocked = true;
                _log.Warning($"Preferences cannot be saved in '{dir}': {e.Message}. Changes are kept for this run only.");
            }
        }
        Load();
    }

    private Preferences(Log? log)
    {
        _log = log;
    }

    /// <summary>The backing file, or null for in-memory preferences.</summary>
    public string? FilePath { get; }

    /// <summary>True when this instance never writes its file.</summary>
    public bool IsReadOnly { get; }

    /// <summary>True when changes are not written this run: read-only, or the file could not be read or set aside.</summary>
    public bool WritesBlocked => _writesBlocked;

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>prefs.json in <paramref name="dataDirectory"/>.</summary>
    public static Preferences Open(string dataDirectory, Log log, bool readOnly = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        return new Preferences(Path.Combine(dataDirectory, FileName), log, readOnly);
    }

    /// <summary>Preferences that live only in memory (tests); warnings about read values go to <paramref name="log"/>.</summary>
    public static Preferences InMemory(Log? log = null) => new(log);

    /// <summary>
    /// The stored integer, or <paramref name="defaultValue"/> when the key is missing. A stored value that is
    /// not a whole number is dropped with a warning; one outside the integers is clamped with a warning.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => GetInt(key, defaultValue, int.MinValue, int.MaxValue);

    /// <summary>
    /// The stored integer from <paramref name="min"/> to <paramref name="max"/>, or <paramref name="defaultValue"/>
    /// when the key is missing. A value of another kind is dropped, one out of range clamped; both with a warning naming the key.
    /// </summary>
    public int GetInt(string key, int defaultValue, int min, int max)
    {
        CheckKey(key);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(min, max);
        if (!_values.TryGetValue(key, out var v))
        {
            return defaultValue;
        }
        double whole;
        if (v.Kind == ValueKind.Number)
        {
            if (v.Number >= min && v.Number <= max)
            {
                return v.Number;
            }
            whole = v.Number;
        }
        else if (v.Kind == ValueKind.Raw && WholeNumberOf(v.Text!) is { } big)
        {
            whole = big;
        }
        else
        {
            Drop(key, v, "a whole number", defaultValue.ToString(CultureInfo.InvariantCulture));
            return defaultValue;
        }
        var clamped = whole < min ? min : max;
        _log?.Warning($"Preference '{key}' is {Shown(v)}, outside {min} to {max}; using {clamped}.");
        _values[key] = new Value(ValueKind.Number, clamped, null);
        CopyAside();
        return clamped;
    }

    /// <summary>The stored string, or <paramref name="defaultValue"/> when the key is missing; a value of another kind is dropped with a warning.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        CheckKey(key);
        if (!_values.TryGetValue(key, out var v))
        {
            return defaultValue;
        }
        if (v.Kind == ValueKind.Text)
        {
            return v.Text!;
        }
        Drop(key, v, "a string", "\"" + defaultValue + "\"");
        return defaultValue;
    }

    public bool HasKey(string key)
    {
        CheckKey(key);
        return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, new Value(ValueKind.Number, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        WellFormedText.Check(value, nameof(value));
        Set(key, new Value(ValueKind.Text, 0, value));
    }

    public void DeleteKey(string key)
    {
        CheckKey(key);
        if (_values.Remove(key))
        {
            SaveUnlessHeld();
        }
    }

    /// <summary>
    /// Holds the writes of every change made until the returned scope is disposed, then writes them in one
    /// save: values that belong together (coins paid and the thing bought) reach the file together or not
    /// at all. Scopes nest; the outermost one writes.
    /// </summary>
    public IDisposable HoldWrites()
    {
        _held++;
        return new WriteHold(this);
    }

    /// <summary>Writes the file now (changes already do); false when the write failed (the reason is logged) or writes are blocked.</summary>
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
        // Opening a pipe left in the temporary file's place would wait for a reader: it goes first.
        if (SafeFile.KindOf(temp) == FileKind.Other)
        {
            TryDelete(temp);
        }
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
        SaveUnlessHeld();
    }

    private void SaveUnlessHeld()
    {
        if (_held > 0)
        {
            _heldChanges = true;
            return;
        }
        Save();
    }

    private void Release()
    {
        _held--;
        if (_held == 0 && _heldChanges)
        {
            _heldChanges = false;
            Save();
        }
    }

    private sealed class WriteHold(Preferences owner) : IDisposable
    {
        private Preferences? _owner = owner;

        public void Dispose()
        {
            // A second Dispose must not release another scope's hold.
            _owner?.Release();
            _owner = null;
        }
    }

    private void Load()
    {
        var path = FilePath!;
        // A temporary file left by a crash between write and rename: the old file is still the valid one.
        if (!_writesBlocked && SafeFile.KindOf(TempPath) == FileKind.Regular)
        {
            TryDelete(TempPath);
        }
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (InvalidDataException e)
        {
            KeepAside(path, e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not a damaged file but one that cannot be read: whatever it is stays as it is.
            _writesBlocked = true;
            _log?.Warning($"Preferences file '{path}' cannot be read ({e.Message}); starting from defaults and not saving over it this run.");
            return;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(SafeFile.WithoutByteOrderMark(bytes));
        }
        catch (JsonException e)
        {
            KeepAside(path, JsonFileError.Locate(e));
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                KeepAside(path, "the file does not hold a JSON object");
                return;
            }
            _readBytes = bytes;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                ReadEntry(p);
            }
        }
    }

    // One key of the file: kept as it is (checked by the getter that asks for it), or dropped when it has no text.
    private void ReadEntry(JsonProperty p)
    {
        if (!JsonText.Readable(p, out var key) || key.Length == 0)
        {
            _log?.Warning($"Preferences file '{FilePath}': a key that is empty or not valid text was dropped.");
            CopyAside();
            return;
        }
        if (JsonText.FindUndecodable(p.Value) is { } fault)
        {
            _log?.Warning($"Preference '{key}' was dropped: {fault.Problem}.");
            CopyAside();
            return;
        }
        if (p.Value.ValueKind == JsonValueKind.String)
        {
            _values[key] = new Value(ValueKind.Text, 0, p.Value.GetString()!);
        }
        else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n))
        {
            _values[key] = new Value(ValueKind.Number, n, null);
        }
        else
        {
            _values[key] = new Value(ValueKind.Raw, 0, p.Value.GetRawText());
        }
    }

    private void Drop(string key, Value v, string wanted, string fallback)
    {
        _values.Remove(key);
        _log?.Warning($"Preference '{key}' holds {Shown(v)}, not {wanted}; it is dropped and {fallback} is used.");
        CopyAside();
    }

    // A whole number too large for an integer (99999999999, -1e20), or null for a fraction or anything else.
    private static double? WholeNumberOf(string raw)
    {
        using var doc = JsonDocument.Parse(raw);
        var e = doc.RootElement;
        return e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d) && Math.Floor(d) == d ? d : null;
    }

    private static string Shown(Value v)
    {
        var text = v.Kind switch
        {
            ValueKind.Number => v.Number.ToString(CultureInfo.InvariantCulture),
            ValueKind.Text => JsonSerializer.Serialize(v.Text),
            _ => v.Text!,
        };
        return text.Length <= 40 ? text : text[..37] + "...";
    }

    // The file as it was read, copied aside before the next save can write over a value it held.
    private void CopyAside()
    {
        if (_copiedAside || _readBytes is null || FilePath is null || IsReadOnly)
        {
            return;
        }
        _copiedAside = true;
        for (var n = 1; n < 10_000; n++)
        {
            var aside = $"{FilePath}.corrupt-{n}";
            if (SafeFile.KindOf(aside) != FileKind.Missing)
            {
                continue;
            }
            try
            {
                using (var stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    stream.Write(_readBytes);
                    stream.Flush(flushToDisk: true);
                }
                _log?.Warning($"Preferences file '{FilePath}' held values that could not be used; kept it as it was in '{Path.GetFileName(aside)}'.");
                return;
            }
            catch (IOException) when (SafeFile.KindOf(aside) != FileKind.Missing)
            {
                // Someone took this name in the meantime: try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                break;
            }
        }
        // No copy could be made: never write over the file, so what it held can still be recovered.
        _writesBlocked = true;
        _log?.Warning($"Preferences file '{FilePath}' held values that could not be used and could not be copied aside; not saving this run.");
    }

    private void KeepAside(string path, string reason)
    {
        if (IsReadOnly)
        {
            _log?.Warning($"Preferences file '{path}' could not be read ({reason}); using defaults and leaving it as it is.");
            return;
        }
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
                switch (v.Kind)
                {
                    case ValueKind.Text:
                        writer.WriteString(key, v.Text);
                        break;
                    case ValueKind.Number:
                        writer.WriteNumber(key, v.Number);
                        break;
                    default:
                        writer.WritePropertyName(key);
                        writer.WriteRawValue(v.Text!);
                        break;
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

    private enum ValueKind
    {
        Number,
        Text,

        // Any other JSON value, as the file spells it: judged by the getter that asks, else written back unchanged.
        Raw,
    }

    private readonly record struct Value(ValueKind Kind, int Number, string? Text);
}
