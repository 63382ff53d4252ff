namespace Furrow.Game.Flow;

/// <summary>Marks a coin that a sub-level counts when the designer asks for its coin total.</summary>
public interface ICoinPickup
{
}
