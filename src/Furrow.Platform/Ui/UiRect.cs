using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Ui;

/// <summary>
/// Anchored layout of a widget inside its parent's rectangle (the nearest ancestor with a UiRect or a
/// UiCanvas), in reference pixels with y down: anchor (0, 0) is the parent's top-left corner, (1, 1) its
/// bottom-right. The anchors pick a region of the parent; the size is that region's size plus
/// <see cref="SizeDelta"/>; the <see cref="Pivot"/> (0..1 of the own rectangle) sits at the anchors'
/// pivot point plus <see cref="AnchoredPosition"/>. The object's local scale (x, y) scales the rectangle and
/// its children about the pivot, so scale tweens on widgets work. On an object with a UiCanvas the rectangle
/// is the whole canvas.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    private bool _valid;
    private object? _parentNode;
    private int _parentRevision;
    private Inputs _inputs;
    private UiLayout _layout;

    /// <summary>Bumped whenever this rectangle's layout changes, so children know to recompute.</summary>
    internal int Revision { get; private set; }

    /// <summary>This rectangle on the current window, in screen pixels.</summary>
    public ScreenRect ScreenRect => ComputeLayout().Rect;

    /// <summary>Fills the parent, less <paramref name="inset"/> reference pixels on every side.</summary>
    public UiRect Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset);
        return this;
    }

    /// <summary>
    /// A fixed-size rectangle anchored at one point of the parent (0..1, y down), with its own matching
    /// point there: <c>Place(new(0.5f, 0f), new(400, 80), new(0, 24))</c> is a bar centred 24 px below the top.
    /// </summary>
    public UiRect Place(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>The layout, recomputed only when this rectangle, its scale, its parent or the window changed.</summary>
    internal UiLayout ComputeLayout()
    {
        var ownCanvas = Owner.GetComponent<UiCanvas>();
        if (ownCanvas is not null)
        {
            return ownCanvas.ComputeLayout();
        }

        object? parentNode = null;
        UiLayout parent = default;
        var parentRevision = 0;
        for (var o = Owner.Parent; o is not null; o = o.Parent)
        {
            var canvas = o.GetComponent<UiCanvas>();
            if (canvas is not null)
            {
                parent = canvas.ComputeLayout();
                parentRevision = canvas.Revision;
                parentNode = canvas;
                break;
            }
            var rect = o.GetComponent<UiRect>();
            if (rect is not null)
            {
                parent = rect.ComputeLayout();
                parentRevision = rect.Revision;
                parentNode = rect;
                break;
            }
        }
        if (parentNode is null)
        {
            // Outside any canvas: the window itself at one screen pixel per reference pixel.
            var screen = World.Screen;
            parent = new UiLayout(Vector2.Zero, Vector2.One, new Vector2(screen.Width, screen.Height));
            parentNode = screen;
            parentRevision = screen.Version;
        }

        var scale = Owner.Transform.LocalScale;
        var inputs = new Inputs(AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta, new Vector2(scale.X, scale.Y));
        if (_valid && ReferenceEquals(parentNode, _parentNode) && parentRevision == _parentRevision && inputs == _inputs)
        {
            return _layout;
        }

        var anchorMin = inputs.AnchorMin * parent.Size;
        var anchorMax = inputs.AnchorMax * parent.Size;
        var size = anchorMax - anchorMin + inputs.SizeDelta;
        var pivotPoint = anchorMin + (anchorMax - anchorMin) * inputs.Pivot + inputs.AnchoredPosition;
        var origin = parent.Origin + parent.Scale * (pivotPoint - inputs.Scale * (inputs.Pivot * size));
        var layout = new UiLayout(origin, parent.Scale * inputs.Scale, size);

        if (!_valid || layout != _layout)
        {
            Revision++;
        }
        _layout = layout;
        _inputs = inputs;
        _parentNode = parentNode;
        _parentRevision = parentRevision;
        _valid = true;
        return layout;
    }

    private readonly record struct Inputs(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta, Vector2 Scale);
}
