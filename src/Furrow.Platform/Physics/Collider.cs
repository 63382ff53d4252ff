using Furrow.Platform.Scenes;

namespace Furrow.Platform.Physics;

/// <summary>Base of box, sphere and capsule colliders (placeholder).</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
