namespace Furrow.Platform.Animation;

/// <summary>Advances every animator once per frame (placeholder).</summary>
public sealed class AnimationSystem
{
    private readonly World _world;

    internal AnimationSystem(World world) => _world = world;

    internal void Advance(float deltaTime)
    {
        _ = _world;
    }
}
