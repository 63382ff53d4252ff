/*
 * Checks the camera's mapping between world and screen in both directions, the choice of main
 * camera, the refusal of bad settings, and the framing of a box. MakeCamera gives a test its own
 * World with a screen size and a posed camera, and projections follow that world's screen. The
 * fitting tests call FitToBounds and then measure the result with ScreenSpan, which projects the
 * box's corners back to pixels. CameraFit is tested through World.Step, which is what triggers its
 * refit.
 */
using System.Numerics;
using Furrow.Platform.Rendering;

namespace Furrow.Platform.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// Besides the usual downward view, the poses include one with roll and one almost straight
    /// down, where mistakes in the axis order or the up direction show most easily.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        // camera position, Euler rotation (degrees), a world point in view
        { new Vector3(0, 11, -7), new Vector3(57, 0, 0), new Vector3(2.5f, 0, 1.5f) },
        { new Vector3(0, 11, -7), new Vector3(57, 0, 0), new Vector3(-5f, -1f, -2f) },
        { new Vector3(3, 2, 4), new Vector3(10, 200, 5), new Vector3(2, 1, -3) },
        { new Vector3(-4, 20, 0), new Vector3(89, 30, 0), new Vector3(-3, 0, 2) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_ray_through_a_projected_point_passes_through_that_point(Vector3 position, Vector3 euler, Vector3 point)
    {
        var camera = MakeCamera(position, euler, 1280, 720);

        var screen = camera.WorldToScreenPoint(point);
        // Only the pixel position goes back in; the depth is dropped, so the ray has to recover
        // the direction by itself.
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.True(screen.Z > 0f, "the point is in front of the camera");
        // Drops the point onto the ray; this gives the distance along it as long as the direction
        // has unit length. What remains between that spot and the point is the miss.
        var along = Vector3.Dot(point - ray.Origin, ray.Direction);
        var miss = Vector3.Distance(ray.GetPoint(along), point);
        Assert.True(miss < 1e-3f, $"the ray misses the point by {miss}");
        // Depth is the distance along the view direction.
        Assert.Equal(Vector3.Dot(point - position, camera.Transform.Forward), screen.Z, 3);
    }

    [Fact]
    public void Screen_axes_follow_the_camera_right_and_up_with_the_origin_top_left()
    {
        // Looking along +z from (0, 0, -10) puts the world origin on the view axis, so it must
        // land in the middle of the screen.
        var camera = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero, 1280, 720);

        var center = camera.WorldToScreenPoint(Vector3.Zero);
        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 0));
        var up = camera.WorldToScreenPoint(new Vector3(0, 1, 0));

        Assert.Equal(640f, center.X, 2);
        Assert.Equal(360f, center.Y, 2);
        Assert.True(right.X > center.X + 1f, "world +x (the camera's right) is to the right");
        Assert.Equal(center.Y, right.Y, 2);
        Assert.True(up.Y < center.Y - 1f, "world +y is up the screen (smaller y)");
        Assert.Equal(new Vector3(0, 0, 1), camera.ScreenPointToRay(new Vector2(640, 360)).Direction);
    }

    [Fact]
    public void Points_behind_the_camera_have_negative_depth_and_are_not_on_screen()
    {
        // Pitched 60 degrees down, the view direction is about (0, -0.87, 0.5). The point (0, 8,
        // -10) then has a depth near -7.6, and (0, 0, 3) one near 5.8.
        var camera = MakeCamera(new Vector3(0, 5, 0), new Vector3(60, 0, 0), 1280, 720);

        var behind = camera.WorldToScreenPoint(new Vector3(0, 8, -10));

        Assert.True(behind.Z < 0f);
        // WorldToScreenPoint still returns a value for a point behind the camera, with negative
        // depth; the Try form reports it as false.
        Assert.False(camera.TryWorldToScreen(new Vector3(0, 8, -10), out _));
        Assert.True(camera.TryWorldToScreen(new Vector3(0, 0, 3), out _));
    }

    [Fact]
    public void Projection_follows_the_world_screen_size()
    {
        var camera = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero, 1280, 720);
        var point = new Vector3(2, 1, 0);
        var wide = camera.WorldToScreenPoint(point);

        // Only the screen changes and the camera is left alone, so the next projection must read
        // the current size.
        camera.World.Screen.Resize(640, 720);
        var narrow = camera.WorldToScreenPoint(point);

        // The vertical field of view is kept: y stays, and x stays as far from the centre in pixels,
        // which on half the width is twice as far toward the edge.
        Assert.Equal(wide.Y, narrow.Y, 2);
        // Subtracts each screen's own centre, 640 and 320, before comparing the offsets.
        Assert.Equal(wide.X - 640f, narrow.X - 320f, 2);
        // Keeps the comparison above from passing on two offsets that are both near zero.
        Assert.True(wide.X - 640f > 50f);
    }

    [Fact]
    public void The_projection_matrix_puts_points_where_WorldToScreenPoint_says()
    {
        var camera = MakeCamera(new Vector3(1, 9, -6), new Vector3(55, 10, 0), 1280, 720);
        var point = new Vector3(-2, 0.5f, 3);

        // System.Numerics treats vectors as rows, so the view matrix comes first in the product.
        // Swapping the two would give wrong clip coordinates.
        var clip = Vector4.Transform(new Vector4(point, 1f), camera.GetViewMatrix() * camera.GetProjectionMatrix(1280f / 720f));
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var screen = camera.WorldToScreenPoint(point);

        Assert.Equal(screen.X, (ndc.X + 1f) * 0.5f * 1280f, 2);
        // Clip space has y pointing up while screen y grows downward, hence 1 - y: a value of 1
        // maps to pixel 0 and -1 maps to 720.
        Assert.Equal(screen.Y, (1f - ndc.Y) * 0.5f * 720f, 2);
        Assert.InRange(ndc.Z, -1f, 1f);
        // Depth runs -1 at the near plane to 1 at the far plane.
        var near = Vector4.Transform(new Vector4(camera.Transform.Position + camera.Transform.Forward * camera.NearClip, 1f), camera.GetViewMatrix() * camera.GetProjectionMatrix(1f));
        // The point sits on the view axis exactly NearClip ahead, so its depth must be the lower
        // end of the range.
        Assert.Equal(-1f, near.Z / near.W, 3);
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_MainCamera_else_the_first()
    {
        var world = new World();
        // Created before the tagged camera, so the first check shows that the tag wins over
        // creation order.
        var first = world.CreateObject("Overlay").AddComponent<Camera>();
        var tagged = world.CreateObject("Main");
        tagged.Tag = Camera.MainCameraTag;
        var main = tagged.AddComponent<Camera>();

        Assert.Same(main, Camera.GetMain(world));
        main.Enabled = false;
        Assert.Same(first, Camera.GetMain(world));
        world.DestroyImmediate(first.Owner);
        // The tagged camera still exists but is disabled, so a disabled camera is not used even
        // when no other is left.
        Assert.Null(Camera.GetMain(world));
    }

    [Theory]
    [InlineData(0f, 0.1f, 100f, "field of view")]
    [InlineData(180f, 0.1f, 100f, "field of view")]
    [InlineData(60f, 0f, 100f, "clip planes")]
    [InlineData(60f, 5f, 2f, "clip planes")]
    public void Impossible_settings_are_reported_by_name(float fov, float near, float far, string message)
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, 1280, 720);
        // The setters accept the bad values; the error comes when a projection is first needed.
        // This lets settings be changed one by one through combinations that are briefly invalid.
        camera.FieldOfView = fov;
        camera.NearClip = near;
        camera.FarClip = far;

        var e = Assert.Throws<InvalidOperationException>(() => camera.WorldToScreenPoint(Vector3.UnitZ));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(720, 1280)]
    public void Fitting_frames_the_whole_box_tightly_at_any_window_shape(int width, int height)
    {
        // The start position is off to the side and far above the box, so the fit has to work out
        // a new position and cannot pass by staying put.
        var camera = MakeCamera(new Vector3(3, 40, -2), new Vector3(57, 0, 0), width, height);
        var field = new Bounds(new Vector3(-6, -1.6f, -3.6f), new Vector3(6, 0, 4.4f));

        // The margin of 0.1 is shared by two opposite sides, 5 % each: 64 px left and right and 36
        // px top and bottom at 1280 x 720.
        camera.FitToBounds(field, 0.1f, (float)width / height);

        var (minX, maxX, minY, maxY) = ScreenSpan(camera, field);
        // Everything inside the 10 % margin, and one side right at it (not framed from miles away).
        var marginX = width * 0.05f;
        var marginY = height * 0.05f;
        Assert.True(minX >= marginX - 0.5f && maxX <= width - marginX + 0.5f, $"x spans {minX}..{maxX}");
        Assert.True(minY >= marginY - 0.5f && maxY <= height - marginY + 0.5f, $"y spans {minY}..{maxY}");
        // The smallest room left at the four edges. The box's proportions rarely match the
        // window's, so only the tightest edge is required to be close to its margin.
        var slack = MathF.Min(MathF.Min(minX - marginX, width - marginX - maxX), MathF.Min(minY - marginY, height - marginY - maxY));
        Assert.True(slack < 1f, $"the tightest edge has {slack} px to spare");
        // Fitting may move the camera but must keep its angle.
        Assert.Equal(new Vector3(57, 0, 0), Round(camera.Transform.LocalEulerAngles));
    }

    [Theory]
    [InlineData(1280, 720, 0.2f)]
    [InlineData(800, 600, 0.25f)]
    [InlineData(720, 1280, 0.1f)]
    [InlineData(1280, 720, 0.45f)]
    public void Fitting_below_a_top_inset_keeps_the_box_out_of_it_and_centred_in_the_rest(int width, int height, float inset)
    {
        var camera = MakeCamera(new Vector3(3, 40, -2), new Vector3(57, 0, 0), width, height);
        var field = new Bounds(new Vector3(-6, -1.6f, -3.6f), new Vector3(6, 0, 4.4f));

        camera.FitToBounds(field, 0.1f, (float)width / height, inset);

        var (minX, maxX, minY, maxY) = ScreenSpan(camera, field);
        var marginX = width * 0.05f;
        var marginY = height * 0.05f;
        // The inset is a fraction of the full height and the margin is added below it. At 720 high
        // with 0.2 that is 144 + 36, so the box must start at 180 or lower.
        var top = (height * inset) + marginY;
        Assert.True(minX >= marginX - 0.5f && maxX <= width - marginX + 0.5f, $"x spans {minX}..{maxX}");
        Assert.True(minY >= top - 0.5f && maxY <= height - marginY + 0.5f, $"y spans {minY}..{maxY} below {top}");
        // Tight at one edge, and as much room above the box as below it.
        var slackX = MathF.Min(minX - marginX, width - marginX - maxX);
        var slackY = MathF.Min(minY - top, height - marginY - maxY);
        Assert.True(MathF.Min(slackX, slackY) < 1f, $"the tightest edge has {MathF.Min(slackX, slackY)} px to spare");
        // The last argument is a tolerance of one pixel, not a number of decimals.
        Assert.Equal(minY - top, height - marginY - maxY, 1f);
        Assert.Equal(new Vector3(57, 0, 0), Round(camera.Transform.LocalEulerAngles));
    }

    /// <summary>
    /// NaN needs its own case: comparisons with it are false, so a check that only asks whether the
    /// value is too small or too large would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(0.6f)]
    [InlineData(float.NaN)]
    public void A_top_inset_outside_half_the_screen_is_refused(float inset)
    {
        var camera = MakeCamera(Vector3.Zero, new Vector3(57, 0, 0), 1280, 720);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => camera.FitToBounds(new Bounds(-Vector3.One, Vector3.One), 0.1f, 16f / 9f, inset));
        Assert.Equal("topInset", e.ParamName);
    }

    [Fact]
    public void CameraFit_reframes_its_target_after_a_resize()
    {
        var world = new World();
        var field = world.CreateObject("Field");
        var filter = field.AddComponent<MeshFilter>();
        filter.Mesh = MeshPrimitives.Box(new Vector3(12, 1, 8));
        var cam = world.CreateObject("Camera");
        cam.Transform.LocalEulerAngles = new Vector3(60, 0, 0);
        cam.AddComponent<Camera>();
        var fit = cam.AddComponent<CameraFit>();
        fit.Target = field;

        // No fit is requested directly; the component has to frame its target during the step.
        world.Step(1f / 60f);
        var wide = cam.Transform.Position;
        world.Screen.Resize(600, 800);
        world.Step(1f / 60f);
        var tall = cam.Transform.Position;

        Assert.True(Vector3.Distance(tall, Vector3.Zero) > Vector3.Distance(wide, Vector3.Zero) + 1f, "a narrow window needs the camera further back");
        Assert.Equal(new Bounds(new Vector3(-6, -0.5f, -4), new Vector3(6, 0.5f, 4)), CameraFit.WorldBoundsOf(field));
    }

    /// <summary>The screen box around the projected corners of <paramref name="box"/>, all in front of the camera.</summary>
    private static (float MinX, float MaxX, float MinY, float MaxY) ScreenSpan(Camera camera, Bounds box)
    {
        // The limits start at the opposite extremes, so the first corner replaces all four.
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        var minY = float.MaxValue;
        var maxY = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            // The three bits of i choose min or max for x, y and z. For example i = 5 (binary 101)
            // gives max x, min y, max z.
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var p = camera.WorldToScreenPoint(corner);
            // A corner behind the camera would project to a misleading pixel and spoil the span,
            // so it fails here.
            Assert.True(p.Z > 0f);
            (minX, maxX) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X));
            (minY, maxY) = (MathF.Min(minY, p.Y), MathF.Max(maxY, p.Y));
        }
        return (minX, maxX, minY, maxY);
    }

    /// <summary>
    /// Angles read back from the transform can carry small float errors; two decimals allow an
    /// exact comparison.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    /// <summary>
    /// The world is not returned but stays reachable as camera.World, which the resize test uses.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, int width, int height)
    {
        var world = new World();
        world.Screen.Resize(width, height);
        var obj = world.CreateObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.LocalEulerAngles = euler;
        return obj.AddComponent<Camera>();
    }
}
