namespace Furrow.Platform.Diagnostics;

/// <summary>
/// The world's log: information and warning lines fanned out to every attached sink
/// (console, log file, test capture). A failing sink is dropped so logging never breaks play.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();

    public IReadOnlyList<ILogSink> Sinks => _sinks;

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        for (var i = _sinks.Count - 1; i >= 0; i--)
        {
            try
            {
                _sinks[i].Write(level, message ?? string.Empty);
            }
            catch (Exception)
            {
                _sinks.RemoveAt(i);
            }
        }
    }
}
