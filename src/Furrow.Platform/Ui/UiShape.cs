namespace Furrow.Platform.Ui;

/// <summary>What an image draws when it has no sprite.</summary>
public enum UiShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Star,
}
