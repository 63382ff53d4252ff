/*
 * Grades log lines; FileLogSink writes the lower-cased member name before each message.
 */
namespace Furrow.Platform.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
