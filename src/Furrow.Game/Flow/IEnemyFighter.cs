namespace Furrow.Game.Flow;

/// <summary>Marks an enemy: an enemy level is won when no active one is left below the level container.</summary>
public interface IEnemyFighter
{
}
