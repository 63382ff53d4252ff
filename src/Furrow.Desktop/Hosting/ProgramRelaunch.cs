namespace Furrow.Desktop.Hosting;

/// <summary>How to start this program again, for work that runs in a copy of it (the level check's workers, the level maker).</summary>
internal static class ProgramRelaunch
{
    /// <summary>
    /// Its own executable, or the host with this assembly; null when this program is not what runs (a test host
    /// calls the command), and the work stays in this process.
    /// </summary>
    public static (string File, string[] Prefix)? Command()
    {
        var path = Environment.ProcessPath;
        var assembly = typeof(ProgramRelaunch).Assembly;
        if (path is null || System.Reflection.Assembly.GetEntryAssembly() != assembly)
        {
            return null;
        }
        var name = Path.GetFileNameWithoutExtension(path);
        if (string.Equals(name, "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            return assembly.Location.Length == 0 ? null : (path, [assembly.Location]);
        }
        return (path, []);
    }
}
