namespace Furrow.Game.Flow;

/// <summary>Recolours one guy with the level's theme.</summary>
public sealed class PlayerThemeHandler : CharacterThemeHandler
{
}
