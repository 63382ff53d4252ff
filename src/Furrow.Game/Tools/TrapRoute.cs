using Furrow.Platform.Scenes;

namespace Furrow.Game.Tools;

/// <summary>
/// A route of markers that leads the crowd into one of the level's traps, in the order a careless stroke
/// passes them. Put it inside the variant it belongs to; the level check plays it and expects a loss.
/// Play never reads it.
/// </summary>
public sealed class TrapRoute : Component
{
    /// <summary>The markers of the losing stroke, in order.</summary>
    public List<SceneObject> route = new();

    /// <summary>What the trap is, for the check's report (for example "through the 6- gate").</summary>
    public string note = string.Empty;
}
