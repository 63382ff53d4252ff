namespace Furrow.Platform.Physics;

/// <summary>
/// A component told of each new trigger contact of its object's colliders (or its body's), in the physics
/// phase. A contact hook of physics rather than of every component, so scenes need not know colliders.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
}
