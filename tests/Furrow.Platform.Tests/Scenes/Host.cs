using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Scenes;

/// <summary>A bare component that runs whatever a test hands it in Start and Update.</summary>
public sealed class Host : Component
{
    public Action<Host>? OnStart;
    public Action<Host>? OnUpdate;

    protected internal override void Start() => OnStart?.Invoke(this);

    protected internal override void Update() => OnUpdate?.Invoke(this);
}
