namespace Furrow.Game.Fighters;

/// <summary>An inert figure: a crowd's counter can follow and arrange it like any fighter, and it does nothing itself.</summary>
public sealed class Guy : Entity
{
}
