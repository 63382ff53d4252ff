namespace Furrow.Platform.Physics;

/// <summary>A component told of each new solid contact of its object's colliders (or its body's), in the physics phase.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
}
