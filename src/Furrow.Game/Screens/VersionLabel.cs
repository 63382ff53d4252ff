using Furrow.Game.Boot;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Screens;

/// <summary>Writes the game's version into the label on its object ("v1.0.0"), so a player can tell which build they run.</summary>
public sealed class VersionLabel : Component
{
    protected override void Awake()
    {
        if (GetComponent<UiLabel>() is { } label)
        {
            label.Text = "v" + GameVersion.Text;
        }
    }
}
