namespace Furrow.Platform.Timing;

/// <summary>Async waits whose continuations run on the main thread inside Step (placeholder).</summary>
public sealed class MainThreadScheduler
{
    private readonly World _world;

    internal MainThreadScheduler(World world) => _world = world;

    internal void Advance()
    {
        _ = _world;
    }
}
