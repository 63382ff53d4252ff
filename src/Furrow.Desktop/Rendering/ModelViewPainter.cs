using System.Numerics;
using Furrow.Platform;
using Furrow.Platform.Rendering;
using Furrow.Platform.Ui;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="UiModelView"/>: its model's parts, turned by the view's yaw, through a small camera of
/// its own into the widget's rectangle. The rectangle is cleared to the backdrop (colour and depth) under a
/// scissor first, so neither the scene's picture nor its depth shows through the figure.
/// </summary>
internal sealed class ModelViewPainter : IDisposable
{
    // This camera looks at the figure from its front, where the scene's looks from behind the crowd: GL's
    // counter-clockwise "front" faces are the model's outsides here, so the culled ones are GL's back.
    private const int CullGlBack = 1;
    private const float FieldOfView = 30f;

    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.5f, -1f, 0.4f));

    private readonly List<ModelPart> _parts = new();
    private LitShader? _shader;
    private PartBatch? _lit;
    private PartBatch? _unlit;
    private PartBatch? _glass;

    public void Draw(World world, UiModelView view, ScreenRect box, int width, int height)
    {
        var model = view.Model;
        if (model is null || model.IsDestroyed || box.Width < 2f || box.Height < 2f)
        {
            return;
        }
        _parts.Clear();
        try
        {
            model.BuildParts(_parts);
        }
        catch (ArgumentException)
        {
            // An unknown kind draws nothing here; the scene pass reports it.
            return;
        }
        _shader ??= new LitShader();
        _lit ??= new PartBatch();
        _unlit ??= new PartBatch();
        _glass ??= new PartBatch();

        int x = (int)MathF.Round(box.X), y = (int)MathF.Round(box.Y);
        int w = (int)MathF.Round(box.Width), h = (int)MathF.Round(box.Height);
        var frame = view.FrameHeight > 0.1f ? view.FrameHeight : 1.4f;
        var target = new Vector3(0f, frame * 0.48f, 0f);
        var distance = frame * 0.62f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        // A little from above, so flat pieces (a halo, rings on the ground) show their faces.
        var eye = target + (Vector3.Normalize(new Vector3(0f, 0.5f, 1f)) * distance);
        var light = Light.GetMain(world);
        _shader.SetLight(light?.Direction ?? DefaultLightDirection, light?.Color ?? new Rgba(1f, 0.95f, 0.84f), light?.Intensity ?? 1f,
            light?.AmbientColor ?? new Rgba(0.48f, 0.55f, 0.68f), eye);

        var turn = Matrix4x4.CreateRotationY(view.Yaw);
        foreach (var p in _parts)
        {
            var unit = MeshPrimitives.Unit(p.Shape);
            var placed = p.Local * turn;
            var batch = p.Shading switch
            {
                ShadingKind.Unlit => _unlit,
                ShadingKind.Transparent => _glass,
                _ => _lit,
            };
            batch.Add(unit, placed, p.Color);
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode(x, y, w, h);
        var backdrop = view.Backdrop;
        Rlgl.ClearColor((byte)(backdrop.R * 255f), (byte)(backdrop.G * 255f), (byte)(backdrop.B * 255f), (byte)(backdrop.A * 255f));
        Rlgl.ClearScreenBuffers();
        Rlgl.Viewport(x, height - (y + h), w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Projection((float)w / h).ToRaylib());
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(View(eye, target).ToRaylib());
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlBack);

        _lit.DrawAndClear(_shader.Prepare(Rgba.White, null, unlit: false));
        // Glows and decals are single flat faces (rings, stars, discs): seen from the side here, both faces show.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _unlit.DrawAndClear(_shader.Prepare(Rgba.White, null, unlit: true));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        _glass.DrawAndClear(_shader.Prepare(Rgba.White, null, unlit: false));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        // Back to the overlay's 2D state.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, width, height);
        Raylib.EndScissorMode();
    }

    public void Dispose()
    {
        _lit?.Dispose();
        _unlit?.Dispose();
        _glass?.Dispose();
        _shader?.Dispose();
    }

    // As the engine's camera: view space looks down +z with y up.
    private static Matrix4x4 View(Vector3 eye, Vector3 target)
    {
        var forward = Vector3.Normalize(target - eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var world = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            eye.X, eye.Y, eye.Z, 1);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    private static Matrix4x4 Projection(float aspect)
    {
        var f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        const float n = 0.1f, fa = 30f;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (fa - n), 1,
            0, 0, -2f * fa * n / (fa - n), 0);
    }
}
