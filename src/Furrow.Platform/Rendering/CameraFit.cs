using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Rendering;

/// <summary>
/// Keeps <see cref="Target"/> framed by the camera on this object as the window changes shape and as the
/// target's content changes: after each resize, when the target's children change (a new level under the
/// level container), and on the first frame, the camera slides along its view direction until the target's
/// meshes fit with <see cref="Margin"/> to spare, or, where the target holds <see cref="CameraFitBox"/>es,
/// until those boxes fit. The camera's angle is never changed.
/// </summary>
public sealed class CameraFit : Component
{
    /// <summary>The object whose meshes (its own and its children's) must stay in view.</summary>
    public SceneObject? Target;

    /// <summary>Free space at the tighter edge, as a fraction of the half screen.</summary>
    public float Margin = 0.06f;

    /// <summary>The top of the screen kept free for the interface, as a fraction of its height (0 to 0.5).</summary>
    public float TopInset;

    private int _fittedScreenVersion = -1;
    private readonly List<SceneObject> _fittedChildren = new();

    /// <summary>How many times the camera has been fitted; whatever moves the camera after a fit watches it.</summary>
    public int FitCount { get; private set; }

    /// <summary>
    /// What a fit frames: the world box around the target's active <see cref="CameraFitBox"/>es when it holds any,
    /// else around every mesh of the target; null when it has neither.
    /// </summary>
    public static Bounds? WorldBoundsOf(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Bounds? result = null;
        foreach (var box in target.GetComponentsInChildren<CameraFitBox>())
        {
            var b = box.WorldBounds;
            result = result is { } r ? r.Encapsulate(b.Min).Encapsulate(b.Max) : b;
        }
        if (result is not null)
        {
            return result;
        }
        foreach (var filter in target.GetComponentsInChildren<MeshFilter>())
        {
            var mesh = filter.Mesh;
            if (mesh is null || mesh.VertexCount == 0)
            {
                continue;
            }
            var b = mesh.Bounds;
            var m = filter.Transform.LocalToWorldMatrix;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var w = Vector3.Transform(corner, m);
                result = result is { } r ? r.Encapsulate(w) : new Bounds(w, w);
            }
        }
        return result;
    }

    protected internal override void LateUpdate()
    {
        var screen = World.Screen;
        if (!Target.Exists() || (_fittedScreenVersion == screen.Version && SameChildren(Target)))
        {
            return;
        }
        var camera = GetComponent<Camera>();
        var bounds = WorldBoundsOf(Target);
        if (camera is null || bounds is null)
        {
            return;
        }
        camera.FitToBounds(bounds.Value, Margin, screen.Aspect, TopInset);
        _fittedScreenVersion = screen.Version;
        _fittedChildren.Clear();
        _fittedChildren.AddRange(Target.Children);
        FitCount++;
    }

    private bool SameChildren(SceneObject target)
    {
        var children = target.Children;
        if (children.Count != _fittedChildren.Count)
        {
            return false;
        }
        for (var i = 0; i < children.Count; i++)
        {
            if (!ReferenceEquals(children[i], _fittedChildren[i]))
            {
                return false;
            }
        }
        return true;
    }
}
