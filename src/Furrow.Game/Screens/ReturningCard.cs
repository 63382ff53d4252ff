using Furrow.Platform.Scenes;

namespace Furrow.Game.Screens;

/// <summary>Closing a card that was opened over another one (the pause card, the start screen).</summary>
internal static class ReturningCard
{
    /// <summary>Hides the shown panel and shows what opened it again; a hidden panel changes nothing.</summary>
    public static void Close(SceneObject? panel, ref SceneObject? returnTo)
    {
        if (!panel.Exists() || !panel.ActiveSelf)
        {
            return;
        }
        panel.SetActive(false);
        if (returnTo.Exists())
        {
            returnTo.SetActive(true);
        }
        returnTo = null;
    }
}
