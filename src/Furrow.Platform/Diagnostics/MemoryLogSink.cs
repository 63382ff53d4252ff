/*
 * Appends each log line with its level to one growing list, which the queries read until it is
 * cleared.
 */
namespace Furrow.Platform.Diagnostics;

/// <summary>Keeps every line in memory: the test capture.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>
    /// Evaluated lazily: each enumeration rereads the list, and a write during a foreach makes it
    /// throw.
    /// </summary>
    public IEnumerable<string> Lines => _entries.Select(e => e.Message);

    public void Write(LogLevel level, string message) => _entries.Add(new LogEntry(level, message));

    /// <summary>
    /// Case-sensitive; a single message must hold the whole fragment.
    /// </summary>
    public bool Contains(string fragment) => _entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear() => _entries.Clear();
}

public readonly record struct LogEntry(LogLevel Level, string Message);
