namespace Furrow.Platform.Rendering;

/// <summary>The outline a sprite is drawn with (there are no image assets: shapes are made in code).</summary>
public enum SpriteShape
{
    Square,
    Circle,

    /// <summary>A blobby splash, for decals.</summary>
    Splat,

    Star,

    /// <summary>A little standing fighter with a cap, facing −x (see <see cref="SpriteFigure"/>).</summary>
    Figure,

    /// <summary>The same fighter with horns instead of the cap.</summary>
    HornedFigure,
}
