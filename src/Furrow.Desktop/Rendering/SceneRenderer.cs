using System.Numerics;
using Furrow.Platform;
using Furrow.Platform.Rendering;
using Raylib_cs;
using PlatformCamera = Furrow.Platform.Rendering.Camera;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Draws the world's 3D content with the scene camera: opaque meshes and models, blob shadows, outlines,
/// sprites, transparent parts (farthest first) and particles. The view is the engine camera's own
/// (x right, y up, z ahead), handed to raylib as matrices, so what the game projects for picking and
/// labels is exactly what is drawn.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    // rlgl's cull face values. The engine's fronts are where cross(b - a, c - a) points, which this view
    // shows clockwise, so the normal pass culls GL's counter-clockwise "front" faces.
    private const int CullGlFront = 0;
    private const int CullGlBack = 1;


    private const int BatchableTransparentVertices = 256;

    private const int FullDetailParticles = 600;

    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.5f, -1f, 0.4f));

    private static readonly Rgba DefaultLightColor = new(1f, 0.95f, 0.84f);

    private static readonly Rgba DefaultAmbient = new(0.48f, 0.55f, 0.68f);

    private static readonly Rgba ShadowColor = new(0.05f, 0.09f, 0.04f, 0.26f);

    private readonly LitShader _shader = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly List<ModelPart> _parts = new();
    private readonly List<TransparentDraw> _transparent = new();
    private readonly List<OpaqueDraw> _opaque = new();
    private readonly PartBatch _litParts = new();
    private readonly PartBatch _unlitParts = new(unlit: true);
    private readonly PartBatch _outlines = new(unlit: true);
    private readonly PartBatch _shadows = new(unlit: true);
    private readonly PartBatch _particles = new(unlit: true);
    private readonly PartBatch _glass = new();

    private readonly FigureImpostors _impostors;
    private readonly List<float> _characterDepths = new();
    private readonly HashSet<object> _reported = new(ReferenceEqualityComparer.Instance);
    private World? _world;

    public SceneRenderer() => _impostors = new FigureImpostors(_shader);

    public int DrawCalls { get; private set; }

    /// <summary>Vertices the last <see cref="Draw"/> sent to the GPU.</summary>
    public int Vertices { get; private set; }

    public static Rgba ClearColor(World world) => PlatformCamera.GetMain(world)?.ClearColor ?? new Rgba(0.62f, 0.80f, 0.93f);

    /// <summary>Work that must come before the frame's picture is begun: the crowd's new impostor cells.</summary>
    public void Prepare(World world)
    {
        var camera = PlatformCamera.GetMain(world);
        if (camera is null)
        {
            return;
        }
        var light = Light.GetMain(world);
        if (light is not null)
        {
            _impostors.Prepare(camera, light.Direction, light.Color, light.Intensity, light.AmbientColor);
        }
        else
        {
            _impostors.Prepare(camera, DefaultLightDirection, DefaultLightColor, 1f, DefaultAmbient);
        }
    }

    /// <summary>Draws the 3D pass; returns false when the world has no camera (nothing drawn).</summary>
    public bool Draw(World world, int width, int height)
    {
        DrawCalls = 0;
        Vertices = 0;
        var camera = PlatformCamera.GetMain(world);
        if (camera is null)
        {
            return false;
        }
        _world = world;
        var registry = world.Renderers;
        var view = camera.GetViewMatrix(includeShake: true);
        Matrix4x4 projection;
        try
        {
            projection = camera.GetProjectionMatrix((float)width / height);
        }
        catch (InvalidOperationException e)
        {
            // A camera set up wrong in a scene file draws nothing rather than closing the window.
            ReportOnce(camera, e);
            return false;
        }
        var eye = camera.Transform.Position + camera.ShakeOffset;
        var forward = camera.Transform.Forward;

        var light = Light.GetMain(world);
        if (light is not null)
        {
            _shader.SetLight(light.Direction, light.Color, light.Intensity, light.AmbientColor, eye);
        }
        else
        {
            _shader.SetLight(DefaultLightDirection, DefaultLightColor, 1f, DefaultAmbient, eye);
        }

        Begin3D(view, projection);
        Rlgl.SetCullFace(CullGlFront);
        Rlgl.EnableBackfaceCulling();

        // Near things first, so the depth test throws away the pixels they hide before they are shaded (the
        // software GL pays per shaded pixel): the figures standing on the ground, then the meshes from the
        // highest down, which for this top-down view is the slab before the trench floor and the ground.
        var fullDetailDepth = FullDetailDepthLimit(registry, eye, forward);
        CollectModels(registry, eye, forward, fullDetailDepth);
        DrawCalls += Flush(_litParts, _shader.Prepare(Rgba.White, null, unlit: false));
        DrawCalls += Flush(_unlitParts, _shader.Prepare(Rgba.White, null, unlit: true));
        DrawCalls += _impostors.DrawAndClear();
        Vertices += _impostors.LastDrawnQuads * 4;
        if (!_outlines.IsEmpty)
        {
            // Inverted hulls: only their inside faces show, as a rim around the model.
            Rlgl.SetCullFace(CullGlBack);
            DrawCalls += Flush(_outlines, _shader.Prepare(Rgba.White, null, unlit: true));
            Rlgl.SetCullFace(CullGlFront);
        }
        DrawMeshRenderers(registry, eye, forward);

        // Soft things last: shadows on the ground, then glass and sprites far to near, then particles.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        CollectShadows(registry, world.RenderSettings.DetailedShadows, light?.Direction ?? DefaultLightDirection, eye, forward, fullDetailDepth);
        DrawCalls += Flush(_shadows, _shader.Prepare(Rgba.White, null, unlit: true));
        DrawSprites(registry, camera, eye, forward);
        _transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        DrawTransparent();
        CollectParticles(registry, camera);
        DrawCalls += Flush(_particles, _shader.Prepare(Rgba.White, null, unlit: true));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(CullGlBack);
        End3D();
        _meshes.EndFrame();
        return true;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _impostors.Dispose();
        _litParts.Dispose();
        _unlitParts.Dispose();
        _outlines.Dispose();
        _shadows.Dispose();
        _particles.Dispose();
        _glass.Dispose();
        _shader.Dispose();
    }

    private static void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(projection.ToRaylib());
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view.ToRaylib());
        Rlgl.EnableDepthTest();
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    // Far to near. Runs of unit shapes with the same shading (model glass, rings, sprites) go into one
    // merged mesh: its triangles are drawn in the order they were added, so the blending order holds.
    private void DrawTransparent()
    {
        var unlit = false;
        foreach (var t in _transparent)
        {
            if (t.Unit is null || t.Wall is not null)
            {
                FlushGlass(unlit);
                DrawGpu(t.Mesh, t.World, t.Color, t.Wall, t.Unlit);
                continue;
            }
            if (t.Unlit != unlit)
            {
                FlushGlass(unlit);
                unlit = t.Unlit;
            }
            _glass.Add(t.Unit, t.World, t.Color);
        }
        FlushGlass(unlit);
        _transparent.Clear();
    }

    private void FlushGlass(bool unlit)
    {
        if (!_glass.IsEmpty)
        {
            DrawCalls += Flush(_glass, _shader.Prepare(Rgba.White, null, unlit));
        }
    }

    private void DrawMeshRenderers(RenderRegistry registry, Vector3 eye, Vector3 forward)
    {
        var renderers = registry.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || !r.IsActiveAndEnabled)
            {
                continue;
            }
            Platform.Rendering.Mesh? mesh;
            try
            {
                mesh = r.Mesh;
            }
            catch (InvalidOperationException e)
            {
                ReportOnce(r, e);
                continue;
            }
            if (mesh is null)
            {
                continue;
            }
            var gpu = _meshes.Get(mesh);
            if (gpu is null)
            {
                continue;
            }
            var world = r.Transform.LocalToWorldMatrix;
            var material = r.Material;
            if (material.Shading == ShadingKind.Transparent)
            {
                var center = Vector3.Transform(mesh.Bounds.Center, world);
                // Small plain ones (the splash every fallen fighter leaves) join the merged glass batch: a big
                // fight leaves hundreds, one draw call each otherwise.
                var batchable = material.SecondaryColor is null && mesh.VertexCount <= BatchableTransparentVertices ? mesh : null;
                _transparent.Add(new TransparentDraw(gpu, batchable, world, material.Color, material.SecondaryColor, false, Vector3.Dot(center - eye, forward)));
                continue;
            }
            _opaque.Add(new OpaqueDraw(gpu, world, material, material.Shading == ShadingKind.Soil, Vector3.Transform(mesh.Bounds.Center, world).Y + mesh.Bounds.Extents.Y));
        }
        _opaque.Sort(static (a, b) => b.Top.CompareTo(a.Top));
        foreach (var o in _opaque)
        {
            DrawGpu(o.Mesh, o.World, o.Material.Color, o.Material.SecondaryColor, o.Material.Shading == ShadingKind.Unlit, o.Soil);
        }
        _opaque.Clear();
    }

    private float FullDetailDepthLimit(RenderRegistry registry, Vector3 eye, Vector3 forward)
    {
        _characterDepths.Clear();
        var models = registry.Models;
        for (var i = 0; i < models.Count; i++)
        {
            var m = models[i];
            if (m.Visible && m.IsActiveAndEnabled && m.IsCharacter)
            {
                _characterDepths.Add(Vector3.Dot(m.Transform.Position - eye, forward));
            }
        }
        return CrowdDetail.FullDetailDepthLimit(_characterDepths);
    }

    private static bool IsLowDetail(ModelRenderer m, Vector3 eye, Vector3 forward, float fullDetailDepth) =>
        !float.IsPositiveInfinity(fullDetailDepth) && m.IsCharacter && Vector3.Dot(m.Transform.Position - eye, forward) > fullDetailDepth;

    private void CollectModels(RenderRegistry registry, Vector3 eye, Vector3 forward, float fullDetailDepth)
    {
        var models = registry.Models;
        var grow = Matrix4x4.CreateScale(1.14f);
        for (var i = 0; i < models.Count; i++)
        {
            var m = models[i];
            if (!m.Visible || !m.IsActiveAndEnabled)
            {
                continue;
            }
            var low = IsLowDetail(m, eye, forward, fullDetailDepth);
            // Past the detail budget a fighter is a flat stand-in when its look is in the atlas.
            if (low && ModelBuilders.Find(m.Kind ?? string.Empty) is { } builder && _impostors.TryAdd(m, builder))
            {
                continue;
            }
            _parts.Clear();
            try
            {
                m.BuildParts(_parts);
            }
            catch (ArgumentException e)
            {
                // An unknown kind (a typo in a scene file) is skipped, said once, and the rest still draws.
                ReportOnce(m, e);
                continue;
            }
            var world = m.Transform.LocalToWorldMatrix;
            foreach (var p in _parts)
            {
                var unit = low ? MeshPrimitives.UnitLowDetail(p.Shape) : MeshPrimitives.Unit(p.Shape);
                var partWorld = p.Local * world;
                switch (p.Shading)
                {
                    case ShadingKind.Transparent:
                        var gpu = _meshes.Get(unit);
                        if (gpu is not null)
                        {
                            _transparent.Add(new TransparentDraw(gpu, unit, partWorld, p.Color, null, false, Vector3.Dot(partWorld.Translation - eye, forward)));
                        }
                        continue;
                    case ShadingKind.Unlit:
                        _unlitParts.Add(unit, partWorld, p.Color);
                        break;
                    default:
                        _litParts.Add(unit, partWorld, p.Color);
                        break;
                }
                if (m.Outline)
                {
                    _outlines.Add(unit, grow * partWorld, m.OutlineColor);
                }
            }
        }
    }

    // Detailed: a soft rim, a darker core and a lobe cast away from the light. Plain (the low quality): one
    // disc, a third of the blended pixels.
    private void CollectShadows(RenderRegistry registry, bool detailed, Vector3 lightDirection, Vector3 eye, Vector3 forward, float fullDetailDepth)
    {
        var fullDisc = MeshPrimitives.Unit(PrimitiveShape.Disc);
        var lowDisc = MeshPrimitives.UnitLowDetail(PrimitiveShape.Disc);
        var models = registry.Models;
        var along = new Vector2(lightDirection.X, lightDirection.Z);
        along = along.LengthSquared() > 1e-6f ? Vector2.Normalize(along) : Vector2.Zero;
        for (var i = 0; i < models.Count; i++)
        {
            var m = models[i];
            if (!m.Visible || !m.Shadow || !m.IsActiveAndEnabled)
            {
                continue;
            }
            var scale = m.Transform.LossyScale;
            var radius = m.EffectiveShadowRadius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            if (radius <= 0f)
            {
                continue;
            }
            var low = IsLowDetail(m, eye, forward, fullDetailDepth);
            var disc = low ? lowDisc : fullDisc;
            var p = m.Transform.Position;
            var world = Matrix4x4.CreateScale(radius * 2f, 1f, radius * 2f) * Matrix4x4.CreateTranslation(p.X, p.Y + 0.012f, p.Z);
            // A crowd member past the detail budget gets the plain blob: in a packed crowd the shadows merge anyway.
            if (!detailed || low)
            {
                _shadows.Add(disc, world, ShadowColor.WithAlpha(ShadowColor.A * 0.8f));
                continue;
            }
            _shadows.Add(disc, world, ShadowColor.WithAlpha(ShadowColor.A * 0.55f));
            _shadows.Add(disc, Matrix4x4.CreateScale(0.7f, 1f, 0.7f) * Matrix4x4.CreateTranslation(0f, 0.002f, 0f) * world, ShadowColor);
            var cast = Matrix4x4.CreateScale(0.8f, 1f, 0.8f) * Matrix4x4.CreateTranslation(along.X * 0.22f, 0.001f, along.Y * 0.22f) * world;
            _shadows.Add(disc, cast, ShadowColor.WithAlpha(ShadowColor.A * 0.45f));
        }
    }

    private void DrawSprites(RenderRegistry registry, PlatformCamera camera, Vector3 eye, Vector3 forward)
    {
        var sprites = registry.Sprites;
        var discUnit = MeshPrimitives.Unit(PrimitiveShape.Disc);
        var boxUnit = MeshPrimitives.Unit(PrimitiveShape.Box);
        var disc = _meshes.Get(discUnit);
        var box = _meshes.Get(boxUnit);
        if (disc is null || box is null)
        {
            return;
        }
        var facing = Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation);
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (!s.Visible || !s.IsActiveAndEnabled)
            {
                continue;
            }
            var t = s.Transform;
            var flip = s.FlipX ? -1f : 1f;
            Matrix4x4 basis;
            if (s.Billboard)
            {
                var scale = t.LossyScale;
                basis = Matrix4x4.CreateScale(s.Size.X * scale.X * flip, 1f, s.Size.Y * scale.Y) * facing * Matrix4x4.CreateTranslation(t.Position);
            }
            else
            {
                basis = Matrix4x4.CreateScale(s.Size.X * flip, 1f, s.Size.Y) * Matrix4x4.CreateTranslation(0, 0.01f, 0) * t.LocalToWorldMatrix;
            }
            var depth = Vector3.Dot(t.Position - eye, forward);
            switch (s.Shape)
            {
                case SpriteShape.Square:
                    _transparent.Add(new TransparentDraw(box, boxUnit, Matrix4x4.CreateScale(1f, 0.002f, 1f) * basis, s.Color, null, true, depth));
                    break;
                case SpriteShape.Circle:
                    _transparent.Add(new TransparentDraw(disc, discUnit, basis, s.Color, null, true, depth));
                    break;
                case SpriteShape.Splat:
                case SpriteShape.Star:
                    var shapeUnit = MeshPrimitives.Unit(s.Shape == SpriteShape.Star ? PrimitiveShape.Star : PrimitiveShape.Splat);
                    var shape = _meshes.Get(shapeUnit);
                    if (shape is not null)
                    {
                        _transparent.Add(new TransparentDraw(shape, shapeUnit, basis, s.Color, null, true, depth));
                    }
                    break;
                case SpriteShape.Figure:
                    SpriteFigure figure;
                    try
                    {
                        figure = SpriteFigures.Get(s.Figure);
                    }
                    catch (ArgumentException e)
                    {
                        // An unknown figure (a typo in a scene file) is skipped, said once, and the rest still draws.
                        ReportOnce(s, e);
                        break;
                    }
                    AddFigure(s, figure, basis, Vector3.Normalize(eye - t.Position), depth, disc, discUnit, box, boxUnit);
                    break;
            }
        }
    }

    // A figure is a few flat pieces in one plane: each layer is lifted a hair toward the eye and sorted just
    // in front of the one below, so the eye stays over the head and the near arm over the body.
    private void AddFigure(SpriteRenderer s, SpriteFigure figure, Matrix4x4 basis, Vector3 towardEye, float depth, GpuMesh disc, Platform.Rendering.Mesh discUnit, GpuMesh box, Platform.Rendering.Mesh boxUnit)
    {
        var parts = figure.Parts;
        var rim = new Vector2(figure.RimWidth * 2f);
        var rimColor = figure.RimColor.WithAlpha(s.Color.A);
        // Indexed, not foreach: through the list interface a foreach makes an enumerator per figure per frame.
        for (var i = 0; figure.RimWidth > 0f && i < parts.Count; i++)
        {
            var p = parts[i];
            AddFigurePart(p with { Size = p.Size + rim, Layer = -1 }, rimColor, basis, towardEye, depth, disc, discUnit, box, boxUnit);
        }
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            AddFigurePart(p, p.ColorOn(s.Color), basis, towardEye, depth, disc, discUnit, box, boxUnit);
        }
    }

    private void AddFigurePart(FigurePart p, Rgba color, Matrix4x4 basis, Vector3 towardEye, float depth, GpuMesh disc, Platform.Rendering.Mesh discUnit, GpuMesh box, Platform.Rendering.Mesh boxUnit)
    {
        var local = Matrix4x4.CreateScale(p.Size.X, p.Round ? 1f : 0.002f, p.Size.Y)
            * Matrix4x4.CreateRotationY(p.Angle)
            * Matrix4x4.CreateTranslation(p.Center.X, 0f, p.Center.Y);
        var lift = p.Layer + 1;
        var world = local * basis * Matrix4x4.CreateTranslation(towardEye * (lift * 0.004f));
        _transparent.Add(p.Round
            ? new TransparentDraw(disc, discUnit, world, color, null, true, depth - lift * 0.001f)
            : new TransparentDraw(box, boxUnit, world, color, null, true, depth - lift * 0.001f));
    }

    private void CollectParticles(RenderRegistry registry, PlatformCamera camera)
    {
        var effects = registry.Particles;
        var live = 0;
        for (var i = 0; i < effects.Count; i++)
        {
            live += effects[i].IsActiveAndEnabled ? effects[i].Particles.Length : 0;
        }
        // A big fight raises thousands of puffs of a few pixels each: past the budget they take the disc of
        // half the vertices, which at that size looks the same.
        var disc = live > FullDetailParticles ? MeshPrimitives.UnitLowDetail(PrimitiveShape.Disc) : MeshPrimitives.Unit(PrimitiveShape.Disc);
        var facing = Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation);
        for (var i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (!e.IsActiveAndEnabled)
            {
                continue;
            }
            foreach (var p in e.Particles)
            {
                var size = e.SizeAt(p);
                if (size <= 0f)
                {
                    continue;
                }
                _particles.Add(disc, Matrix4x4.CreateScale(size) * facing * Matrix4x4.CreateTranslation(p.Position), e.ColorAt(p.Life));
            }
        }
    }

    // Counted as a game error (the run then ends with exit code 1), but only once per component.
    private void ReportOnce(Platform.Scenes.Component source, Exception e)
    {
        if (_reported.Add(source))
        {
            _world?.ReportError(source, "draw", e);
        }
    }


    private void DrawGpu(GpuMesh gpu, Matrix4x4 world, Rgba color, Rgba? wall, bool unlit, bool soil = false)
    {
        var material = _shader.Prepare(color, wall, unlit, soil);
        // A mirrored placement (a sprite with FlipX, a negative scale) turns the winding around: cull the
        // other side for it, or its fronts are the faces thrown away and a flat sprite vanishes.
        var mirrored = Winding.IsMirrored(world);
        if (mirrored)
        {
            Rlgl.SetCullFace(CullGlBack);
        }
        gpu.Draw(material, world.ToRaylib());
        if (mirrored)
        {
            Rlgl.SetCullFace(CullGlFront);
        }
        DrawCalls += gpu.ChunkCount;
        Vertices += gpu.VertexCount;
    }

    private int Flush(PartBatch batch, Raylib_cs.Material material)
    {
        var calls = batch.DrawAndClear(material);
        Vertices += batch.LastDrawnVertices;
        return calls;
    }

    private readonly record struct OpaqueDraw(GpuMesh Mesh, Matrix4x4 World, Platform.Rendering.Material Material, bool Soil, float Top);

    // Unit is the mesh to merge when the draw may join a merged batch (a unit shape, or a renderer's small plain
    // mesh); null when it is drawn on its own.
    private readonly record struct TransparentDraw(GpuMesh Mesh, Platform.Rendering.Mesh? Unit, Matrix4x4 World, Rgba Color, Rgba? Wall, bool Unlit, float Depth);
}
