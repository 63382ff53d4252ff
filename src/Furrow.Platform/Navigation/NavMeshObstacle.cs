using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Navigation;

/// <summary>
/// A box (<see cref="Size"/> around <see cref="Center"/>, in the object's frame) that, while
/// <see cref="Carving"/> is set and the component is enabled on an active object, cuts its outline seen
/// from above out of the mesh of every surface that covers it. Switching it on or off, or moving it,
/// rebuilds those surfaces in the next physics phase, once however many obstacles changed in the frame.
/// An obstacle that does not carve has no effect.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    public bool Carving;

    public Vector3 Center;

    public Vector3 Size = Vector3.One;

    // What the mesh was last told about: a difference from the present state means a rebuild.
    private ObstacleState _applied;

    internal bool IsCarving => Carving && IsActiveAndEnabled && HasVolume;

    private bool HasVolume
    {
        get
        {
            var s = Vector3.Abs(Size);
            return float.IsFinite(s.X) && float.IsFinite(s.Z) && float.IsFinite(s.Y) && s.X > 0f && s.Z > 0f && float.IsFinite(Center.X + Center.Y + Center.Z);
        }
    }

    /// <summary>Compares the present state with the last one the mesh saw, and asks for a rebuild on a difference.</summary>
    internal void DetectChange()
    {
        var now = IsCarving ? new ObstacleState(true, Transform.LocalToWorldMatrix, Center, Size) : default;
        if (now != _applied)
        {
            _applied = now;
            World.Navigation.ObstacleChanged(this);
        }
    }

    /// <summary>The box's outline seen from above (the convex hull of its corners) as a blocker.</summary>
    internal void AddFootprint(NavMeshBuildSources sources)
    {
        var m = Transform.LocalToWorldMatrix;
        var half = Vector3.Abs(Size) * 0.5f;
        Span<Vector2> points = stackalloc Vector2[8];
        for (var i = 0; i < 8; i++)
        {
            var local = Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var w = Vector3.Transform(local, m);
            points[i] = new Vector2(w.X, w.Z);
        }

        Span<Vector2> hull = stackalloc Vector2[16];
        var n = ConvexHull(points, hull);
        if (n >= 3)
        {
            sources.AddBlocker(hull[..n]);
        }
    }

    protected internal override void OnEnable() => World.Navigation.AddObstacle(this);

    protected internal override void OnDisable()
    {
        World.Navigation.RemoveObstacle(this);
        if (_applied.Carving)
        {
            _applied = default;
            World.Navigation.ObstacleChanged(this);
        }
    }

    /// <summary>Andrew's monotone chain; returns the hull's point count (counter-clockwise) in <paramref name="hull"/>.</summary>
    private static int ConvexHull(Span<Vector2> points, Span<Vector2> hull)
    {
        points.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var k = 0;
        for (var i = 0; i < points.Length; i++)
        {
            while (k >= 2 && NavMath.Cross(hull[k - 2], hull[k - 1], points[i]) <= 0)
            {
                k--;
            }

            hull[k++] = points[i];
        }

        var lower = k + 1;
        for (var i = points.Length - 2; i >= 0; i--)
        {
            while (k >= lower && NavMath.Cross(hull[k - 2], hull[k - 1], points[i]) <= 0)
            {
                k--;
            }

            hull[k++] = points[i];
        }

        return k - 1;
    }

    private readonly record struct ObstacleState(bool Carving, Matrix4x4 World, Vector3 Center, Vector3 Size);
}
