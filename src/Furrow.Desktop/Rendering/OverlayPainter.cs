/*
 * Draws the overlay in window pixels, back to front, so whatever is drawn later covers what came
 * before. Draw frames the pass: it flushes raylib's batch, turns culling off, draws the world
 * labels and then the widgets over them, and flushes again before culling returns. Each widget's
 * layout gives a box and a scale, and sizes such as corner radii and font heights are multiplied
 * by that scale. Cards, badges and field frames end in Rounded, and text goes to the TextPainter
 * passed in. The two lists are scratch space, cleared before each refill.
 */
using System.Numerics;
using Furrow.Platform;
using Furrow.Platform.Ui;
using Raylib_cs;
using PlatformCamera = Furrow.Platform.Rendering.Camera;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The 2D pass over the scene: world labels at their projected points (none behind the camera), then
/// the widget model in its draw order: panels and buttons as rounded cards with a drop shadow, images
/// as shapes with their fill, labels and text fields with the TrueType font.
/// </summary>
internal sealed class OverlayPainter
{
    /// <summary>
    /// Window height at which world labels have scale 1 when the UI gives no primary scale; a
    /// 1080-pixel window gives 1.5.
    /// </summary>
    private const float ReferenceHeight = 720f;

    private readonly TextPainter _text;
    private readonly List<UiWidget> _widgets = new();
    private readonly List<WorldLabel> _labels = new();
    private readonly ModelViewPainter _models = new();

    public OverlayPainter(TextPainter text) => _text = text;

