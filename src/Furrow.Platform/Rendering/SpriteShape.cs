namespace Furrow.Platform.Rendering;

/// <summary>The outline a sprite is drawn with (there are no image assets: shapes are made in code).</summary>
public enum SpriteShape
{
    Square,
    Circle,

    /// <summary>A blobby splash, for decals.</summary>
    Splat,

    Star,

    /// <summary>The registered figure that <see cref="SpriteRenderer.Figure"/> names (see <see cref="SpriteFigures"/>).</summary>
    Figure,
}
