using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Fighters;

/// <summary>
/// The look of a gate going: when the gate's visible parts are hidden (it fired, or its partner did), a
/// burst plays where the panel stood. It watches the parts instead of the gate so the gates stay as plain
/// as their rules.
/// </summary>
public sealed class GatePulse : Component
{
    /// <summary>The gate's visible parts (the same object as the gate's own).</summary>
    public SceneObject? gfx;

    /// <summary>Played once when the parts go.</summary>
    public ParticleEffect? burst;

    private bool _wasShown;

    protected override void Start() => _wasShown = gfx.Exists() && gfx.ActiveSelf;

    protected override void LateUpdate()
    {
        var shown = gfx.Exists() && gfx.ActiveSelf;
        if (_wasShown && !shown && burst.Exists())
        {
            burst.Play();
        }
        _wasShown = shown;
    }
}
