namespace Furrow.Game.Lessons;

/// <summary>What a level can teach: each is taught on the first catalogue level that holds it.</summary>
public enum Mechanic
{
    WaitingGuys,
    EveryGroup,
    CountingDoor,
    DoorPair,
    KeyAndLocker,
    Bridge,
    Coins,
    PushBlock,
    PairedGates,
}
