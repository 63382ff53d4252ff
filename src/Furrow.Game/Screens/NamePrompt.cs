using Furrow.Platform.Scenes;

namespace Furrow.Game.Screens;

/// <summary>Placed on a screen: each time the screen is shown it asks for the player's name if none was ever given.</summary>
public sealed class NamePrompt : Component
{
    protected override void OnEnable() => UIManager.Instance?.ShowNameFieldIfNotSaved();
}
