namespace Furrow.Game.Generation;

/// <summary>What a generated stage asks of the player, each built from the shipped blocks.</summary>
public enum StageKind
{
    /// <summary>A row of two gates (the route's multiply and a decoy), then an enemy group.</summary>
    Gates,

    /// <summary>Waiting guys in a pit, then a multiply gate, then a group: recruited first, the guys are multiplied too.</summary>
    Recruits,

    /// <summary>A multiply gate, then a wall with a door pair (one counting, one open), then a group behind it.</summary>
    Doors,

    /// <summary>A multiply gate, key guards, a wall with a locked door and its locker, then a group.</summary>
    KeyAndLocker,

    /// <summary>The last stage only: a gate row, then the push block against the enemies behind it.</summary>
    Push,

    /// <summary>The first stage only: a multiply, a wall whose only way is a bridge that holds the crowd only while small, a multiply beyond, a group.</summary>
    Bridge,
}
