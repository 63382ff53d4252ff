using Furrow.Game.Flow;
using Furrow.Game.Lessons;
using Furrow.Game.Screens;
using Furrow.Game.Shop;
using Furrow.Platform;

namespace Furrow.Game.Tools;

/// <summary>
/// Screenshot tool (play never calls it): opens one of the menus over a loaded level exactly as a player
/// would reach it: "pause" (the pause card during play), "settings" (from the pause card), "levels" (the
/// level select of the start screen), "shop" (the shop of the start screen) or "stuck" (the stuck hint during play).
/// </summary>
public static class ScreenShowcase
{
    /// <summary>False, doing nothing, when the screen is unknown or the game is not ready for it.</summary>
    public static bool Open(World world, string screen)
    {
        ArgumentNullException.ThrowIfNull(world);
        var manager = GameManager.Instance;
        if (manager is null || manager.isLoading)
        {
            return false;
        }
        switch (screen)
        {
            case "pause" or "settings" when world.FindObjectOfType<PauseMenu>() is { } menu:
                manager.BeginPlay();
                menu.Pause();
                if (screen == "settings")
                {
                    menu._SettingsButton();
                }
                return true;
            case "levels" when world.FindObjectOfType<LevelSelect>() is { } select:
                select.Open();
                return true;
            case "shop" when world.FindObjectOfType<LookShop>() is { } shop:
                shop._OpenFromStart();
                return true;
            case "stuck" when world.FindObjectOfType<StuckHint>() is { } hint:
                manager.BeginPlay();
                hint.Show();
                return true;
            default:
                return false;
        }
    }
}
