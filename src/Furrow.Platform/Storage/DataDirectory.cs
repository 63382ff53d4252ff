namespace Furrow.Platform.Storage;

/// <summary>
/// Where the game keeps its files (prefs.json, analytics.jsonl, furrow.log): the --data-dir value, else
/// FURROW_DATA_DIR, else $XDG_DATA_HOME/furrow, else ~/.local/share/furrow. The folder is created.
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "FURROW_DATA_DIR";

    public static string Resolve(string? option) =>
        Resolve(option, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The folder chosen by the same rules, neither created nor checked.</summary>
    public static string Locate(string? option) =>
        Choose(option, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same choice with the environment and home folder passed in (tests).</summary>
    public static string Resolve(string? option, Func<string, string?> environment, string? home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var dir = Choose(option, environment, home);
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"Cannot create the data directory '{dir}': {e.Message}", e);
        }
        return dir;
    }

    private static string Choose(string? option, Func<string, string?> environment, string? home)
    {
        if (option is not null)
        {
            if (string.IsNullOrWhiteSpace(option))
            {
                throw new ArgumentException("The data directory option names no folder.", nameof(option));
            }
            return Path.GetFullPath(option);
        }
        var own = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(own))
        {
            return Path.GetFullPath(own);
        }
        // The XDG rules: an empty or relative XDG_DATA_HOME is ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, "furrow");
        }
        if (string.IsNullOrWhiteSpace(home))
        {
            throw new InvalidOperationException("No home folder is known to keep the game's data in; pass --data-dir or set FURROW_DATA_DIR.");
        }
        return Path.Combine(home, ".local", "share", "furrow");
    }
}
