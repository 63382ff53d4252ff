using Furrow.Platform.Rendering;

namespace Furrow.Game.Models;

/// <summary>
/// The little paper-cut fighters drawn flat, registered under their model kinds' names: head, body, legs, a
/// punching arm and an eye, facing −x, so that a sprite's flip turns the figure to face +x (a fighter flips
/// to face a target toward +x). The guys wear a cap, the enemies horns. The far limbs are darker, as the
/// layer of paper behind, and a white rim (drawn under all pieces) keeps each figure apart from its
/// neighbours in a packed crowd.
/// </summary>
public static class FigureSprites
{
    /// <summary>How far the paper's white rim reaches past every piece, in the unit square.</summary>
    public const float RimWidth = 0.035f;

    /// <summary>The colour of the rim: the paper the figure was cut from.</summary>
    public static readonly Rgba RimColor = new(0.96f, 0.94f, 0.9f);

    // The 3D figures' skin and horn colours, so a flat fighter reads as the same character.
    private static readonly Rgba Skin = Rgba.FromHex("#FFD2A8");
    private static readonly Rgba Horn = Rgba.FromHex("#3A3D46");

    private const float Far = 0.62f;
    private const float Eye = 0.12f;

    private static readonly FigurePart[] Body =
    [
        new(false, new(0.20f, -0.05f), new(0.10f, 0.26f), -0.35f, Far, 0),
        new(false, new(0.07f, -0.32f), new(0.12f, 0.26f), 0f, Far, 0),
        new(true, new(0f, 0f), new(0.36f, 0.42f), 0f, 1f, 1),
        new(false, new(-0.08f, -0.32f), new(0.12f, 0.26f), 0f, 1f, 1),
        new(true, new(-0.03f, 0.26f), new(0.30f, 0.30f), 0f, 1f, 2, Skin),
        new(false, new(-0.24f, 0.03f), new(0.24f, 0.10f), 0f, 1f, 2),
        new(true, new(-0.37f, 0.03f), new(0.14f, 0.14f), 0f, 1f, 2, Skin),
        new(true, new(-0.11f, 0.26f), new(0.07f, 0.07f), 0f, Eye, 3),
    ];

    // The guys' cap: a crown over the head in the body's darker shade and a brim toward the side it faces.
    private static readonly FigurePart[] Cap =
    [
        new(true, new(-0.02f, 0.37f), new(0.30f, 0.14f), 0f, 0.62f, 3),
        new(false, new(-0.17f, 0.36f), new(0.18f, 0.05f), 0f, 0.62f, 3),
    ];

    // The enemies' horns, so that the two sides differ by shape as well as by colour.
    private static readonly FigurePart[] Horns =
    [
        new(false, new(0.10f, 0.38f), new(0.06f, 0.12f), -0.6f, 1f, 1, Horn),
        new(false, new(-0.16f, 0.38f), new(0.06f, 0.12f), 0.6f, 1f, 1, Horn),
    ];

    /// <summary>The guys' figure: the body with the cap.</summary>
    public static readonly SpriteFigure Guy = new([.. Body, .. Cap], RimWidth, RimColor);

    /// <summary>The enemies' figure: the body with horns.</summary>
    public static readonly SpriteFigure Enemy = new([.. Body, .. Horns], RimWidth, RimColor);

    /// <summary>Registers both figures with the engine under <see cref="ModelKinds.Guy"/> and <see cref="ModelKinds.Enemy"/>.</summary>
    public static void RegisterAll()
    {
        SpriteFigures.Register(ModelKinds.Guy, Guy);
        SpriteFigures.Register(ModelKinds.Enemy, Enemy);
    }
}
