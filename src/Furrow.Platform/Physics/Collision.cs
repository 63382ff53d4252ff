namespace Furrow.Platform.Physics;

/// <summary>A new solid contact (placeholder).</summary>
public sealed class Collision
{
    public Collision(Collider collider) => Collider = collider;

    public Collider Collider { get; }
}
