using Furrow.Game.Flow;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Fighters;

/// <summary>
/// The base of every fighter, guys and enemies alike. Other code holds fighters as entities and calls only
/// these two: a breaking bridge drops them (<see cref="DoDestroy"/>), the end of play freezes them
/// (<see cref="SetKinamatic"/>); a crowd's counter follows and arranges whatever entities stand below it.
/// </summary>
public class Entity : Component, IFighter
{
    /// <summary>Takes the fighter out of play, with its effects. Nothing here.</summary>
    public virtual void DoDestroy()
    {
    }

    /// <summary>Freezes the fighter. Nothing here.</summary>
    public virtual void SetKinamatic()
    {
    }
}
