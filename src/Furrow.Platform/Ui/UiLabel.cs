
namespace Furrow.Platform.Ui;

/// <summary>Text in a rectangle. Sizes are reference pixels; text never shrinks to fit (no auto-size).</summary>
public sealed class UiLabel : UiWidget
{
    /// <summary>The smallest font size that stays readable at 720 p; the renderer never draws below it.</summary>
    public const float MinimumFontSize = 16f;

    public string Text = string.Empty;
    public float FontSize = 32f;
    public Rgba Color = Rgba.White;
    public bool Bold;
    public UiAlignment Alignment = UiAlignment.Center;
    public Rgba OutlineColor = Rgba.Black;
    public float OutlineWidth;

    public UiLabel()
        : base(raycastTarget: false)
    {
    }
}
