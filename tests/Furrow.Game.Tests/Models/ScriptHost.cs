using Furrow.Platform.Scenes;

namespace Furrow.Game.Tests.Models;

/// <summary>A bare component that runs whatever a test hands it in Update.</summary>
public sealed class ScriptHost : Component
{
    public Action<ScriptHost>? OnUpdate;

    protected override void Update() => OnUpdate?.Invoke(this);
}
