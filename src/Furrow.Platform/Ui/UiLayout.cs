using System.Numerics;

namespace Furrow.Platform.Ui;

/// <summary>
/// Where a layout node sits on the screen: a point (x, y) of its local space (reference pixels, origin at
/// the node's top-left corner) lands at <c>Origin + Scale * (x, y)</c>; the node spans (0, 0) to Size.
/// </summary>
public readonly record struct UiLayout(Vector2 Origin, Vector2 Scale, Vector2 Size)
{
    public ScreenRect Rect => ScreenRect.FromCorners(Origin, Origin + Scale * Size);

    public Vector2 ToScreen(Vector2 local) => Origin + Scale * local;
}
