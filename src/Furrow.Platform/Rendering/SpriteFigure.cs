namespace Furrow.Platform.Rendering;

/// <summary>
/// A flat figure made of <see cref="FigurePart"/> pieces in one plane, drawn by a sprite of shape
/// <see cref="SpriteShape.Figure"/>. A rim of <see cref="RimColor"/>, <see cref="RimWidth"/> wide and drawn
/// under all pieces, keeps each figure apart from its neighbours in a packed group; 0 draws none.
/// </summary>
public sealed class SpriteFigure
{
    public SpriteFigure(IReadOnlyList<FigurePart> parts, float rimWidth = 0f, Rgba rimColor = default)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (!float.IsFinite(rimWidth) || rimWidth < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(rimWidth), rimWidth, "A rim's width must be a finite number of at least 0.");
        }
        // A copy: the figure is shared by every world and drawn every frame, so it must not change under them.
        Parts = [.. parts];
        RimWidth = rimWidth;
        RimColor = rimColor;
    }

    /// <summary>The pieces, in drawing order within a layer.</summary>
    public IReadOnlyList<FigurePart> Parts { get; }

    /// <summary>How far the rim reaches past every piece, in the unit square.</summary>
    public float RimWidth { get; }

    public Rgba RimColor { get; }
}
