namespace Furrow.Game.Flow;

/// <summary>Recolours one enemy with the level's theme.</summary>
public sealed class EnemeyThemeHandler : CharacterThemeHandler
{
}
