namespace Furrow.Game.Tools;

/// <summary>The kinds of play the level check's human model tries on a level.</summary>
public enum HumanPlay
{
    /// <summary>The designed route with aims off the markers, in one to three strokes.</summary>
    Route,

    /// <summary>The first stroke stops short along one leg; once the crowd stops, a second stroke digs on.</summary>
    ShortFirst,

    /// <summary>
    /// The first stroke goes straight to a door or wall the crowd cannot pass yet; once the crowd stops there,
    /// the designed route is dug from that point.
    /// </summary>
    BlockedFirst,
}
