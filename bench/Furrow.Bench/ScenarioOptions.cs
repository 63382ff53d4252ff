using System.Globalization;

namespace Furrow.Bench;

/// <summary>A scenario's <c>name=value</c> arguments.</summary>
internal static class ScenarioOptions
{
    /// <summary>The whole number given as <c>name=N</c>, or <paramref name="fallback"/> when it is missing or not a number.</summary>
    public static int Int(string[] args, string name, int fallback)
    {
        foreach (var arg in args)
        {
            if (arg.StartsWith(name + "=", StringComparison.Ordinal)
                && int.TryParse(arg.AsSpan(name.Length + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                return value;
            }
        }
        return fallback;
    }
}
