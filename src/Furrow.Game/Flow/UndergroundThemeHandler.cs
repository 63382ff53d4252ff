namespace Furrow.Game.Flow;

/// <summary>Gives the underground renderer the level theme's shared material.</summary>
public sealed class UndergroundThemeHandler : MeshThemeHandler
{
}
