namespace Furrow.Game.Flow;

/// <summary>Gives the ground renderer the level theme's shared material.</summary>
public sealed class GroundThemeHandler : MeshThemeHandler
{
}
