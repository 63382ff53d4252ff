
namespace Furrow.Platform.Scenes.Serialization;

/// <summary>
/// Additive scene loads waiting to finish. A load is read when it is asked for and finishes in the
/// timed-work phase of a later frame (never the frame it was asked in), in the order loads were asked.
/// </summary>
public sealed class SceneLoadQueue
{
    private readonly World _world;
    private readonly Queue<Pending> _pending = new();

    internal SceneLoadQueue(World world) => _world = world;

    /// <summary>Loads asked for that have not finished yet.</summary>
    public int PendingCount => _pending.Count;

    internal void Enqueue(SceneLoadOperation operation, SceneFile? file, SceneLoadException? error, Action<Scene>? onDone, Action<SceneLoadException>? onError) =>
        _pending.Enqueue(new Pending(operation, file, error, onDone, onError));

    internal void Advance()
    {
        // Loads asked for during this frame (by the callbacks below, too) wait for the next one.
        var frame = _world.Clock.FrameCount;
        while (_pending.Count > 0 && _pending.Peek().Operation.RequestedFrame < frame)
        {
            var p = _pending.Dequeue();
            _world.FinishSceneLoad(p.Operation, p.File, p.Error, p.OnDone, p.OnError);
        }
    }

    private sealed record Pending(SceneLoadOperation Operation, SceneFile? File, SceneLoadException? Error, Action<Scene>? OnDone, Action<SceneLoadException>? OnError);
}
