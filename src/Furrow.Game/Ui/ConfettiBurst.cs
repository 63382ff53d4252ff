using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Ui;

/// <summary>The win decoration: every particle effect below it bursts each time the object is shown.</summary>
public sealed class ConfettiBurst : Component
{
    protected override void OnEnable()
    {
        foreach (var effect in GetComponentsInChildren<ParticleEffect>())
        {
            effect.Play();
        }
    }
}
