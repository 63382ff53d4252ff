namespace Furrow.Game.Generation;

/// <summary>What a step along a route does to the crowd's strength, as the composer reckons it on paper.</summary>
public enum PaperMove
{
    /// <summary>Through a multiply gate: strength times the count.</summary>
    Multiply,

    /// <summary>Through a divide gate: strength less the count (0 or less is lost).</summary>
    Subtract,

    /// <summary>A fight: lost unless the crowd is stronger; the winner takes the group's strength in.</summary>
    Fight,

    /// <summary>Three waiting guys of the count each join the crowd.</summary>
    Recruit,

    /// <summary>A counting door: the route only goes on with at least the count.</summary>
    Door,

    /// <summary>The push block: lost unless the crowd is stronger than the enemies behind it.</summary>
    Push,

    /// <summary>A bridge: lost when the crowd is at or above its limit (it breaks under them).</summary>
    Bridge,
}
