/*
 * Draws UI text in screen pixels through raylib. Draw places the whole block vertically and each
 * line horizontally from the alignment, then paints outline copies first and the fill over them.
 * DrawCentered reaches the same path with a box built around its point. Measuring and drawing take
 * their letter spacing from one helper, so measured widths match what is drawn.
 */
using System.Numerics;
using Furrow.Platform.Ui;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>Text in screen pixels with alignment in a box and an optional outline (drawn as offset copies underneath).</summary>
internal sealed class TextPainter
{
    private static readonly Vector2[] OutlineOffsets = BuildOffsets();

    private readonly FontSet _fonts;

    public TextPainter(FontSet fonts) => _fonts = fonts;

    public Vector2 Measure(string text, float size, bool bold) =>
        Raylib.MeasureTextEx(_fonts.Get(bold), text, size, Spacing(size));

    /// <summary>Draws <paramref name="text"/> aligned inside <paramref name="box"/>; lines split on '\n'.</summary>
    public void Draw(string text, ScreenRect box, UiAlignment alignment, float size, bool bold, Rgba color, Rgba outline, float outlineWidth)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f)
        {
            return;
        }
        var font = _fonts.Get(bold);
        var spacing = Spacing(size);
        var lines = text.Split('\n');
        var lineHeight = size * 1.12f;
        // The last line counts only its bare size, without the extra leading: three lines at size
        // 20 give 22.4 * 2 + 20 = 64.8.
        var total = lineHeight * (lines.Length - 1) + size;
        var top = alignment switch
        {
            UiAlignment.TopLeft or UiAlignment.Top or UiAlignment.TopRight => box.Y,
            UiAlignment.BottomLeft or UiAlignment.Bottom or UiAlignment.BottomRight => box.Bottom - total,
            _ => box.Y + (box.Height - total) * 0.5f,
        };
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var w = Raylib.MeasureTextEx(font, line, size, spacing).X;
            var x = alignment switch
            {
                UiAlignment.TopLeft or UiAlignment.Left or UiAlignment.BottomLeft => box.X,
                UiAlignment.TopRight or UiAlignment.Right or UiAlignment.BottomRight => box.Right - w,
                _ => box.X + (box.Width - w) * 0.5f,
            };
            // Rounded to whole pixels only here, from the unrounded top, so rounding errors don't
            // add up down the lines.
            var at = new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight));
            if (outlineWidth > 0f && outline.A > 0f)
            {
                // The outline's alpha is scaled by the text's, so both fade together: 0.8 under
                // text at 0.5 gives 0.4.
                var oc = outline.WithAlpha(outline.A * color.A).ToColor();
                foreach (var o in OutlineOffsets)
                {
                    Raylib.DrawTextEx(font, line, at + o * outlineWidth, size, spacing, oc);
                }
            }
            Raylib.DrawTextEx(font, line, at, size, spacing, color.ToColor());
        }
    }

    /// <summary>Text centred on a point.</summary>
    public void DrawCentered(string text, Vector2 center, float size, bool bold, Rgba color, Rgba outline, float outlineWidth)
    {
        // Only the box's middle matters, since nothing is clipped to it: x becomes center.X - 2000
        // + (4000 - w) / 2, which is center.X - w / 2.
        var box = new ScreenRect(center.X - 2000f, center.Y - size, 4000f, size * 2f);
        Draw(text, box, UiAlignment.Center, size, bold, color, outline, outlineWidth);
    }

    private static float Spacing(float size) => size * 0.02f;

    private static Vector2[] BuildOffsets()
    {
        var list = new Vector2[12];
        for (var i = 0; i < list.Length; i++)
        {
            // Twelve steps of 30 degrees round the unit circle; Draw scales them by the outline
            // width.
            var a = i * MathF.Tau / list.Length;
            list[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return list;
    }
}
