using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Navigation;

/// <summary>
/// A walkable rectangle: <see cref="Size"/> (local x by local z) around <see cref="Center"/> in the
/// object's frame, carried into the world by the object's transform. The floor is flat, at the world
/// height of its centre.
/// </summary>
public sealed class NavMeshFloor : Component, INavMeshSource
{
    public Vector3 Center;

    /// <summary>Full extent along the local x axis (X) and the local z axis (Y).</summary>
    public Vector2 Size = new(10f, 10f);

    public void CollectSources(NavMeshBuildSources sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        var half = Vector2.Abs(Size) * 0.5f;
        if (!float.IsFinite(half.X) || !float.IsFinite(half.Y) || half.X <= 0f || half.Y <= 0f)
        {
            return;
        }

        var m = Transform.LocalToWorldMatrix;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = Corner(m, -half.X, -half.Y);
        corners[1] = Corner(m, half.X, -half.Y);
        corners[2] = Corner(m, half.X, half.Y);
        corners[3] = Corner(m, -half.X, half.Y);
        sources.AddFloor(corners, Vector3.Transform(Center, m).Y);
    }

    private Vector2 Corner(in Matrix4x4 m, float dx, float dz)
    {
        var w = Vector3.Transform(Center + new Vector3(dx, 0f, dz), m);
        return new Vector2(w.X, w.Z);
    }
}
