using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Effects;

/// <summary>
/// The win decoration: each time the object is shown, every particle effect below it bursts and the screen
/// confetti (drawn above the result screen's dimming layer) starts; hiding it stops the screen confetti.
/// </summary>
public sealed class ConfettiBurst : Component
{
    /// <summary>The screen confetti's object on the canvas; optional.</summary>
    public SceneObject? t_ScreenConfetti;

    protected override void OnEnable()
    {
        foreach (var effect in GetComponentsInChildren<ParticleEffect>())
        {
            effect.Play();
        }
        if (t_ScreenConfetti.Exists())
        {
            // Shown anew, so the burst starts from the top again.
            t_ScreenConfetti.SetActive(false);
            t_ScreenConfetti.SetActive(true);
        }
    }

    protected override void OnDisable()
    {
        if (t_ScreenConfetti.Exists())
        {
            t_ScreenConfetti.SetActive(false);
        }
    }
}
