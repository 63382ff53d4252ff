using System.Numerics;

namespace Furrow.Platform.Rendering;

/// <summary>Procedural meshes: boxes (with the wall uv convention), spheres, capsules and the unit shapes of models.</summary>
public static class MeshPrimitives
{
    /// <summary>
    /// Unit indexes this table by the numeric value of PrimitiveShape, so the entries must stay in
    /// the enum's order and a new shape needs its entry at the matching position. Lazy runs each
    /// factory at most once, on first use, even when several threads ask together.
    /// </summary>
    private static readonly Lazy<Mesh>[] UnitMeshes =
    [
        new(() => Box(Vector3.One)),
        // Low vertex counts on purpose: a crowd is hundreds of these, and the look is low-poly anyway.
        new(() => Sphere(0.5f, 10, 6)),
        new(() => Capsule(0.5f, 2f, 8, 2)),
        new(() => Cylinder(0.5f, 1f, 10)),
        new(() => Cone(0.5f, 1f, 10)),
        new(() => Disc(0.5f, 24)),
        new(() => Ring(0.39f, 0.5f, 32)),
        new(() => Outline(10, k => k % 2 == 0 ? 0.5f : 0.21f, "Star")),
        new(() => Outline(48, k => 0.36f + 0.1f * MathF.Sin(k * MathF.Tau * 7f / 48f) + 0.04f * MathF.Sin(k * MathF.Tau * 3f / 48f + 1f), "Splat")),
    ];

    // The same shapes with about half the vertices, for figures in a big crowd: on a software GL the frame
    // pays per vertex, and at a crowd member's size on screen the facets hardly show. Flat shapes with few
    // vertices already are shared with the full set.
    private static readonly Lazy<Mesh>[] LowDetailUnitMeshes =
    [
        UnitMeshes[(int)PrimitiveShape.Box],
        new(() => Sphere(0.5f, 6, 4, "Sphere Low")),
        new(() => Capsule(0.5f, 2f, 6, 1, "Capsule Low")),
        new(() => Cylinder(0.5f, 1f, 6, "Cylinder Low")),
        new(() => Cone(0.5f, 1f, 6, "Cone Low")),
        new(() => Disc(0.5f, 12, "Disc Low")),
        UnitMeshes[(int)PrimitiveShape.Ring],
        UnitMeshes[(int)PrimitiveShape.Star],
        UnitMeshes[(int)PrimitiveShape.Splat],
    ];

    /// <summary>The shared unit mesh of a shape. Treat it as read-only.</summary>
    public static Mesh Unit(PrimitiveShape shape) => UnitMeshes[CheckShape(shape)].Value;

    /// <summary>The shared low-detail unit mesh of a shape (fewer segments, the same size and facing). Treat it as read-only.</summary>
    public static Mesh UnitLowDetail(PrimitiveShape shape) => LowDetailUnitMeshes[CheckShape(shape)].Value;

