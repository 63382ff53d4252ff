using System.Numerics;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Rendering;

/// <summary>The camera fit: what it frames (meshes, or the fit boxes that stand for them) and when it fits again.</summary>
public sealed class CameraFitTests
{
    private static (World World, Camera Camera, CameraFit Fit, SceneObject Container) Scene()
    {
        var world = new World();
        world.Screen.Resize(1280, 720);
        var cam = world.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 11, -7);
        cam.Transform.LocalEulerAngles = new Vector3(57, 0, 0);
        var camera = cam.AddComponent<Camera>();
        var container = world.CreateObject("Levels");
        var fit = cam.AddComponent<CameraFit>();
        fit.Target = container;
        return (world, camera, fit, container);
    }

    private static SceneObject Slab(World world, SceneObject parent, string name, Vector3 size, Vector3 at)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.Position = at;
        obj.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(size);
        return obj;
    }

    [Fact]
    public void A_fit_box_is_framed_instead_of_the_meshes_around_it()
    {
        var (world, camera, _, container) = Scene();
        var level = Slab(world, container, "Long Level", new Vector3(10, 1, 40), Vector3.Zero);
        var box = world.CreateObject("View", level).AddComponent<CameraFitBox>();
        box.Center = new Vector3(0, 0, -13);
        box.Size = new Vector3(10, 1, 14);

        world.Step(1f / 60f);

        // The box's near and far edges are on the screen; the slab's far end is beyond the top.
        Assert.True(OnScreen(camera, new Vector3(0, 0, -19.9f)), "the near edge of the box is off the screen");
        Assert.True(OnScreen(camera, new Vector3(0, 0, -6.1f)), "the far edge of the box is off the screen");
        Assert.False(OnScreen(camera, new Vector3(0, 0, 19.9f)), "the whole long slab was framed");
        Assert.Equal(new Bounds(new Vector3(-5, -0.5f, -20), new Vector3(5, 0.5f, -6)), CameraFit.WorldBoundsOf(container));
    }

    [Fact]
    public void The_camera_is_fitted_again_when_the_target_holds_other_content_and_not_otherwise()
    {
        var (world, camera, fit, container) = Scene();
        var small = Slab(world, container, "Small Level", new Vector3(10, 1, 14), Vector3.Zero);
        world.Step(1f / 60f);
        Assert.Equal(1, fit.FitCount);
        var near = camera.Transform.Position;

        // Digging changes the slab's mesh: no new fit, the camera holds still.
        small.GetComponent<MeshFilter>()!.Mesh = MeshPrimitives.Box(new Vector3(10, 1, 12));
        world.Step(1f / 60f);
        Assert.Equal(1, fit.FitCount);

        // The next level comes in and the previous one goes: fitted to the new one.
        Slab(world, container, "Big Level", new Vector3(24, 1, 30), Vector3.Zero);
        world.DestroyImmediate(small);
        world.Step(1f / 60f);
        Assert.Equal(2, fit.FitCount);
        Assert.True(Vector3.Distance(camera.Transform.Position, near) > 5f, "the camera did not back off for the bigger level");
        Assert.True(OnScreen(camera, new Vector3(11.9f, 0, 14.9f)) && OnScreen(camera, new Vector3(-11.9f, 0, -14.9f)));
    }

    private static bool OnScreen(Camera camera, Vector3 point)
    {
        var p = camera.WorldToScreenPoint(point);
        return p.Z > 0 && p.X >= 0 && p.X <= 1280 && p.Y >= 0 && p.Y <= 720;
    }
}
