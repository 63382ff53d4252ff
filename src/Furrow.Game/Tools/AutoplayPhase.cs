namespace Furrow.Game.Tools;

/// <summary>Where the autoplay tool is in its strokes.</summary>
public enum AutoplayPhase
{
    /// <summary>Waiting for a level to load and its start screen to show.</summary>
    WaitingForStart,

    /// <summary>The finger is down, dragging through the route.</summary>
    Dragging,

    /// <summary>The finger has lifted between two strokes and waits to press for the next.</summary>
    Lifted,

    /// <summary>The finger has lifted at the end of its last stroke; the run plays on to its outcome.</summary>
    Released,

    /// <summary>The stroke could not be made (see <see cref="Autoplay.Problem"/>).</summary>
    Failed,
}
