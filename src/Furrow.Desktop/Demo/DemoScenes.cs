namespace Furrow.Desktop.Demo;

/// <summary>
/// The demo scenes the program can run instead of the game, by the names the command line accepts.
/// A fixed table, so a command-line value never becomes a file path.
/// </summary>
public static class DemoScenes
{
    private static readonly (string Name, string Scene)[] Table =
    {
        ("window", "Demo"),
        ("dig", "DigDemo"),
    };

    public static IEnumerable<string> Names => Table.Select(t => t.Name);

    /// <summary>The scene file of a demo name, or null for a name that is not a demo.</summary>
    public static string? SceneOf(string? name)
    {
        foreach (var (n, scene) in Table)
        {
            if (string.Equals(n, name, StringComparison.Ordinal))
            {
                return scene;
            }
        }
        return null;
    }
}
