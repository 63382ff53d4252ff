namespace Furrow.Platform.Input;

/// <summary>Finger events (placeholder).</summary>
public sealed class TouchInput
{
    private readonly World _world;

    internal TouchInput(World world) => _world = world;

    internal void DispatchFrame()
    {
        _ = _world;
    }
}
