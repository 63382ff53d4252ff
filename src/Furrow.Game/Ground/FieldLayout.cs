using System.Globalization;
using System.Numerics;
using Furrow.Platform.Navigation;
using Furrow.Platform.Physics;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Scenes.Serialization;

namespace Furrow.Game.Ground;

/// <summary>
/// Lays a field block out from one size, so a level gives its slab's extent once: the slab centred on this
/// object (its corner at minus half the size), the finger's catch box over the grass, the `to` point under it,
/// the trench floor and its walkable rectangle at the floor's depth, and the dig cell grid over the whole slab.
/// Runs before the parts wake (it sits on the block's root), so the slab builds at the size given here.
/// </summary>
public sealed class FieldLayout : Component, IDesignerValuesCheck
{
    /// <summary>Extent of the slab along world x (X) and world z (Y).</summary>
    public Vector2 Size = new(10f, 14f);

    /// <summary>How far the trench floor lies below the grass.</summary>
    public float Depth = 1.2f;

    public GrassField? field;

    /// <summary>The trigger the finger's ray meets on the grass.</summary>
    public BoxCollider? grassBox;

    /// <summary>The trench floor's plane.</summary>
    public MeshFilter? floor;

    public NavMeshFloor? walkable;

    public DiggingSystem? digGrid;

    // The floor sits a hair above the bottom of the walls, so it never fights them for depth.
    private const float FloorLift = 0.01f;

    protected override void Awake() => Apply();

    /// <summary>A size or depth no slab can have is refused when the level file is read, naming the field.</summary>
    public DesignerValueProblem? CheckDesignerValues()
    {
        static bool Usable(float v) => float.IsFinite(v) && v > 0f && v <= GrassField.MaxExtent;
        var max = GrassField.MaxExtent.ToString(CultureInfo.InvariantCulture);
        if (!Usable(Size.X) || !Usable(Size.Y))
        {
            return new DesignerValueProblem(nameof(Size), string.Create(CultureInfo.InvariantCulture, $"expected both extents above 0 and at most {max} world units, got [{Size.X}, {Size.Y}]"));
        }
        return Usable(Depth) ? null : new DesignerValueProblem(nameof(Depth), string.Create(CultureInfo.InvariantCulture, $"expected a depth above 0 and at most {max} world units, got {Depth}"));
    }

    /// <summary>Puts every part of the block where the size says (also a designer tool after an edit).</summary>
    public void Apply()
    {
        if (!float.IsFinite(Size.X) || !float.IsFinite(Size.Y) || Size.X <= 0f || Size.Y <= 0f)
        {
            World.Log.Warning($"'{Owner.Path}': a field block needs a positive Size, got ({Size.X}, {Size.Y}); left as authored.");
            return;
        }
        var depth = float.IsFinite(Depth) && Depth > 0f ? Depth : 1.2f;
        var corner = new Vector3(-Size.X * 0.5f, 0f, -Size.Y * 0.5f);
        if (field.Exists())
        {
            // The slab's own frame runs local x over its Height and local z over its Width.
            field!.Height = Size.X;
            field.Width = Size.Y;
            field.Transform.LocalPosition = corner;
            if (field.to.Exists())
            {
                field.to!.Transform.LocalPosition = new Vector3(0f, -depth, 0f);
            }
        }
        if (grassBox.Exists())
        {
            grassBox!.Center = new Vector3(Size.X * 0.5f, -0.005f, Size.Y * 0.5f);
            grassBox.Size = new Vector3(Size.X, 0.01f, Size.Y);
        }
        if (floor.Exists())
        {
            floor!.Transform.LocalPosition = new Vector3(0f, -depth + FloorLift, 0f);
            floor.Size = new Vector3(Size.X, 1f, Size.Y);
        }
        if (walkable.Exists())
        {
            walkable!.Size = Size;
        }
        if (digGrid.Exists())
        {
            // One spare cell around the slab: strokes that reach its edge still mark their cells.
            var cell = digGrid!.CellSize > 0f ? digGrid.CellSize : 1f;
            digGrid.Width = (int)MathF.Ceiling(Size.X / cell) + 2;
            digGrid.Height = (int)MathF.Ceiling(Size.Y / cell) + 2;
            if (digGrid.pivot.Exists())
            {
                digGrid.pivot!.Transform.LocalPosition = corner - new Vector3(cell, 0f, cell);
            }
        }
    }
}
