using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Effects;

/// <summary>The wait screen's spinner: a radial image whose arc grows and turns in real time.</summary>
public sealed class WaitSpinner : Component
{
    public UiImage? _image;
    public float RevolutionsPerSecond = 0.8f;

    protected override void Update()
    {
        var image = _image.Exists() ? _image : GetComponent<UiImage>();
        if (image is null)
        {
            return;
        }
        var phase = (float)(World.Clock.UnscaledTime * RevolutionsPerSecond % 1.0);
        // A triangle wave between a short and a long arc reads as motion even without rotation.
        image.FillAmount = 0.15f + (0.7f * (phase < 0.5f ? phase * 2f : 2f - (phase * 2f)));
    }
}
