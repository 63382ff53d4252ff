using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Ui;

/// <summary>
/// A label that floats at a point of the 3D world (crowd counters, door, gate and bridge labels). The
/// renderer projects <see cref="WorldPosition"/> with the camera and draws the text centred there, at a
/// fixed size in reference pixels; points behind the camera are not drawn.
/// </summary>
public sealed class WorldLabel : Component
{
    public string Text = string.Empty;
    public Vector3 WorldOffset;
    public float FontSize = 32f;
    public Rgba Color = Rgba.White;
    public bool Bold = true;
    public Rgba OutlineColor = Rgba.Black;
    public float OutlineWidth = 2f;

    /// <summary>
    /// A rounded badge behind the text (crowd counters): none while transparent. It is drawn at the text's
    /// size, so a longer number gets a wider badge instead of spilling out of it.
    /// </summary>
    public Rgba BadgeColor = Rgba.Clear;

    /// <summary>The badge's rim, <see cref="BadgeRimWidth"/> reference pixels wide; none while transparent.</summary>
    public Rgba BadgeRimColor = Rgba.Clear;

    public float BadgeRimWidth = 4f;

    /// <summary>Multiplies the text and badge size (a pop when the number changes); 1 draws at <see cref="FontSize"/>.</summary>
    [NotDesigner]
    public float Scale = 1f;

    /// <summary>A nudge on the screen after projection, in reference pixels (counters kept apart from each other).</summary>
    [NotDesigner]
    public Vector2 ScreenOffset;

    public Vector3 WorldPosition => Transform.Position + WorldOffset;
}
