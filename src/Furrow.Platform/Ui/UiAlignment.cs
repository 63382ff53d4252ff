namespace Furrow.Platform.Ui;

/// <summary>Where text sits inside its label's rectangle.</summary>
public enum UiAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
