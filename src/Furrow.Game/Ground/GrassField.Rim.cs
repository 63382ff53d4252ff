using System.Numerics;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Ground;

// The slab's outer side faces: walls on the four sides of the whole rectangle, from the top down to `to`,
// whatever the cuts left. Where the ground still stands they lie on the slab's own outer walls; where a
// trench reaches the border it ends against them instead of opening the slab like a carpet. They are a
// mesh of their own on a child object, drawn with the field's material, so the slab's mesh and the ground
// the crowd walks on stay exactly what the cuts make.
public partial class GrassField
{
    /// <summary>The child object that shows the side faces.</summary>
    public const string RimName = "Slab Rim";

    private Mesh? _rimMesh;
    private MeshRenderer? _rimRenderer;
    private MeshRenderer? _fieldRenderer;
    private bool _rimBuilt;
    private Matrix4x4 _rimTop;
    private Matrix4x4 _rimBottom;
    private float _rimWidth;
    private float _rimHeight;

    /// <summary>The side faces' mesh (four walls seen from both sides), or null on a field that is not drawn.</summary>
    public Mesh? RimMesh => _rimMesh;

    /// <summary>Builds the side faces for these placements (the slab's rings); nothing when they have not changed.</summary>
    private void BuildRim(Matrix4x4 top, Matrix4x4 bottom)
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            return;
        }

        _rimMesh ??= MakeRim(renderer);
        if (_rimBuilt && top == _rimTop && bottom == _rimBottom && Width == _rimWidth && Height == _rimHeight)
        {
            return;
        }

        // The corners as the polygon set holds them, carried like the flat mesh's vertices.
        Span<Vector3> corners =
        [
            Convert(Convert(0f, 0f)),
            Convert(Convert(Height, 0f)),
            Convert(Convert(Height, Width)),
            Convert(Convert(0f, Width)),
        ];
        var toLocal = Transform.WorldToLocalMatrix;
        Span<Vector3> vertices = stackalloc Vector3[32];
        Span<Vector2> uv = stackalloc Vector2[32];
        Span<int> indices = stackalloc int[48];
        for (var k = 0; k < 4; k++)
        {
            var a = Vector3.Transform(corners[k], toLocal);
            var b = Vector3.Transform(corners[(k + 1) % 4], toLocal);
            for (var side = 0; side < 2; side++)
            {
                // Each wall twice, once per winding, so that it shows from outside and from a trench.
                var v = (8 * k) + (4 * side);
                vertices[v] = Vector3.Transform(a, top);
                vertices[v + 1] = Vector3.Transform(b, top);
                vertices[v + 2] = Vector3.Transform(a, bottom);
                vertices[v + 3] = Vector3.Transform(b, bottom);
                uv[v] = Vector2.Zero;
                uv[v + 1] = Vector2.Zero;
                uv[v + 2] = Vector2.UnitY;
                uv[v + 3] = Vector2.UnitY;
                var t = (12 * k) + (6 * side);
                if (side == 0)
                {
                    SetQuad(indices[t..], v, v + 2, v + 1, v + 1, v + 2, v + 3);
                }
                else
                {
                    SetQuad(indices[t..], v, v + 1, v + 2, v + 1, v + 3, v + 2);
                }
            }
        }

        _rimMesh.Clear();
        _rimMesh.SetVertices(vertices);
        _rimMesh.SetUv(uv);
        _rimMesh.SetUv2(uv);
        _rimMesh.SetTriangles(indices);
        _rimMesh.RecalculateNormals();
        _rimBuilt = true;
        _rimTop = top;
        _rimBottom = bottom;
        _rimWidth = Width;
        _rimHeight = Height;
    }

    /// <summary>The rim's mesh on its child object (made once; a copied field brings its own child along).</summary>
    private Mesh MakeRim(MeshRenderer fieldRenderer)
    {
        var obj = Owner.Find(RimName);
        if (obj is null)
        {
            obj = World.CreateObject(RimName, Owner);
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.Transform.LocalRotation = Quaternion.Identity;
            obj.Transform.LocalScale = Vector3.One;
        }

        var filter = obj.GetComponent<MeshFilter>() ?? obj.AddComponent<MeshFilter>();
        var renderer = obj.GetComponent<MeshRenderer>() ?? obj.AddComponent<MeshRenderer>();
        renderer.Color = fieldRenderer.Color;
        renderer.SecondaryColor = fieldRenderer.SecondaryColor;
        renderer.Shading = fieldRenderer.Shading;
        renderer.Slot = fieldRenderer.Slot;
        _rimRenderer = renderer;
        _fieldRenderer = fieldRenderer;
        SyncRimLook();
        var mesh = new Mesh(RimName);
        filter.Mesh = mesh;
        return mesh;
    }

    /// <summary>
    /// The rim is drawn as the field is: one material for both (a level theme hands the field a material
    /// of its own after it was made) and shown or hidden with it. Checked every frame; it costs a compare.
    /// </summary>
    private void SyncRimLook()
    {
        if (_rimRenderer is null || _fieldRenderer is null || _rimRenderer.IsDestroyed || _fieldRenderer.IsDestroyed)
        {
            return;
        }

        var material = _fieldRenderer.Material;
        if (!ReferenceEquals(_rimRenderer.Material, material))
        {
            _rimRenderer.Material = material;
        }

        _rimRenderer.Visible = _fieldRenderer.Visible;
    }

    private static void SetQuad(Span<int> into, int a, int b, int c, int d, int e, int f)
    {
        into[0] = a;
        into[1] = b;
        into[2] = c;
        into[3] = d;
        into[4] = e;
        into[5] = f;
    }
}
