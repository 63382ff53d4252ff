using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Ui;

/// <summary>
/// The top of a screen-space widget tree. Lays its children out in reference pixels and scales them to
/// the window: with <see cref="MatchWidthOrHeight"/> 1 the reference height fills the window height
/// (a 1280x720 design on a 1920x1080 window is drawn 1.5 times larger), with 0 the width does; values
/// between blend the two in log space. The canvas always covers the whole window. Canvases draw in
/// <see cref="SortOrder"/>, then hierarchy order; a canvas inside another is drawn as part of its parent.
/// <see cref="MinimumLayoutWidth"/> (when positive) caps the scale so that the layout is never narrower than
/// that many reference pixels: a tall, narrow window shrinks the screens instead of cutting them off.
/// </summary>
public sealed class UiCanvas : Component
{
    public float ReferenceWidth = 1280f;
    public float ReferenceHeight = 720f;
    public float MatchWidthOrHeight = 1f;
    public float MinimumLayoutWidth;
    public int SortOrder;

    private bool _valid;
    private int _screenVersion;
    private Vector4 _inputs;
    private UiLayout _layout;
    private bool _warned;

    /// <summary>Screen pixels per reference pixel on the current window.</summary>
    public float Scale => ComputeLayout().Scale.X;

    /// <summary>Bumped whenever the canvas layout changes, so child rectangles know to recompute.</summary>
    internal int Revision { get; private set; }

    internal UiLayout ComputeLayout()
    {
        var screen = World.Screen;
        var inputs = new Vector4(ReferenceWidth, ReferenceHeight, MatchWidthOrHeight, MinimumLayoutWidth);
        if (_valid && _screenVersion == screen.Version && _inputs == inputs)
        {
            return _layout;
        }
        float scale;
        if (ReferenceWidth > 0f && ReferenceHeight > 0f && float.IsFinite(ReferenceWidth) && float.IsFinite(ReferenceHeight))
        {
            var match = float.IsFinite(MatchWidthOrHeight) ? Math.Clamp(MatchWidthOrHeight, 0f, 1f) : 1f;
            var logWidth = MathF.Log2(screen.Width / ReferenceWidth);
            var logHeight = MathF.Log2(screen.Height / ReferenceHeight);
            scale = MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
            if (MinimumLayoutWidth > 0f && float.IsFinite(MinimumLayoutWidth))
            {
                scale = MathF.Min(scale, screen.Width / MinimumLayoutWidth);
            }
        }
        else
        {
            if (!_warned)
            {
                _warned = true;
                World.Log.Warning($"{this}: reference size {ReferenceWidth}x{ReferenceHeight} is not positive; drawing at scale 1.");
            }
            scale = 1f;
        }
        var layout = new UiLayout(Vector2.Zero, new Vector2(scale), new Vector2(screen.Width / scale, screen.Height / scale));
        if (!_valid || layout != _layout)
        {
            Revision++;
        }
        _layout = layout;
        _inputs = inputs;
        _screenVersion = screen.Version;
        _valid = true;
        return layout;
    }

    protected internal override void OnEnable() => World.Ui.AddCanvas(this);

    protected internal override void OnDisable() => World.Ui.RemoveCanvas(this);
}
