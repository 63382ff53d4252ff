using Furrow.Platform.Storage;

namespace Furrow.Platform.Services;

/// <summary>
/// The argument checks every back-end of a service makes (the test recorders and the desktop's), so all of
/// them refuse the same calls with the same messages.
/// </summary>
public static class ServiceChecks
{
    public static void Defined<T>(T value, string parameterName)
        where T : struct, Enum
    {
        // ProgressionStatus.Undefined passes because it is a declared member; (ProgressionStatus)4
        // throws.
        if (!Enum.IsDefined(value))
        {
            throw new ArgumentOutOfRangeException(parameterName, value, $"Not a {typeof(T).Name}.");
        }
    }

    public static void Name(string name, string parameterName)
    {
        ArgumentException.ThrowIfNullOrEmpty(name, parameterName);
        WellFormedText.Check(name, parameterName);
    }

    public static void Text(string text, string parameterName)
    {
        // Unlike Name, this accepts an empty string, which a custom user id may be.
        ArgumentNullException.ThrowIfNull(text, parameterName);
        WellFormedText.Check(text, parameterName);
    }

    /// <summary>A private copy of event parameters: the caller may reuse its dictionary after the call.</summary>
    public static IReadOnlyDictionary<string, object>? Copy(IReadOnlyDictionary<string, object>? parameters, string parameterName)
    {
        if (parameters is null)
        {
            return null;
        }
        var copy = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in parameters)
        {
            Name(key, parameterName);
            if (value is string s)
            {
                WellFormedText.Check(s, parameterName);
            }
            // Only the dictionary is copied; the values are the same objects. Ordinal comparison
            // keeps "Level" and "level" as two entries.
            copy[key] = value;
        }
        return copy;
    }
}
