using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Rendering;

/// <summary>
/// A flat coloured shape at its object: facing the camera (<see cref="Billboard"/>) or lying on the
/// ground as a decal. <see cref="FlipX"/> mirrors it.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Rgba Color = Rgba.White;

    public Vector2 Size = Vector2.One;

    public SpriteShape Shape = SpriteShape.Square;

    /// <summary>With <see cref="SpriteShape.Figure"/>: the name of the figure drawn (see <see cref="SpriteFigures"/>).</summary>
    public string Figure = string.Empty;

    public bool FlipX;

    /// <summary>True: faces the camera; false: lies flat in the object's xz plane.</summary>
    public bool Billboard = true;

    public bool Visible = true;

    protected internal override void OnEnable() => World.Renderers.Add(this);

    protected internal override void OnDisable() => World.Renderers.Remove(this);
}
