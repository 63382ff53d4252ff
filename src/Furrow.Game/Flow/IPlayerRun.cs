namespace Furrow.Game.Flow;

/// <summary>
/// What the level run needs from the level's player (the crowd owner that arrives with the crowd work):
/// whether it still has guys, and the preparation of a freshly loaded level. A level root without one
/// loads and shows its start screen but cannot be played or judged.
/// </summary>
public interface IPlayerRun
{
    /// <summary>True while the player's list of guys is not empty.</summary>
    bool IsLive { get; }

    /// <summary>Collects the crowd and seeds the route of the freshly loaded level.</summary>
    void LateStart();
}
