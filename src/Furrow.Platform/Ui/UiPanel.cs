
namespace Furrow.Platform.Ui;

/// <summary>
/// A background card: a rounded rectangle of <see cref="Color"/>. A panel whose <see cref="DimColor"/> has
/// alpha also darkens the whole window behind it (result screens). A panel blocks touches only when it is
/// flagged as a raycast target.
/// </summary>
public sealed class UiPanel : UiWidget
{
    public Rgba Color = Rgba.White;
    public float CornerRadius = 24f;
    public Rgba DimColor = Rgba.Clear;

    public UiPanel()
        : base(raycastTarget: false)
    {
    }
}
