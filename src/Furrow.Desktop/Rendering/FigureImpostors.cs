using System.Numerics;
using Furrow.Platform.Rendering;
using Raylib_cs;
using PlatformCamera = Furrow.Platform.Rendering.Camera;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Flat stand-ins for the fighters of a big crowd: each distinct look (kind, colours, pose rounded to a few
/// degrees, facing in one of <see cref="YawSteps"/> directions against the sight line, the sight line's pitch
/// in 5 degree steps) is drawn once, lit as in the scene and seen along that sight line, into a cell of an atlas; every fighter with that look is then one camera-facing
/// quad that samples its cell. The software GL pays per vertex, and a figure is hundreds of them against the
/// quad's four. A look without a cell yet is queued and drawn in 3D meanwhile; cells are drawn before the
/// frame's picture is begun (a render target cannot be switched inside another), at most
/// <see cref="MaxNewCellsPerFrame"/> a frame, and the least recently used one is given up when the atlas is full.
/// </summary>
internal sealed unsafe class FigureImpostors : IDisposable
{
    public const int YawSteps = 12;

    public const int MaxNewCellsPerFrame = 32;

    private const int StableFramesBeforeCells = 3;

    private const int AtlasSize = 2048;

    // The cell frames a figure about one unit tall seen from above at an angle: centred a little above its
    // middle, 1.1 units wide (fists out to the side) and 1.3 high on screen (head and raised fists to the
    // feet's near edge), at 40 pixels a unit. Every pixel of a quad is shaded, so the frame is kept tight.
    private const float CentreHeight = 0.55f;
    private const float HalfWidth = 0.55f;
    private const float HalfHeight = 0.65f;
    private const int CellWidth = 44;
    private const int CellHeight = 52;
    private const int CellsPerRow = AtlasSize / CellWidth;
    private const int CellCount = CellsPerRow * (AtlasSize / CellHeight);
    private const float CellEyeDistance = 5f;

    // A quad stands at the figure's middle, but the figure's near side (its head and front, seen from above)
    // is this much closer to the eye: the quad's depth is drawn that much nearer, or dust among a packed crowd
    // shows in front of the fighters it is behind.
    private const float NearSide = 0.5f;

    private const float AngleStep = 8f * MathF.PI / 180f;
    private const float BobStep = 0.01f;

    // The sight line's angle above or below the camera's axis, in steps: enough for a 60 degree view.
    private const float PitchStep = 5f * MathF.PI / 180f;
    private const int MaxPitchSteps = 8;

    private const int MaxQuads = MeshChunker.MaxVerticesPerChunk / 4;

    // The cells are cleared to nothing, so their colour is already weighted by coverage: divide it back out
    // at the figure's rim, and keep the inside half of the rim so the figure keeps its size.
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            if (c.a < 0.5)
            {
                discard;
            }
            finalColor = vec4(c.rgb / c.a, 1.0);
        }
        """;

    private readonly LitShader _lit;
    private readonly Shader _shader;
    private readonly RenderTexture2D _atlas;
    private readonly PartBatch _litParts = new();
    private readonly PartBatch _unlitParts = new(unlit: true);
    private readonly List<ModelPart> _parts = new();
    private readonly Dictionary<ImpostorKey, int> _cells = new();
    private readonly ImpostorKey?[] _cellKeys = new ImpostorKey?[CellCount];
    private readonly long[] _cellUsed = new long[CellCount];
    private readonly List<(ImpostorKey Key, ModelBuilder Builder, CharacterPose Pose)> _queued = new();
    private readonly HashSet<ImpostorKey> _queuedKeys = new();
    private readonly Vector3[] _positions = new Vector3[MaxQuads * 4];
    private readonly Vector2[] _uvs = new Vector2[MaxQuads * 4];
    private readonly ushort[] _indices = new ushort[MaxQuads * 6];
    private RlMesh _quads;
    private RlMaterial _material;
    private int _nextFree;
    private int _quadCount;
    private long _frame;
    private long _viewSince;
    private (Quaternion Rotation, Vector3 Light, Rgba Color, float Intensity, Rgba Ambient) _view;
    private Vector3 _eye;
    private Vector3 _right;
    private Vector3 _up;
    private Vector3 _forward;

    public FigureImpostors(LitShader lit)
    {
        _lit = lit;
        _shader = Raylib.LoadShaderFromMemory(EdgeSmoothing.TexturedQuadVertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(_shader))
        {
            throw new InvalidOperationException("The figure impostor shader did not compile (OpenGL 3.3 is needed).");
        }
        _atlas = Raylib.LoadRenderTexture(AtlasSize, AtlasSize);
        Raylib.SetTextureFilter(_atlas.Texture, TextureFilter.Bilinear);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _atlas.Texture;
        _quads = new RlMesh(MaxQuads * 4, MaxQuads * 2);
        _quads.AllocVertices();
        _quads.AllocTexCoords();
        _quads.AllocIndices();
        var indices = _quads.IndicesAs<ushort>();
        for (var q = 0; q < MaxQuads; q++)
        {
            var v = (ushort)(q * 4);
            indices[q * 6] = v;
            indices[q * 6 + 1] = (ushort)(v + 1);
            indices[q * 6 + 2] = (ushort)(v + 2);
            indices[q * 6 + 3] = v;
            indices[q * 6 + 4] = (ushort)(v + 2);
            indices[q * 6 + 5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref _quads, dynamic: true);
    }

    /// <summary>Quads drawn by the last <see cref="DrawAndClear"/>.</summary>
    public int LastDrawnQuads { get; private set; }

    /// <summary>Cells drawn so far (a measure of how well the atlas holds the crowd's looks).</summary>
    public int CellsDrawn { get; private set; }

    /// <summary>
    /// Before the frame's picture is begun: forgets every cell when the camera turned or the light changed,
    /// and draws the looks queued last frame into their cells.
    /// </summary>
    public void Prepare(PlatformCamera camera, Vector3 lightDirection, Rgba lightColor, float intensity, Rgba ambient)
    {
        _frame++;
        var view = (camera.Transform.Rotation, lightDirection, lightColor, intensity, ambient);
        if (view != _view)
        {
            _view = view;
            _viewSince = _frame;
            _cells.Clear();
            Array.Clear(_cellKeys);
            _nextFree = 0;
            // Looks queued under the old view would be drawn for a view that is gone.
            _queued.Clear();
            _queuedKeys.Clear();
        }
        _eye = camera.Transform.Position + camera.ShakeOffset;
        _right = Vector3.Transform(Vector3.UnitX, _view.Rotation);
        _up = Vector3.Transform(Vector3.UnitY, _view.Rotation);
        _forward = Vector3.Transform(Vector3.UnitZ, _view.Rotation);
        if (_queued.Count == 0)
        {
            return;
        }
        var centre = new Vector3(0f, CentreHeight, 0f);

        Raylib.BeginTextureMode(_atlas);
        Rlgl.EnableScissorTest();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The same view conventions as the scene pass (see SceneRenderer): cull GL's counter-clockwise faces.
        Rlgl.SetCullFace(0);
        foreach (var (key, builder, pose) in _queued)
        {
            if (_cells.ContainsKey(key) || FindCell() is not { } cell)
            {
                continue;
            }
            // Seen along its own sight line: the camera's view tipped up or down by the look's pitch step.
            var cellCamera = Matrix4x4.CreateRotationX(-key.Pitch * PitchStep) * Matrix4x4.CreateFromQuaternion(_view.Rotation);
            var eye = centre - new Vector3(cellCamera.M31, cellCamera.M32, cellCamera.M33) * CellEyeDistance;
            cellCamera.Translation = eye;
            Matrix4x4.Invert(cellCamera, out var cellView);
            _lit.SetLight(lightDirection, lightColor, intensity, ambient, eye);
            var (x, y) = CellOrigin(cell);
            Rlgl.Viewport(x, y, CellWidth, CellHeight);
            Rlgl.Scissor(x, y, CellWidth, CellHeight);
            Rlgl.ClearColor(0, 0, 0, 0);
            Rlgl.ClearScreenBuffers();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixProjection(Orthographic(HalfWidth, HalfHeight, 0.1f, CellEyeDistance * 2f).ToRaylib());
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(cellView.ToRaylib());
            DrawFigure(key, builder, pose);
            Rlgl.DrawRenderBatchActive();
            if (_cellKeys[cell] is { } old)
            {
                _cells.Remove(old);
            }
            _cellKeys[cell] = key;
            _cellUsed[cell] = _frame;
            _cells[key] = cell;
            CellsDrawn++;
        }
        Rlgl.SetCullFace(1);
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        _queued.Clear();
        _queuedKeys.Clear();
    }

    /// <summary>
    /// Adds <paramref name="model"/> as a quad when its look has a cell (true); otherwise queues the look for
    /// the next frame and returns false, and the caller draws it in 3D.
    /// </summary>
    public bool TryAdd(ModelRenderer model, ModelBuilder builder)
    {
        var t = model.Transform;
        var scale = t.LossyScale;
        if (model.Outline || _quadCount >= MaxQuads || MathF.Abs(scale.X - scale.Y) > 1e-3f || MathF.Abs(scale.X - scale.Z) > 1e-3f)
        {
            return false;
        }
        var centre = t.Position + new Vector3(0f, CentreHeight * scale.X, 0f);
        // A figure high on the screen is seen more from the side than one low on it, and one off to the side
        // from a little around: the sight line's pitch picks the cell's view, its sideways turn adds to the facing.
        var sight = centre - _eye;
        var ahead = Vector3.Dot(sight, _forward);
        if (ahead <= 0f)
        {
            return false;
        }
        var pitchStep = (int)Math.Clamp(MathF.Round(MathF.Atan2(Vector3.Dot(sight, _up), ahead) / PitchStep), -MaxPitchSteps, MaxPitchSteps);
        var side = MathF.Atan2(Vector3.Dot(sight, _right), ahead);
        var forward = t.Forward;
        var yaw = MathF.Atan2(forward.X, forward.Z) - side;
        var yawStep = (int)MathF.Round(yaw / MathF.Tau * YawSteps);
        yawStep = ((yawStep % YawSteps) + YawSteps) % YawSteps;
        var key = new ImpostorKey(builder.Kind, model.Style, PoseKey.Of(model.CurrentPose()), yawStep, pitchStep);
        if (!_cells.TryGetValue(key, out var cell))
        {
            // While the camera turns (or the light changes) every frame, cells would be thrown away as soon as
            // drawn: wait until the view has held for a few frames.
            if (_frame - _viewSince >= StableFramesBeforeCells && _queued.Count < MaxNewCellsPerFrame && _queuedKeys.Add(key))
            {
                _queued.Add((key, builder, key.Pose.ToPose()));
            }
            return false;
        }
        _cellUsed[cell] = _frame;
        var (x, y) = CellOrigin(cell);
        // Moving the corners toward the eye along their own sight lines leaves them where they are on screen.
        var distance = Vector3.Distance(centre, _eye);
        var toward = distance > NearSide * 2f ? 1f - NearSide * scale.X / distance : 1f;
        centre = _eye + (centre - _eye) * toward;
        var right = _right * (HalfWidth * scale.X * toward);
        var pitch = pitchStep * PitchStep;
        var up = (_up * MathF.Cos(pitch) - _forward * MathF.Sin(pitch)) * (HalfHeight * scale.X * toward);
        var u0 = (float)x / AtlasSize;
        var v0 = (float)y / AtlasSize;
        var u1 = (float)(x + CellWidth) / AtlasSize;
        var v1 = (float)(y + CellHeight) / AtlasSize;
        var i = _quadCount * 4;
        _positions[i] = centre - right - up;
        _positions[i + 1] = centre + right - up;
        _positions[i + 2] = centre + right + up;
        _positions[i + 3] = centre - right + up;
        _uvs[i] = new Vector2(u0, v0);
        _uvs[i + 1] = new Vector2(u1, v0);
        _uvs[i + 2] = new Vector2(u1, v1);
        _uvs[i + 3] = new Vector2(u0, v1);
        _quadCount++;
        return true;
    }

    /// <summary>Draws the quads added this frame (one call); returns the calls made.</summary>
    public int DrawAndClear()
    {
        LastDrawnQuads = _quadCount;
        if (_quadCount == 0)
        {
            return 0;
        }
        Raylib.UpdateMeshBuffer(_quads, 0, new ReadOnlySpan<Vector3>(_positions, 0, _quadCount * 4), 0);
        Raylib.UpdateMeshBuffer(_quads, 1, new ReadOnlySpan<Vector2>(_uvs, 0, _quadCount * 4), 0);
        var mesh = _quads;
        mesh.TriangleCount = _quadCount * 2;
        // Quads face the camera; which way round their corners go does not matter.
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _quadCount = 0;
        return 1;
    }

    public void Dispose()
    {
        _litParts.Dispose();
        _unlitParts.Dispose();
        Raylib.UnloadMesh(_quads);
        _material.Shader = default;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        Raylib.UnloadRenderTexture(_atlas);
        Raylib.UnloadShader(_shader);
    }

    // View space to GL clip space, the scene camera's conventions (z ahead), without perspective.
    private static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, 2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    private static (int X, int Y) CellOrigin(int cell) => (cell % CellsPerRow * CellWidth, cell / CellsPerRow * CellHeight);

    private void DrawFigure(ImpostorKey key, ModelBuilder builder, CharacterPose pose)
    {
        _parts.Clear();
        builder.Build(key.Style, pose, 0f, _parts);
        var facing = Matrix4x4.CreateRotationY(key.Yaw * MathF.Tau / YawSteps);
        foreach (var p in _parts)
        {
            var unit = MeshPrimitives.Unit(p.Shape);
            var world = p.Local * facing;
            if (p.Shading == ShadingKind.Unlit)
            {
                _unlitParts.Add(unit, world, p.Color);
            }
            else
            {
                _litParts.Add(unit, world, p.Color);
            }
        }
        _litParts.DrawAndClear(_lit.Prepare(Rgba.White, null, unlit: false));
        _unlitParts.DrawAndClear(_lit.Prepare(Rgba.White, null, unlit: true));
    }

    // A free cell, else the one used longest ago (never one used this frame or the last).
    private int? FindCell()
    {
        if (_nextFree < CellCount)
        {
            return _nextFree++;
        }
        var best = -1;
        for (var i = 0; i < CellCount; i++)
        {
            if (_cellUsed[i] < _frame - 1 && (best < 0 || _cellUsed[i] < _cellUsed[best]))
            {
                best = i;
            }
        }
        return best < 0 ? null : best;
    }

    private readonly record struct ImpostorKey(string Kind, ModelStyle Style, PoseKey Pose, int Yaw, int Pitch);

    /// <summary>A rig pose rounded to <see cref="AngleStep"/> (and the bob to <see cref="BobStep"/>): the key of a look, and the pose its cell is drawn in.</summary>
    private readonly record struct PoseKey(short Bob, short BodyPitch, short BodyYaw, short HeadPitch, short LeftArmPitch, short LeftArmRoll, short RightArmPitch, short RightArmRoll, short LeftLegPitch, short RightLegPitch)
    {
        public static PoseKey Of(CharacterPose p) => new(
            Q(p.Bob, BobStep), Q(p.BodyPitch, AngleStep), Q(p.BodyYaw, AngleStep), Q(p.HeadPitch, AngleStep), Q(p.LeftArmPitch, AngleStep),
            Q(p.LeftArmRoll, AngleStep), Q(p.RightArmPitch, AngleStep), Q(p.RightArmRoll, AngleStep), Q(p.LeftLegPitch, AngleStep), Q(p.RightLegPitch, AngleStep));

        public CharacterPose ToPose() => new(
            Bob * BobStep, BodyPitch * AngleStep, BodyYaw * AngleStep, HeadPitch * AngleStep, LeftArmPitch * AngleStep,
            LeftArmRoll * AngleStep, RightArmPitch * AngleStep, RightArmRoll * AngleStep, LeftLegPitch * AngleStep, RightLegPitch * AngleStep);

        private static short Q(float value, float step) => (short)Math.Clamp(MathF.Round(value / step), short.MinValue, short.MaxValue);
    }
}
