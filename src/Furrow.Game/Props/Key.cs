using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Props;

/// <summary>
/// A key carried in a fighter's hand (under its key container). A guy of the crowd takes it over by beating
/// the enemy that holds it; a locker takes only keys that a guy holds.
/// </summary>
public sealed class Key : Component
{
    /// <summary>Held by a guy of the crowd; a key in an enemy's hand is not held in this sense.</summary>
    public bool isHolded;

    /// <summary>Tells the current holder to let go of the key.</summary>
    public event Action? onReleased;

    /// <summary>Asks whoever holds the key to let it go; nobody listening means nothing happens.</summary>
    public void ReleaseHolder() => onReleased?.Invoke();

    /// <summary>Hangs the key in a hand: under <paramref name="container"/> at its origin, unscaled and unturned.</summary>
    public void HangOn(SceneObject container)
    {
        ArgumentNullException.ThrowIfNull(container);
        Owner.SetParent(container, worldPositionStays: false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
        Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>True while the key hangs somewhere below <paramref name="carrier"/> (not yet in a keyhole).</summary>
    public bool IsCarriedBy(SceneObject carrier)
    {
        ArgumentNullException.ThrowIfNull(carrier);
        for (var o = Owner.Parent; o is not null; o = o.Parent)
        {
            if (o == carrier)
            {
                return true;
            }
        }
        return false;
    }
}
