namespace Furrow.Platform.Ui;

/// <summary>How an image's fill amount cuts it: from the left, from the bottom, or clockwise from the top (a spinner or radial progress).</summary>
public enum UiFillMethod
{
    Horizontal,
    Vertical,
    Radial,
}
