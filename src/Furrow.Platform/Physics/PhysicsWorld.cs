namespace Furrow.Platform.Physics;

/// <summary>Colliders, queries and bodies (placeholder).</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    internal void Step(float deltaTime)
    {
        _ = _world;
    }
}
