namespace Furrow.Platform.Scenes;

/// <summary>An additive scene load in flight, as returned by <see cref="World.LoadSceneAdditive(string, byte[], Action{Scene}, Action{SceneLoadException})"/>.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, long requestedFrame)
    {
        SceneName = sceneName;
        RequestedFrame = requestedFrame;
    }

    public string SceneName { get; }

    /// <summary>True once the load has finished, whether it succeeded or failed.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The loaded scene, once done and successful.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Why the load failed, once done; null on success.</summary>
    public SceneLoadException? Error { get; internal set; }

    internal long RequestedFrame { get; }

    public override string ToString() => $"Load of '{SceneName}' ({(IsDone ? Error is null ? "done" : "failed" : "pending")})";
}
