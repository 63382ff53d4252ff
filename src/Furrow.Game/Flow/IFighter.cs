namespace Furrow.Game.Flow;

/// <summary>Every fighter (guys and enemies): a lost run freezes them all.</summary>
public interface IFighter
{
    /// <summary>Stops the navigation agent and makes the rigid body kinematic.</summary>
    void SetKinamatic();
}
