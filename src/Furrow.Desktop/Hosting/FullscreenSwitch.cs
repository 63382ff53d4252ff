using Furrow.Desktop.Options;
using Furrow.Game.Screens;
using Furrow.Platform;
using Raylib_cs;

namespace Furrow.Desktop.Hosting;

/// <summary>
/// Keeps the window borderless at the desktop's size while the game wants it (the settings' row, F11, Alt+Enter),
/// and windowed otherwise. Borderless rather than an exclusive mode: the desktop keeps its resolution and the
/// switch is instant. The windowed size is kept when going fullscreen and given back when leaving, and it is
/// the size remembered for the next start.
/// </summary>
internal sealed class FullscreenSwitch
{
    private WindowSize _windowed;

    public FullscreenSwitch(WindowSize windowed)
    {
        _windowed = windowed;
    }

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The window's size when it is not fullscreen: the current one, or the one kept while fullscreen.</summary>
    public WindowSize WindowedSize => IsFullscreen
        ? _windowed
        : new WindowSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));

    /// <summary>The player's switch: through the settings, so the choice is stored and the settings row shows it.</summary>
    public static void Toggle(World world)
    {
        if (world.FindObjectOfType<SettingsScreen>(includeInactive: true) is { } settings)
        {
            settings._ToggleFullscreen();
        }
        else
        {
            world.Screen.WantsFullscreen = !world.Screen.WantsFullscreen;
        }
    }

    /// <summary>Switches the window when it is not as <paramref name="wanted"/>.</summary>
    public void Follow(bool wanted)
    {
        if (wanted == IsFullscreen)
        {
            return;
        }
        if (wanted)
        {
            _windowed = WindowedSize;
            Raylib.ToggleBorderlessWindowed();
            return;
        }
        Raylib.ToggleBorderlessWindowed();
        // raylib gives back the size it saw when it entered; a size the window was given since then wins.
        if ((Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != (_windowed.Width, _windowed.Height))
        {
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
        }
    }
}
