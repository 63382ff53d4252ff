using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward (+z), with its up (+y) up the screen and its
/// right (+x) to the right, as scene editors lay levels out. Screen points are pixels of the world's
/// <see cref="Screen"/>, origin top-left, y down. <see cref="ShakeOffset"/> moves only the picture:
/// rays and projections that game logic asks for ignore it.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.1f;

    public float FarClip = 500f;

    public Rgba ClearColor = new(0.62f, 0.80f, 0.93f);

    /// <summary>A visual offset in world units (the haptic camera shake); never affects picking.</summary>
    public Vector3 ShakeOffset { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? GetMain(World world)
    {
        var cameras = world.Renderers.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].CompareTag(MainCameraTag))
            {
                return cameras[i];
            }
        }
        return cameras.Count > 0 ? cameras[0] : null;
    }

    /// <summary>World to view space: x right, y up, z the distance ahead of the camera.</summary>
    public Matrix4x4 GetViewMatrix(bool includeShake = false)
    {
        var rotation = Transform.Rotation;
        var position = Transform.Position + (includeShake ? ShakeOffset : Vector3.Zero);
        var world = Matrix4x4.CreateFromQuaternion(rotation);
        world.Translation = position;
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    /// <summary>View space to OpenGL clip space (depth -1 at the near plane, 1 at the far plane).</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect))
        {
            throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "Aspect ratio must be positive.");
        }
        CheckSettings();
        var f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        float n = NearClip, fa = FarClip;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (fa - n), 1,
            0, 0, -2f * fa * n / (fa - n), 0);
    }

    /// <summary>
    /// Pixel position of a world point on the world's screen: x, y from the top-left corner, and z the
    /// distance in front of the camera (negative when the point is behind it: cull those).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => WorldToScreenPoint(worldPoint, World.Screen.Width, World.Screen.Height, includeShake: false);

    public Vector3 WorldToScreenPoint(Vector3 worldPoint, int width, int height, bool includeShake)
    {
        CheckScreen(width, height);
        CheckSettings();
        var v = Vector3.Transform(worldPoint, GetViewMatrix(includeShake));
        var tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var aspect = (float)width / height;
        // A point on the camera plane has no projection; nudge it so the result stays finite.
        var z = MathF.Abs(v.Z) < 1e-6f ? (v.Z < 0 ? -1e-6f : 1e-6f) : v.Z;
        var ndcX = v.X / (z * tanHalf * aspect);
        var ndcY = v.Y / (z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height, v.Z);
    }

    /// <summary>Like <see cref="WorldToScreenPoint(Vector3)"/>, false when the point is not in front of the camera.</summary>
    public bool TryWorldToScreen(Vector3 worldPoint, out Vector2 screen)
    {
        var p = WorldToScreenPoint(worldPoint);
        screen = new Vector2(p.X, p.Y);
        return p.Z > NearClip;
    }

    /// <summary>The ray from the near plane through a pixel of the world's screen (origin top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(screenPoint, World.Screen.Width, World.Screen.Height);

    public Ray ScreenPointToRay(Vector2 screenPoint, int width, int height)
    {
        CheckScreen(width, height);
        CheckSettings();
        if (!float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y))
        {
            throw new ArgumentException($"Screen point must be finite, got {screenPoint}.", nameof(screenPoint));
        }
        var tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var aspect = (float)width / height;
        var ndcX = screenPoint.X / width * 2f - 1f;
        var ndcY = 1f - screenPoint.Y / height * 2f;
        var local = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f);
        var rotation = Transform.Rotation;
        var direction = Vector3.Transform(local, rotation);
        return new Ray(Transform.Position + direction * NearClip, direction);
    }

    /// <summary>
    /// Moves the camera along its view direction, keeping its rotation, so that the whole box is in view
    /// with <paramref name="margin"/> (a fraction of the half screen, 0 to 0.9) left free at the tighter
    /// edge, on a screen of <paramref name="aspect"/> (width / height). Returns the new position.
    /// </summary>
    public Vector3 FitToBounds(Bounds bounds, float margin, float aspect) => FitToBounds(bounds, margin, aspect, 0f);

    /// <summary>
    /// The same, with the top <paramref name="topInset"/> of the screen's height (0 to 0.5) kept for the
    /// interface: the box fits into the screen below it, so the camera also slides along its own up
    /// direction to centre the box in what is left. With no inset the box's centre stays on the view axis.
    /// </summary>
    public Vector3 FitToBounds(Bounds bounds, float margin, float aspect, float topInset)
    {
        if (!(margin >= 0f && margin <= 0.9f))
        {
            throw new ArgumentOutOfRangeException(nameof(margin), margin, "Margin must be between 0 and 0.9 of the half screen.");
        }
        if (!(aspect > 0f) || !float.IsFinite(aspect))
        {
            throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "Aspect ratio must be positive.");
        }
        if (!(topInset >= 0f && topInset <= 0.5f))
        {
            throw new ArgumentOutOfRangeException(nameof(topInset), topInset, "Top inset must be between 0 and 0.5 of the screen's height.");
        }
        CheckSettings();
        var rotation = Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var tanY = tanHalf * (1f - margin);
        var tanX = tanY * aspect;
        var center = bounds.Center;
        var e = bounds.Extents;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            corners[i] = new Vector3(Vector3.Dot(corner, right), Vector3.Dot(corner, up), Vector3.Dot(corner, forward));
        }

        // Each corner needs the camera at least this far back from the centre (along forward) to be inside.
        var distance = NearClip;
        foreach (var c in corners)
        {
            var y = topInset > 0f ? 0f : MathF.Abs(c.Y);
            distance = MathF.Max(distance, MathF.Max(MathF.Abs(c.X) / tanX, y / tanY) - c.Z);
        }

        var shift = 0f;
        if (topInset > 0f)
        {
            // The up terms are left to the search below, but no corner may end up behind the camera.
            foreach (var c in corners)
            {
                distance = MathF.Max(distance, NearClip - c.Z);
            }

            // The usable band in view slopes: from -(1 - margin) at the bottom to 1 - 2 inset - margin at the top.
            var low = -tanHalf * (1f - margin);
            var high = tanHalf * (1f - (2f * topInset) - margin);
            if (!(high > low))
            {
                throw new ArgumentOutOfRangeException(nameof(topInset), topInset, "Top inset and margin leave no room for the box.");
            }

            // The band of camera shifts that keeps every corner inside narrows as the camera comes closer:
            // find the nearest distance at which it is still open, then take its middle.
            var far = MathF.Max(distance, 1f);
            while (ShiftBand(corners, far, low, high).Width < 0f)
            {
                far *= 2f;
            }

            var near = distance;
            if (ShiftBand(corners, near, low, high).Width < 0f)
            {
                for (var k = 0; k < 60; k++)
                {
                    var mid = 0.5f * (near + far);
                    if (ShiftBand(corners, mid, low, high).Width < 0f)
                    {
                        near = mid;
                    }
                    else
                    {
                        far = mid;
                    }
                }

                distance = far;
            }

            // Within the open band, the shift that leaves as much room above the box as below it on screen
            // (the room above grows with the shift and the room below shrinks).
            var band = ShiftBand(corners, distance, low, high);
            var from = band.Low;
            var to = band.Low + MathF.Max(0f, band.Width);
            for (var k = 0; k < 60; k++)
            {
                var mid = 0.5f * (from + to);
                if (RoomAboveMinusBelow(corners, distance, mid, low, high) < 0f)
                {
                    from = mid;
                }
                else
                {
                    to = mid;
                }
            }

            shift = 0.5f * (from + to);
        }

        var position = center - (forward * distance) + (up * shift);
        Transform.Position = position;
        return position;
    }

    // In slopes (screen height per unit of depth): the room between the box's top and the band's top,
    // minus the room between the band's bottom and the box's bottom, with the camera shifted by s.
    private static float RoomAboveMinusBelow(ReadOnlySpan<Vector3> corners, float distance, float s, float low, float high)
    {
        var top = float.NegativeInfinity;
        var bottom = float.PositiveInfinity;
        foreach (var c in corners)
        {
            var slope = (c.Y - s) / (distance + c.Z);
            top = MathF.Max(top, slope);
            bottom = MathF.Min(bottom, slope);
        }

        return (high - top) - (bottom - low);
    }

    // The shifts s along up for which every corner (view-space offsets from the box centre) lies within
    // the slopes low..high at the given distance; the width is negative when there is none.
    private static (float Low, float Width) ShiftBand(ReadOnlySpan<Vector3> corners, float distance, float low, float high)
    {
        var from = float.NegativeInfinity;
        var to = float.PositiveInfinity;
        foreach (var c in corners)
        {
            var depth = distance + c.Z;
            from = MathF.Max(from, c.Y - (high * depth));
            to = MathF.Min(to, c.Y - (low * depth));
        }

        return (from, to - from);
    }

    protected internal override void OnEnable() => World.Renderers.Add(this);

    protected internal override void OnDisable() => World.Renderers.Remove(this);

    private void CheckSettings()
    {
        if (!(FieldOfView > 0f && FieldOfView < 180f))
        {
            throw new InvalidOperationException($"{this}: field of view must be between 0 and 180 degrees, got {FieldOfView}.");
        }
        if (!(NearClip > 0f) || !(FarClip > NearClip) || !float.IsFinite(FarClip))
        {
            throw new InvalidOperationException($"{this}: clip planes must satisfy 0 < near < far, got near {NearClip}, far {FarClip}.");
        }
    }

    private static void CheckScreen(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width}x{height}.");
        }
    }
}
