using Furrow.Platform.Scenes;

namespace Furrow.Game.Tests.Content;

/// <summary>A bare component that runs whatever a test hands it in Start and Update.</summary>
public sealed class ScriptHost : Component
{
    public Action<ScriptHost>? OnStart;
    public Action<ScriptHost>? OnUpdate;

    protected override void Start() => OnStart?.Invoke(this);

    protected override void Update() => OnUpdate?.Invoke(this);
}
