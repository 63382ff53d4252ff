using Furrow.Platform;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// One frame's picture: the 3D scene at the dynamic render scale, the interface at the window's size. At
/// full scale with smoothing on, scene and interface go through the edge filter together, as they always
/// have; at a lower scale the scene alone is drawn small and stretched over the screen by the filter's pass,
/// and the interface is drawn on top at the window's own size, so its text and cards stay sharp.
/// </summary>
internal sealed class FrameComposer
{
    private readonly SceneRenderer _scene;
    private readonly EdgeSmoothing _smoothing;
    private readonly OverlayPainter _overlay;
    private readonly DynamicResolution _resolution;

    public FrameComposer(SceneRenderer scene, EdgeSmoothing smoothing, OverlayPainter overlay, DynamicResolution resolution)
    {
        _scene = scene;
        _smoothing = smoothing;
        _overlay = overlay;
        _resolution = resolution;
    }

    /// <summary>The render scale the last <see cref="Draw"/> used.</summary>
    public float Scale { get; private set; } = 1f;

    public void Draw(World world, int width, int height)
    {
        // Read every frame, so the settings screen's choice shows at once.
        var smooth = world.RenderSettings.AntiAliasing;
        Scale = _resolution.Scale;
        var sceneWidth = Math.Clamp((int)MathF.Round(width * Scale), 1, width);
        var sceneHeight = Math.Clamp((int)MathF.Round(height * Scale), 1, height);
        var reduced = sceneWidth < width || sceneHeight < height;
        _scene.Prepare(world);
        if (smooth || reduced)
        {
            _smoothing.Begin(sceneWidth, sceneHeight);
        }
        Raylib.ClearBackground(SceneRenderer.ClearColor(world).ToColor());
        _scene.Draw(world, width, height);
        if (reduced)
        {
            _smoothing.EndAndPresent(width, height, smooth);
            _overlay.Draw(world, width, height);
            return;
        }
        _overlay.Draw(world, width, height);
        if (smooth)
        {
            _smoothing.EndAndPresent(width, height);
        }
    }

    /// <summary>The frame's working time (without the wait for the frame cap): the scale follows it.</summary>
    public void FrameDone(World world, double workMs) => _resolution.Add(workMs, world.RenderSettings.RenderScaleFloor);
}
