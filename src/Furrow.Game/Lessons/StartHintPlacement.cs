using System.Numerics;
using Furrow.Game.Flow;
using Furrow.Game.Ground;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Lessons;

/// <summary>
/// Places the start screen's hint cards (the drag hint and the level's tutorial) clear of the field: the
/// level's field is projected onto the screen, and the cards go into the widest free band beside it, or
/// below it on a tall window, stacked in the order listed. Where no band is wide enough they go to the
/// bottom corner as before.
/// </summary>
public sealed class StartHintPlacement : Component
{
    public const float Margin = 20f;
    public const float Gap = 14f;

    /// <summary>The smallest the cards are drawn to fit beside the field.</summary>
    public const float MinimumScale = 0.7f;

    /// <summary>The cards, top to bottom (or left to right below the field); inactive ones are skipped.</summary>
    public List<UiRect> t_Cards = new();

    /// <summary>Where the top band ends (the level banner); nothing is placed above it.</summary>
    public UiRect? t_Banner;

    private readonly List<UiRect> _shown = new();
    private readonly List<Vector2> _sizes = new();

    /// <summary>The field's rectangle on the canvas, in reference pixels; null without a field or camera.</summary>
    public ScreenRect? FieldRect()
    {
        var camera = Camera.GetMain(World);
        var canvas = Owner.GetComponentInParent<UiCanvas>();
        var root = GameManager.Instance?.currentLevel?.reference;
        var field = root.Exists() ? root.GetComponentInChildren<GrassField>() : null;
        if (camera is null || canvas is null || field is null)
        {
            return null;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var t = field.Transform;
        // The field spans local x from 0 to its Height and local z from 0 to its Width.
        Span<Vector3> corners = [Vector3.Zero, new(field.Height, 0f, 0f), new(0f, 0f, field.Width), new(field.Height, 0f, field.Width)];
        foreach (var corner in corners)
        {
            var p = camera.WorldToScreenPoint(Vector3.Transform(corner, t.LocalToWorldMatrix)) / canvas.Scale;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return ScreenRect.FromCorners(min, max);
    }

    /// <summary>
    /// Centres for cards of <paramref name="sizes"/> on a canvas of <paramref name="canvas"/> reference pixels
    /// around <paramref name="field"/>, below <paramref name="top"/>; null when no free band holds them.
    /// </summary>
    public static Vector2[]? Arrange(Vector2 canvas, float top, ScreenRect field, IReadOnlyList<Vector2> sizes) =>
        Arrange(canvas, top, field, sizes, out _);

    /// <summary>As above, with the scale the cards take to fit their band (at least <see cref="MinimumScale"/>).</summary>
    public static Vector2[]? Arrange(Vector2 canvas, float top, ScreenRect field, IReadOnlyList<Vector2> sizes, out float scale)
    {
        scale = 1f;
        ArgumentNullException.ThrowIfNull(sizes);
        if (sizes.Count == 0)
        {
            return [];
        }
        // One pass over the sizes (this runs every frame while the start screen shows).
        float widest = 0f, tallest = 0f, sumW = 0f, sumH = 0f;
        for (var i = 0; i < sizes.Count; i++)
        {
            widest = MathF.Max(widest, sizes[i].X);
            tallest = MathF.Max(tallest, sizes[i].Y);
            sumW += sizes[i].X;
            sumH += sizes[i].Y;
        }
        var stackH = sumH + (Gap * (sizes.Count - 1));
        var rowW = sumW + (Gap * (sizes.Count - 1));
        var left = field.X - Margin;
        var right = canvas.X - field.Right - Margin;
        var below = canvas.Y - field.Bottom - Margin;
        var bandTop = MathF.Max(top + Margin, field.Y);
        var bandH = canvas.Y - Margin - bandTop;
        var result = new Vector2[sizes.Count];
        if (below >= tallest + Margin && rowW + (2f * Margin) <= canvas.X)
        {
            // A row centred below the field.
            var x = (canvas.X - rowW) / 2f;
            var y = field.Bottom + ((canvas.Y - field.Bottom) / 2f);
            for (var i = 0; i < sizes.Count; i++)
            {
                result[i] = new Vector2(x + (sizes[i].X / 2f), y);
                x += sizes[i].X + Gap;
            }
            return result;
        }
        var side = MathF.Max(left, right);
        // A narrow band takes the cards a little smaller rather than over the field.
        var s = MathF.Min(1f, MathF.Min((side - Margin) / widest, bandH / stackH));
        if (s >= MinimumScale)
        {
            scale = s;
            var cx = left >= right ? (Margin + field.X) / 2f : (field.Right + canvas.X - Margin) / 2f;
            var h = stackH * s;
            // Stacked at the height of the field's lower half, where the crowd starts.
            var y = Math.Clamp(field.Y + (field.Height * 0.55f) - (h / 2f), bandTop, canvas.Y - Margin - h);
            for (var i = 0; i < sizes.Count; i++)
            {
                result[i] = new Vector2(cx, y + (sizes[i].Y * s / 2f));
                y += (sizes[i].Y + Gap) * s;
            }
            return result;
        }
        return null;
    }

    protected override void LateUpdate()
    {
        _shown.Clear();
        foreach (var card in t_Cards)
        {
            if (card.Exists() && card.Owner.ActiveInHierarchy)
            {
                _shown.Add(card);
            }
        }
        var canvas = Owner.GetComponentInParent<UiCanvas>();
        if (_shown.Count == 0 || canvas is null || FieldRect() is not { } field)
        {
            return;
        }
        var size = new Vector2(World.Screen.Width, World.Screen.Height) / canvas.Scale;
        var top = t_Banner.Exists() ? t_Banner.ScreenRect.Bottom / canvas.Scale : 0f;
        _sizes.Clear();
        foreach (var card in _shown)
        {
            _sizes.Add(card.SizeDelta);
        }
        var centres = Arrange(size, top, field, _sizes, out var scale);
        for (var i = 0; i < _shown.Count; i++)
        {
            var card = _shown[i];
            card.Transform.LocalScale = new Vector3(scale, scale, 1f);
            card.AnchorMin = Vector2.Zero;
            card.AnchorMax = Vector2.Zero;
            card.Pivot = new Vector2(0.5f, 0.5f);
            // No free band: the bottom-left corner, one above the other.
            card.AnchoredPosition = centres?[i] ?? new Vector2(Margin + (_sizes[i].X / 2f), size.Y - Margin - (_sizes[i].Y / 2f) - (i * (_sizes[i].Y + Gap)));
        }
    }
}
