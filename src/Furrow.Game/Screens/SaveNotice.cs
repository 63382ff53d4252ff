using Furrow.Platform.Scenes;
using Furrow.Platform.Storage;

namespace Furrow.Game.Screens;

/// <summary>
/// Tells the player in the window, not only in the log, when nothing of this run will be saved: the
/// preferences refuse writes (another copy of the game holds the data folder, or it cannot be written).
/// Its notice shows for as long as that lasts.
/// </summary>
public sealed class SaveNotice : Component
{
    public SceneObject? t_Notice;

    /// <summary>True while progress is not being saved.</summary>
    public bool IsShown => t_Notice.Exists() && t_Notice.ActiveSelf;

    protected override void Update()
    {
        var blocked = World.Services.Find<Preferences>() is { WritesBlocked: true };
        if (t_Notice.Exists() && t_Notice.ActiveSelf != blocked)
        {
            t_Notice.SetActive(blocked);
        }
    }
}
