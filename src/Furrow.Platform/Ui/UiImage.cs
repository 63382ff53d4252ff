
namespace Furrow.Platform.Ui;

/// <summary>A sprite by name, or a drawn shape, tinted with <see cref="Color"/> and cut by <see cref="FillAmount"/>.</summary>
public sealed class UiImage : UiWidget
{
    public Rgba Color = Rgba.White;
    public string? Sprite;
    public UiShape Shape = UiShape.Rectangle;
    public float CornerRadius;
    public float FillAmount = 1f;
    public UiFillMethod FillMethod = UiFillMethod.Horizontal;

    public UiImage()
        : base(raycastTarget: false)
    {
    }

    /// <summary>The fill the renderer uses: <see cref="FillAmount"/> clamped to 0..1 (not a number counts as empty).</summary>
    public float EffectiveFill => float.IsNaN(FillAmount) ? 0f : Math.Clamp(FillAmount, 0f, 1f);
}
