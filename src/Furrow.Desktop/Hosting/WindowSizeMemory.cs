using Furrow.Desktop.Options;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Storage;

namespace Furrow.Desktop.Hosting;

/// <summary>
/// The window size the player last chose, kept in the preferences beside the game's keys ("WindowWidth",
/// "WindowHeight"), so the next start opens at it unless --window says otherwise. A stored size out of the
/// window's range is not used (one warning) and is replaced at the next save.
/// </summary>
internal static class WindowSizeMemory
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";

    public static WindowSize? Load(Preferences? prefs, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (prefs is null || !prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey))
        {
            return null;
        }
        var w = prefs.GetInt(WidthKey, -1);
        var h = prefs.GetInt(HeightKey, -1);
        if (!WindowSize.TryParse($"{w}x{h}", out var size, out var problem))
        {
            log.Warning($"Stored window size \"{WidthKey}\"/\"{HeightKey}\" is not used: {problem}");
            return null;
        }
        return size;
    }

    public static void Save(Preferences? prefs, WindowSize size)
    {
        if (prefs is null || !WindowSize.TryParse(size.ToString(), out _, out _))
        {
            return;
        }
        if (prefs.GetInt(WidthKey, -1) != size.Width)
        {
            prefs.SetInt(WidthKey, size.Width);
        }
        if (prefs.GetInt(HeightKey, -1) != size.Height)
        {
            prefs.SetInt(HeightKey, size.Height);
        }
    }
}
