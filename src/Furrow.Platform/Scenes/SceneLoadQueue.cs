namespace Furrow.Platform.Scenes;

/// <summary>Additive scene loads that complete on a later frame (placeholder).</summary>
public sealed class SceneLoadQueue
{
    private readonly World _world;

    internal SceneLoadQueue(World world) => _world = world;

    internal void Advance()
    {
        _ = _world;
    }
}
