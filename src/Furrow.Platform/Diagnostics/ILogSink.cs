namespace Furrow.Platform.Diagnostics;

/// <summary>Receives log lines. Sinks never throw back into the game.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
