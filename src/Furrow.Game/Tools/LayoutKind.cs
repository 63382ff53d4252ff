namespace Furrow.Game.Tools;

/// <summary>What a thing of a level's layout is, as the player reads it at a glance.</summary>
public enum LayoutKind
{
    /// <summary>A red badge with a number: an enemy group, key guards, the enemies behind a push block.</summary>
    Opponent,
    /// <summary>A gate, multiply or divide alike: its number and sign are the level's numbers, not its layout.</summary>
    Gate,
    Door,
    Locker,
    Bridge,
    Coin,
    WaitingGuys,
    PushBlock,
    Marker,
}