    private static int CheckShape(PrimitiveShape shape)
    {
        var index = (int)shape;
        if ((uint)index >= (uint)UnitMeshes.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(shape), shape, "Unknown primitive shape.");
        }
        return index;
    }

    /// <summary>
    /// A box centred on the origin. Side faces carry uv2.y = 0 along their top edge and 1 along their
    /// bottom edge (the wall depth convention); the top face has uv2.y = 0, the bottom 1.
    /// </summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        CheckPositive(size.X, nameof(size));
        CheckPositive(size.Y, nameof(size));
        CheckPositive(size.Z, nameof(size));
        var b = new MeshBuilder();
        var h = size * 0.5f;
        var top = new Vector2(0, 0);
        var bottom = new Vector2(0, 1);
        // Top and bottom.
        b.AddQuad(new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), Vector3.UnitY, top, top);
        // The corners run in the same order as the top's; the downward normal makes AddTriangle
        // swap them so the face points down.
        b.AddQuad(new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z), -Vector3.UnitY, bottom, bottom);
        // Sides: corners listed top edge first so uv2 runs 0 at the top to 1 at the bottom.
        b.AddQuad(new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z), Vector3.UnitZ, top, bottom);
        // The first two corners of a wall receive the top uv2 and the last two the bottom one, so
        // reordering them would turn the depth gradient upside down or sideways.
        b.AddQuad(new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), -Vector3.UnitZ, top, bottom);
        b.AddQuad(new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), Vector3.UnitX, top, bottom);
        b.AddQuad(new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), new(-h.X, -h.Y, h.Z), new(-h.X, -h.Y, -h.Z), -Vector3.UnitX, top, bottom);
        return b.ToMesh(name);
    }

    /// <summary>
    /// A box whose top is mown in <paramref name="stripes"/> bands along z of two tones (vertex colours
    /// white and a slightly darker grey, multiplied by the material), as a lawn on a diorama looks.
    /// Walls and bottom follow <see cref="Box"/>'s uv2 convention.
    /// </summary>
    public static Mesh Slab(Vector3 size, int stripes = 8, string name = "Slab")
    {
        CheckPositive(size.X, nameof(size));
        CheckPositive(size.Y, nameof(size));
        CheckPositive(size.Z, nameof(size));
        CheckAtLeast(stripes, 1, nameof(stripes));
        var b = new MeshBuilder();
        var h = size * 0.5f;
        var top = new Vector2(0, 0);
        var bottom = new Vector2(0, 1);
        var dark = new Rgba(0.9f, 0.93f, 0.9f);
        for (var i = 0; i < stripes; i++)
        {
            // Both edges come from the index rather than a running sum, so one stripe's z1 is
            // computed exactly like the next one's z0 and no gap opens. With size.Z = 4 and 4
            // stripes, the first runs from -2 to -1 and the second from -1 to 0.
            var z0 = -h.Z + size.Z * i / stripes;
            var z1 = -h.Z + size.Z * (i + 1) / stripes;
            // Each stripe's quad has its own four vertices, so the tones meet in a sharp line
            // instead of blending. Even stripes, beginning at -z, are white.
            b.AddQuad(new(-h.X, h.Y, z0), new(h.X, h.Y, z0), new(h.X, h.Y, z1), new(-h.X, h.Y, z1), Vector3.UnitY, top, top, i % 2 == 0 ? Rgba.White : dark);
        }
        // Bottom and walls pass no colour, which AddVertex stores as white, so the material's
        // colour is left untinted there.
        b.AddQuad(new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z), -Vector3.UnitY, bottom, bottom);
        b.AddQuad(new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z), Vector3.UnitZ, top, bottom);
        b.AddQuad(new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), -Vector3.UnitZ, top, bottom);
        b.AddQuad(new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), Vector3.UnitX, top, bottom);
        b.AddQuad(new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), new(-h.X, -h.Y, h.Z), new(-h.X, -h.Y, -h.Z), -Vector3.UnitX, top, bottom);
        return b.ToMesh(name);
    }

    /// <summary>A flat rectangle in the xz plane, centred, facing up.</summary>
    public static Mesh Plane(float width, float depth, string name = "Plane")
    {
        CheckPositive(width, nameof(width));
        CheckPositive(depth, nameof(depth));
        var b = new MeshBuilder();
        float x = width * 0.5f, z = depth * 0.5f;
        b.AddQuad(new(-x, 0, -z), new(x, 0, -z), new(x, 0, z), new(-x, 0, z), Vector3.UnitY);
        return b.ToMesh(name);
    }

    /// <summary>
    /// Rings counts the bands from pole to pole, and at least 2 are needed for a row of vertices
    /// between the poles. The grid has (rings + 1) * (segments + 1) vertices: 10 segments and 6
    /// rings give 77 vertices and 100 triangles.
    /// </summary>
    public static Mesh Sphere(float radius, int segments, int rings, string name = "Sphere")
    {
        CheckPositive(radius, nameof(radius));
        CheckAtLeast(segments, 3, nameof(segments));
        CheckAtLeast(rings, 2, nameof(rings));
        var b = new MeshBuilder();
        AddLatheRings(b, segments, rings, 0f, MathF.PI, radius, 0f);
        return b.ToMesh(name);
    }

    /// <summary>A capsule along y: <paramref name="height"/> from end to end, at least the diameter.</summary>
    public static Mesh Capsule(float radius, float height, int segments, int capRings, string name = "Capsule")
    {
        CheckPositive(radius, nameof(radius));
        // Written as a negated test so that NaN, which fails every comparison, is rejected too.
        if (!(height >= 2f * radius))
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, "A capsule's height must be at least its diameter.");
        }
        CheckAtLeast(segments, 3, nameof(segments));
        CheckAtLeast(capRings, 1, nameof(capRings));
        var b = new MeshBuilder();
        // Distance from the origin to each cap's centre. Radius 0.5 and height 2 give 0.5, so the
        // ends lie at y = 1 and -1; a height equal to the diameter gives 0 and the shape becomes a
        // sphere.
        var half = height * 0.5f - radius;
        // Upper cap, then lower cap; the rows between them form the cylinder.
        AddLatheRings(b, segments, capRings, 0f, MathF.PI * 0.5f, radius, half);
        // The upper cap's last row is its equator, segments + 1 vertices long. With 8 segments and
        // 2 cap rings the cap has 27 vertices, so upperEnd is 18 and lowerStart is 27. This must
        // be read before the lower cap is added.
        var upperEnd = b.VertexCount - (segments + 1);
        var lowerStart = b.VertexCount;
        AddLatheRings(b, segments, capRings, MathF.PI * 0.5f, MathF.PI, radius, -half);
        for (var s = 0; s < segments; s++)
        {
            int a = upperEnd + s, c = upperEnd + s + 1, d = lowerStart + s, e = lowerStart + s + 1;
            // Horizontal direction through the middle of the segment, enough to orient both
            // triangles of the upright wall. The band reuses the caps' equator vertices, whose
            // normals are also horizontal, so shading runs smoothly from cap to wall.
            var outward = new Vector3(MathF.Cos((s + 0.5f) * MathF.Tau / segments), 0, MathF.Sin((s + 0.5f) * MathF.Tau / segments));
            b.AddTriangle(a, c, e, outward);
            b.AddTriangle(a, e, d, outward);
        }
        return b.ToMesh(name);
    }

    /// <summary>
    /// Wall segments don't share vertices, but neighbours carry the same radial normal at their
    /// common edge, so the side looks round. The caps add their own vertices with vertical normals,
    /// which keeps the rims sharp.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments, string name = "Cylinder")
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        CheckAtLeast(segments, 3, nameof(segments));
        var b = new MeshBuilder();
        var h = height * 0.5f;
        for (var s = 0; s < segments; s++)
        {
            var a0 = s * MathF.Tau / segments;
            var a1 = (s + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var n0 = Vector3.Normalize(p0);
            var n1 = Vector3.Normalize(p1);
            var i0 = b.AddVertex(p0 + new Vector3(0, h, 0), n0, default, new Vector2(0, 0));
            var i1 = b.AddVertex(p1 + new Vector3(0, h, 0), n1, default, new Vector2(0, 0));
            var i2 = b.AddVertex(p1 - new Vector3(0, h, 0), n1, default, new Vector2(0, 1));
            var i3 = b.AddVertex(p0 - new Vector3(0, h, 0), n0, default, new Vector2(0, 1));
            // Points at the segment's middle and needs no normalising, because only the sign of
            // its dot product is used. With the minimum of 3 segments the two normals are 120
            // degrees apart, so the sum can't vanish.
            var outward = n0 + n1;
            b.AddTriangle(i0, i1, i2, outward);
            b.AddTriangle(i0, i2, i3, outward);
        }
        AddCap(b, segments, radius, h, Vector3.UnitY);
        AddCap(b, segments, radius, -h, -Vector3.UnitY);
        return b.ToMesh(name);
    }

    /// <summary>
    /// Each side facet owns three vertices with one common normal, so the cone is shaded in flat
    /// facets, unlike the cylinder's smooth wall.
    /// </summary>
    public static Mesh Cone(float radius, float height, int segments, string name = "Cone")
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        CheckAtLeast(segments, 3, nameof(segments));
        var b = new MeshBuilder();
        var h = height * 0.5f;
        // The upward part of the side normal for a horizontal part of 1. The line from rim to apex
        // goes inward by radius and up by height, and (1, radius / height) is perpendicular to it:
        // -radius + height * radius / height = 0.
        var slope = radius / height;
        for (var s = 0; s < segments; s++)
        {
            var a0 = s * MathF.Tau / segments;
            var a1 = (s + 1) * MathF.Tau / segments;
            var am = (a0 + a1) * 0.5f;
            var p0 = new Vector3(MathF.Cos(a0) * radius, -h, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, -h, MathF.Sin(a1) * radius);
            var n = Vector3.Normalize(new Vector3(MathF.Cos(am), slope, MathF.Sin(am)));
            var i0 = b.AddVertex(p0, n);
            var i1 = b.AddVertex(p1, n);
            var i2 = b.AddVertex(new Vector3(0, h, 0), n);
            b.AddTriangle(i0, i1, i2, n);
        }
        AddCap(b, segments, radius, -h, -Vector3.UnitY);
        return b.ToMesh(name);
    }

    /// <summary>
    /// A single cap at y = 0, so it has only an upward-facing front and no thickness.
    /// </summary>
    public static Mesh Disc(float radius, int segments, string name = "Disc")
    {
        CheckPositive(radius, nameof(radius));
        CheckAtLeast(segments, 3, nameof(segments));
        var b = new MeshBuilder();
        AddCap(b, segments, radius, 0f, Vector3.UnitY);
        return b.ToMesh(name);
    }

    public static Mesh Ring(float innerRadius, float outerRadius, int segments, string name = "Ring")
    {
        CheckPositive(innerRadius, nameof(innerRadius));
        // The negated form also rejects a NaN outer radius.
        if (!(outerRadius > innerRadius))
        {
            throw new ArgumentOutOfRangeException(nameof(outerRadius), outerRadius, "A ring's outer radius must exceed its inner radius.");
        }
        CheckAtLeast(segments, 3, nameof(segments));
        var b = new MeshBuilder();
        // Runs one step past the last segment, repeating the first pair of points, so the triangle
        // loop needs no wrap-around.
        for (var s = 0; s <= segments; s++)
        {
            var a = s * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.AddVertex(dir * innerRadius, Vector3.UnitY);
            b.AddVertex(dir * outerRadius, Vector3.UnitY);
        }
        for (var s = 0; s < segments; s++)
        {
            // Vertices alternate inner (even) and outer (odd). Segment 0 uses 0, 1, 3 and 0, 3, 2;
            // the next starts at 2.
            var i = s * 2;
            b.AddTriangle(i, i + 1, i + 3, Vector3.UnitY);
            b.AddTriangle(i, i + 3, i + 2, Vector3.UnitY);
        }
        return b.ToMesh(name);
    }

    // A flat fan facing up whose outline point k (of n, starting at +z, clockwise seen from above) lies at radius(k):
    // one surface, so a translucent star or splash never blends over itself.
    private static Mesh Outline(int points, Func<int, float> radius, string name)
    {
        var b = new MeshBuilder();
        var center = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        for (var k = 0; k < points; k++)
        {
            var a = k * MathF.Tau / points;
            var r = radius(k);
            // The uv is the position shifted by 0.5, so it stays within 0 to 1 only while the
            // radius is at most 0.5. The splat's terms peak at 0.36 + 0.1 + 0.04 = 0.5.
            b.AddVertex(new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r), Vector3.UnitY, new Vector2(0.5f + MathF.Sin(a) * r, 0.5f + MathF.Cos(a) * r));
        }
        for (var k = 0; k < points; k++)
        {
            // The modulo joins the last point to the first: with 10 points, k = 9 gives vertices
            // 10 and 1.
            b.AddTriangle(center, 1 + k, 1 + (k + 1) % points, Vector3.UnitY);
        }
        return b.ToMesh(name);
    }

    // Rows of a surface of revolution from polar angle `from` to `to` (0 = top), centred at y = offsetY.
    private static void AddLatheRings(MeshBuilder b, int segments, int rows, float from, float to, float radius, float offsetY)
    {
        // Indices below are relative to this, so a builder that already holds vertices, such as a
        // capsule's upper cap, can be extended.
        var start = b.VertexCount;
        for (var r = 0; r <= rows; r++)
        {
            var theta = from + (to - from) * r / rows;
            var y = MathF.Cos(theta);
            var ring = MathF.Sin(theta);
            for (var s = 0; s <= segments; s++)
            {
                var phi = s * MathF.Tau / segments;
                // A unit vector, since the squares of sine and cosine sum to 1, so it serves as
                // the normal and, scaled by the radius, as the position. The offset moves only the
                // position.
                var n = new Vector3(MathF.Cos(phi) * ring, y, MathF.Sin(phi) * ring);
                b.AddVertex(n * radius + new Vector3(0, offsetY, 0), n, new Vector2((float)s / segments, (float)r / rows));
            }
        }
        var stride = segments + 1;
        for (var r = 0; r < rows; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                // Corners of one grid cell: a and c on this row, d and e below them on the next.
                // The extra column repeats the first position with u = 1, so c and e need no wrap
                // and the texture doesn't run backwards at the seam.
                int a = start + r * stride + s, c = a + 1, d = a + stride, e = d + 1;
                var thetaMid = from + (to - from) * (r + 0.5f) / rows;
                var phiMid = (s + 0.5f) * MathF.Tau / segments;
                var outward = new Vector3(MathF.Cos(phiMid) * MathF.Sin(thetaMid), MathF.Cos(thetaMid), MathF.Sin(phiMid) * MathF.Sin(thetaMid));
                // At a pole the whole row falls on one point, so a and c coincide and this
                // triangle would have no area. A lower cap starts at the equator, where the sine
                // is 1, and keeps it.
                if (r > 0 || MathF.Sin(from) > 1e-4f)
                {
                    b.AddTriangle(a, c, e, outward);
                }
                // The same test for the bottom pole, where d and e coincide. The small threshold
                // is needed because the float sine of pi is not exactly 0.
                if (r < rows - 1 || MathF.Sin(to) > 1e-4f)
                {
                    b.AddTriangle(a, e, d, outward);
                }
            }
        }
    }

    /// <summary>
    /// Adds a fan with its own centre and rim vertices, so the cap's normals don't mix with those
    /// of an adjoining wall.
    /// </summary>
    private static void AddCap(MeshBuilder b, int segments, float radius, float y, Vector3 normal)
    {
        // Follows the box convention: 0 on a cap facing up, 1 on one facing down.
        var uv2 = new Vector2(0, normal.Y > 0 ? 0 : 1);
        var center = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f), uv2);
        var first = b.VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var a = s * MathF.Tau / segments;
            b.AddVertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), normal, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f), uv2);
        }
        for (var s = 0; s < segments; s++)
        {
            // The order suits neither facing in particular; AddTriangle swaps corners where the
            // normal requires it.
            b.AddTriangle(center, first + s, first + s + 1, normal);
        }
    }

    private static void CheckPositive(float value, string name)
    {
        // The negated comparison catches NaN along with zero and negatives; the second test
        // catches positive infinity.
        if (!(value > 0f) || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "Must be a positive, finite size.");
        }
    }

    /// <summary>
    /// Guards counts that later serve as divisors and loop limits; callers pass the smallest count
    /// that still gives a surface, such as 3 segments around an axis.
    /// </summary>
    private static void CheckAtLeast(int value, int min, string name)
    {
        if (value < min)
        {
            throw new ArgumentOutOfRangeException(name, value, $"Must be at least {min}.");
        }
    }
}
