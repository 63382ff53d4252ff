namespace Furrow.Platform.Tweening;

/// <summary>Tweens and delayed calls (placeholder).</summary>
public sealed class TweenRunner
{
    private readonly World _world;

    internal TweenRunner(World world) => _world = world;

    internal void Advance(float unscaledDeltaTime, float scaledDeltaTime)
    {
        _ = _world;
    }
}
