using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Furrow.Platform;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Services;
using Furrow.Platform.Storage;
using Furrow.Platform.Timing;

namespace Furrow.Desktop.Diagnostics;

/// <summary>
/// The desktop back-end of analytics and app events: one JSON object per line, appended to
/// analytics.jsonl in the data directory and flushed per line, so a crash loses at most the line being
/// written. Lines look like
/// <c>{"frame":12,"version":"1.0.0","kind":"progression","status":"Complete","name":"Level 0"}</c> or
/// <c>{"frame":12,"version":"1.0.0","kind":"app_event","name":"Completed","parameters":{"LevelName":"Level 0"}}</c>
/// (the version of the game that wrote the line, when the game gives one).
/// Kinds: analytics_init, user_id, progression, app_events_init, activate_app, app_event.
/// A failing disk is logged once and events are dropped rather than stopping the game.
/// </summary>
public sealed class JsonLinesEventLog : IAnalytics, IAppEvents, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly Clock _clock;
    private readonly Log? _log;
    private readonly string? _version;
    private readonly FileStream _stream;
    private readonly ArrayBufferWriter<byte> _buffer = new();
    private bool _failing;
    private bool _disposed;

    /// <param name="version">Written into every line, so lines from several versions of the game in one file can be told apart.</param>
    public JsonLinesEventLog(string filePath, Clock clock, Log? log = null, string? version = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(clock);
        FilePath = Path.GetFullPath(filePath);
        _clock = clock;
        _log = log;
        _version = version;
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        _stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    public string FilePath { get; }

    /// <summary>analytics.jsonl in <paramref name="dataDirectory"/>, stamped with the world's frame numbers.</summary>
    public static JsonLinesEventLog Open(string dataDirectory, World world, string? version = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(world);
        return new JsonLinesEventLog(Path.Combine(dataDirectory, FileName), world.Clock, world.Log, version);
    }

    void IAnalytics.Initialize() => Write("analytics_init", static _ => { });

    public void SetCustomUserId(string userId)
    {
        ServiceChecks.Text(userId, nameof(userId));
        Write("user_id", w => w.WriteString("user_id", userId));
    }

    public void ProgressionEvent(ProgressionStatus status, string name)
    {
        ServiceChecks.Defined(status, nameof(status));
        ServiceChecks.Name(name, nameof(name));
        Write("progression", w =>
        {
            w.WriteString("status", status.ToString());
            w.WriteString("name", name);
        });
    }

    /// <summary>Writes the line, then reports the client ready at once: a file needs no handshake.</summary>
    void IAppEvents.Initialize(Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        Write("app_events_init", static _ => { });
        onInitialized();
    }

    public void ActivateApp() => Write("activate_app", static _ => { });

    public void LogAppEvent(string name, float? value = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        ServiceChecks.Name(name, nameof(name));
        var copy = ServiceChecks.Copy(parameters, nameof(parameters));
        Write("app_event", w =>
        {
            w.WriteString("name", name);
            if (value is { } v)
            {
                w.WritePropertyName("value");
                WriteNumber(w, v);
            }
            if (copy is not null)
            {
                w.WriteStartObject("parameters");
                foreach (var (key, item) in copy)
                {
                    w.WritePropertyName(key);
                    WriteValue(w, item);
                }
                w.WriteEndObject();
            }
        });
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _stream.Dispose();
    }

    private void Write(string kind, Action<Utf8JsonWriter> body)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(_buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", _clock.FrameCount);
            if (_version is not null)
            {
                w.WriteString("version", _version);
            }
            w.WriteString("kind", kind);
            body(w);
            w.WriteEndObject();
        }
        _buffer.Write("\n"u8);
        try
        {
            _stream.Write(_buffer.WrittenSpan);
            _stream.Flush();
            _failing = false;
        }
        catch (IOException e)
        {
            if (!_failing)
            {
                _failing = true;
                _log?.Warning($"Could not write analytics to '{FilePath}': {e.Message}. Events are dropped until writing works again.");
            }
        }
    }

    // Non-finite numbers have no JSON form: they are written as strings ("NaN", "Infinity") rather than lost.
    private static void WriteNumber(Utf8JsonWriter w, double v)
    {
        if (double.IsFinite(v))
        {
            w.WriteNumberValue(v);
        }
        else
        {
            w.WriteStringValue(v.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void WriteNumber(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v))
        {
            w.WriteNumberValue(v);
        }
        else
        {
            w.WriteStringValue(v.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case Enum e:
                w.WriteStringValue(e.ToString());
                break;
            case int or long or short or sbyte or byte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u:
                w.WriteNumberValue(u);
                break;
            case decimal m:
                w.WriteNumberValue(m);
                break;
            case float f:
                WriteNumber(w, f);
                break;
            case double d:
                WriteNumber(w, d);
                break;
            default:
                var text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
                w.WriteStringValue(WellFormedText.IsWellFormed(text) ? text : value.GetType().Name);
                break;
        }
    }
}
