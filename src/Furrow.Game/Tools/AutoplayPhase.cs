namespace Furrow.Game.Tools;

/// <summary>Where the autoplay tool is in its one stroke.</summary>
public enum AutoplayPhase
{
    /// <summary>Waiting for a level to load and its start screen to show.</summary>
    WaitingForStart,

    /// <summary>The finger is down, dragging through the route.</summary>
    Dragging,

    /// <summary>The finger has lifted at the last marker; the run plays on to its outcome.</summary>
    Released,

    /// <summary>The stroke could not be made (see <see cref="Autoplay.Problem"/>).</summary>
    Failed,
}