    public void Draw(World world, int width, int height)
    {
        // Shapes wait in a batch and take the GL state in force when it is flushed, so anything
        // pending must go out before culling changes.
        Rlgl.DrawRenderBatchActive();
        // 2D shapes here come in either winding; nothing in this pass needs culling.
        Rlgl.DisableBackfaceCulling();
        DrawWorldLabels(world, width, height);
        DrawWidgets(world, width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawWorldLabels(World world, int width, int height)
    {
        var camera = PlatformCamera.GetMain(world);
        if (camera is null)
        {
            return;
        }
        _labels.Clear();
        world.FindObjectsOfType(_labels);
        var scale = world.Ui.PrimaryScale ?? (height / ReferenceHeight);
        foreach (var label in _labels)
        {
            if (!label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Text))
            {
                continue;
            }
            var p = camera.WorldToScreenPoint(label.WorldPosition, width, height, includeShake: true);
            // Z is used as the depth in front of the camera: a point at or nearer than the near
            // plane has no usable screen position.
            if (p.Z <= camera.NearClip)
            {
                continue;
            }
            p += new Vector3(label.ScreenOffset * scale, 0f);
            // A scale that is NaN or infinite counts as 1; others are held between 0 and 4. The
            // font minimum applies before scaling, so the drawn text can still be smaller than it.
            // An effective size of 24 at scale 1.5 and pop 2 gives 72.
            var pop = float.IsFinite(label.Scale) ? Math.Clamp(label.Scale, 0f, 4f) : 1f;
            var size = MathF.Max(label.FontSize, UiLabel.MinimumFontSize) * scale * pop;
            if (label.BadgeColor.A > 0f)
            {
                DrawBadge(label, new Vector2(p.X, p.Y), size, scale * pop);
            }
            _text.DrawCentered(label.Text, new Vector2(p.X, p.Y), size, label.Bold, label.Color, label.OutlineColor, label.OutlineWidth * scale * pop);
        }
    }

    private void DrawWidgets(World world, int width, int height)
    {
        var ui = world.Ui;
        _widgets.Clear();
        ui.CollectDrawList(_widgets);
        foreach (var widget in _widgets)
        {
            var rect = widget.Rect;
            if (rect is null)
            {
                continue;
            }
            var layout = ui.ComputeLayout(rect);
            var box = layout.Rect;
            // Radii, outlines and fonts need one factor, so the smaller axis is taken, with signs
            // dropped for mirrored layouts: (2, -1.5) gives 1.5.
            var scale = MathF.Min(MathF.Abs(layout.Scale.X), MathF.Abs(layout.Scale.Y));
            switch (widget)
            {
                case UiPanel panel:
                    DrawPanel(panel, box, scale, width, height);
                    break;
                case UiImage image:
                    DrawImage(image, box, scale);
                    break;
                case UiLabel label:
                    var size = MathF.Max(label.FontSize, UiLabel.MinimumFontSize) * scale;
                    _text.Draw(label.Text, box, label.Alignment, size, label.Bold, label.Color, label.OutlineColor, label.OutlineWidth * scale);
                    break;
                case UiInputField field:
                    DrawField(world, field, box, scale);
                    break;
                case UiModelView view:
                    // This 3D draw in the middle of the pass flushes the shapes queued so far and
                    // leaves culling and depth testing off, so later widgets carry on in 2D. It
                    // needs the window size to restore the viewport.
                    _models.Draw(world, view, box, width, height);
                    break;
                case UiButton button:
                    // A bare button still shows itself; one with a panel or image is drawn by those.
                    if (button.GetComponent<UiPanel>() is null && button.GetComponent<UiImage>() is null)
                    {
                        DrawCard(box, 18f * scale, Rgba.FromHex("#FFB020"), button, scale);
                    }
                    break;
            }
        }
    }

    private static void DrawPanel(UiPanel panel, ScreenRect box, float scale, int width, int height)
    {
        // The dim covers the whole window before the card is drawn, so it darkens everything
        // earlier in the draw list but not this panel.
        if (panel.DimColor.A > 0f)
        {
            Raylib.DrawRectangle(0, 0, width, height, panel.DimColor.ToColor());
        }
        DrawCard(box, panel.CornerRadius * scale, panel.Color, panel.GetComponent<UiButton>(), scale);
    }

    // A rounded card; on a button it gets a darker base under it (a chunky, pressable look) and reacts to press and hover.
    private static void DrawCard(ScreenRect box, float radius, Rgba color, UiButton? button, float scale)
    {
        if (color.A <= 0f)
        {
            return;
        }
        if (button is null)
        {
            Rounded(box, radius, color);
            return;
        }
        // At scale 1 the shadow sits 6 pixels down and the base 3.6; a pressed face drops 3,
        // leaving 0.6 of the base showing.
        var depth = 6f * scale;
        var pressed = button.IsPressed;
        var face = !button.Interactable ? Rgba.Lerp(color, new Rgba(0.6f, 0.6f, 0.6f, color.A), 0.6f)
            : pressed ? color.Scale(0.9f)
            : button.IsHovered ? Rgba.Lerp(color, Rgba.White.WithAlpha(color.A), 0.12f)
            : color;
        Rounded(box with { Y = box.Y + depth }, radius, new Rgba(0, 0, 0, 0.18f * color.A));
        Rounded(box with { Y = box.Y + depth * 0.6f }, radius, color.Scale(0.72f));
        var top = pressed ? box with { Y = box.Y + depth * 0.5f } : box;
        Rounded(top, radius, face);
        // A light band on the upper half gives the face a little gloss.
        var gloss = top with { X = top.X + radius * 0.5f, Y = top.Y + top.Height * 0.08f, Width = top.Width - radius, Height = top.Height * 0.34f };
        Rounded(gloss, radius * 0.6f, Rgba.White.WithAlpha(0.16f * face.A));
    }

    private static void DrawImage(UiImage image, ScreenRect box, float scale)
    {
        var fill = image.EffectiveFill;
        if (fill <= 0f || image.Color.A <= 0f)
        {
            return;
        }
        var color = image.Color.ToColor();
        var center = box.Center;
        var radius = MathF.Min(box.Width, box.Height) * 0.5f;
        if (image.FillMethod == UiFillMethod.Radial && fill < 1f)
        {
            // Angles start at the right and grow clockwise, so -90 is the top: a fill of 0.25
            // sweeps from the top to the right.
            Raylib.DrawCircleSector(center, radius, -90f, -90f + 360f * fill, 48, color);
            return;
        }
        var cut = box;
        if (fill < 1f)
        {
            // Vertical fill keeps the bottom part, other methods the left: a box at Y 100, 40 high
            // and a quarter full becomes Y 130, 10 high.
            cut = image.FillMethod == UiFillMethod.Vertical
                ? box with { Y = box.Bottom - box.Height * fill, Height = box.Height * fill }
                : box with { Width = box.Width * fill };
        }
        switch (image.Shape)
        {
            case UiShape.Circle:
                Raylib.DrawCircleV(center, radius, color);
                break;
            case UiShape.Star:
                Star(center, radius, image.Color);
                break;
            case UiShape.RoundedRectangle:
                Rounded(cut, MathF.Max(image.CornerRadius, 12f) * scale, image.Color);
                break;
            default:
                if (image.CornerRadius > 0f)
                {
                    Rounded(cut, image.CornerRadius * scale, image.Color);
                }
                else
                {
                    Raylib.DrawRectangleRec(new Rectangle(cut.X, cut.Y, cut.Width, cut.Height), color);
                }
                break;
        }
    }

    private void DrawField(World world, UiInputField field, ScreenRect box, float scale)
    {
        var radius = 14f * scale;
        Rounded(box with { Y = box.Y + 3f * scale }, radius, new Rgba(0, 0, 0, 0.15f));
        // The border is the full box with a smaller white one painted over it, so an edge of 3
        // scaled units stays visible.
        Rounded(box, radius, field.IsFocused ? Rgba.FromHex("#FFD54A") : Rgba.FromHex("#D8DEE8"));
        var inner = new ScreenRect(box.X + 3f * scale, box.Y + 3f * scale, box.Width - 6f * scale, box.Height - 6f * scale);
        Rounded(inner, radius * 0.8f, Rgba.White);
        var size = MathF.Max(field.FontSize, UiLabel.MinimumFontSize) * scale;
        var pad = 16f * scale;
        var textBox = inner with { X = inner.X + pad, Width = inner.Width - pad * 2f };
        var empty = string.IsNullOrEmpty(field.Text);
        var text = empty ? field.Placeholder : field.Text;
        _text.Draw(text, textBox, UiAlignment.Left, size, bold: false, empty ? field.PlaceholderColor : field.TextColor, Rgba.Clear, 0f);
        // Half a second on, half a second off: time 0.3 gives 0 and shows the caret, 0.7 gives 1
        // and hides it.
        var blinkOn = (int)(world.Clock.UnscaledTime * 2.0) % 2 == 0;
        if (field.IsFocused && blinkOn)
        {
            // Measured with the size and weight used to draw the text, so the caret lands after
            // its last character; over a placeholder it stands at the start.
            var w = empty ? 0f : _text.Measure(field.Text, size, bold: false).X;
            var x = textBox.X + w + 2f * scale;
            Raylib.DrawRectangleRec(new Rectangle(x, textBox.Y + textBox.Height * 0.2f, 3f * scale, textBox.Height * 0.6f), field.TextColor.ToColor());
        }
    }

    // A pill as tall as the text with room on both sides; a single digit gets a circle.
    private void DrawBadge(WorldLabel label, Vector2 center, float size, float scale)
    {
        var height = size * 1.25f;
        // At size 20 the pill is 25 high: text 10 wide needs only 22 and gets a 25-wide circle,
        // text 30 wide gets 42.
        var width = MathF.Max(height, _text.Measure(label.Text, size, label.Bold).X + (size * 0.6f));
        var rim = MathF.Max(0f, label.BadgeRimWidth) * scale;
        if (rim > 0f && label.BadgeRimColor.A > 0f)
        {
            var outer = new ScreenRect(center.X - (width * 0.5f) - rim, center.Y - (height * 0.5f) - rim, width + (2f * rim), height + (2f * rim));
            Rounded(outer, outer.Height * 0.5f, label.BadgeRimColor);
        }
        var inner = new ScreenRect(center.X - (width * 0.5f), center.Y - (height * 0.5f), width, height);
        Rounded(inner, inner.Height * 0.5f, label.BadgeColor);
    }

    private static void Rounded(ScreenRect box, float radius, Rgba color)
    {
        if (box.Width <= 0f || box.Height <= 0f || color.A <= 0f)
        {
            return;
        }
        var half = MathF.Min(box.Width, box.Height) * 0.5f;
        // raylib takes roundness as a fraction of half the shorter side: radius 10 on a 100 by 40
        // box gives 0.5, and a radius of 20 or more gives fully round ends.
        var roundness = half <= 0f ? 0f : Math.Clamp(radius / half, 0f, 1f);
        Raylib.DrawRectangleRounded(new Rectangle(box.X, box.Y, box.Width, box.Height), roundness, 12, color.ToColor());
    }

    private static void Star(Vector2 center, float radius, Rgba color)
    {
        var c = color.ToColor();
        var inner = radius * 0.46f;
        // Ten triangles fan out from the centre in 36-degree steps, starting at the top, with even
        // steps going from tip to notch and odd ones back out. Their clockwise order is one that
        // culling would drop, so the star relies on Draw having turned culling off.
        for (var i = 0; i < 10; i++)
        {
            var a0 = -MathF.PI / 2f + i * MathF.PI / 5f;
            var a1 = a0 + MathF.PI / 5f;
            var r0 = i % 2 == 0 ? radius : inner;
            var r1 = i % 2 == 0 ? inner : radius;
            var p0 = center + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0;
            var p1 = center + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1;
            Raylib.DrawTriangle(center, p0, p1, c);
        }
    }
}
