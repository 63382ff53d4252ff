using System.Reflection;

namespace Furrow.Game.Boot;

/// <summary>The game's version as the build stamps it (Directory.Build.props' Version), for --version, the start screen and the analytics lines.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";
}
