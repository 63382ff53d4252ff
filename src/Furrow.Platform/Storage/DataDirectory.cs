namespace Furrow.Platform.Storage;

/// <summary>
/// Where the game keeps its files (prefs.json, analytics.jsonl, furrow.log, furrow.lock): the --data-dir
/// value, else FURROW_DATA_DIR, else $XDG_DATA_HOME/furrow, else ~/.local/share/furrow. Choosing creates
/// nothing: <see cref="DataDirectoryLock.TryAcquire"/> creates the folder when the run takes it.
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "FURROW_DATA_DIR";

    /// <summary>The folder chosen for <paramref name="option"/> in this process's environment.</summary>
    public static string Locate(string? option) =>
        Locate(option, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same choice with the environment and home folder passed in (tests).</summary>
    public static string Locate(string? option, Func<string, string?> environment, string? home)
    {
        ArgumentNullException.ThrowIfNull(environment);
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
