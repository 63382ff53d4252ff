/*
 * Compiles the two GLSL sources below into one shader, wraps it in a raylib material and feeds it
 * light and surface settings as uniforms. The constructor needs an open GL context and looks up
 * the uniform locations that the other methods write to. A caller sets the light and eye with
 * SetLight, then calls Prepare before each draw that needs a different look. Uniforms stay set on
 * the shader between draws, so Prepare remembers its last soil, wall and unlit values and uploads
 * only those that changed.
 */
using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The scene shader (GLSL 330): one directional light plus a hemispheric ambient, vertex colours, and a
/// wall colour for faces that do not face up, darkening with the second uv's y (0 at the top of a wall,
/// 1 at its bottom) so a slab reads as thick soil. raylib's default material is unlit, hence this.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// raylib finds the vertex inputs and the mvp, matModel and matNormal uniforms by these names
    /// and fills them itself when it draws a mesh, so renaming one cuts it off. The ambient factor
    /// runs from 0.42 on a face pointing down, through 0.55 on a vertical one, to 0.68 on one
    /// pointing up. The rim is the cube of edge times 0.12: nothing on a face seen head-on, 0.015
    /// at edge 0.5. The 0.55 limit on the normal's y must match the fragment shader's, or faces
    /// would be pushed back without being coloured as walls.
    /// </summary>
    private const string VertexSource = """
        #version 330
        // In normalised device depth (-1 to 1): about 130 steps of a 24-bit depth buffer, a few
        // millimetres of world at the game's viewing distance.
        const float wallDepthPush = 0.000016;
        in vec3 vertexPosition;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 wallColor;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragUv2;
        out vec3 fragWorld;
        out vec3 fragLight;
        out float fragRim;
        void main()
        {
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            // Lit per vertex: the software GL pays per pixel, and the game's low-poly shapes and flat
            // slabs look the same lit at their corners.
            vec3 n = fragNormal;
            float diffuse = max(dot(n, toLight), 0.0);
            // Sky from above, bounce from below: the ambient keeps shaded sides readable, never black.
            vec3 ambient = ambientColor * (0.42 + 0.26 * (0.5 + 0.5 * n.y));
            fragLight = ambient + lightColor * diffuse * 0.78;
            // A soft rim brightens silhouettes, which keeps small figures crisp against the grass.
            float edge = 1.0 - max(dot(n, normalize(viewPos - fragWorld)), 0.0);
            fragRim = edge * edge * edge * 0.12;
            fragUv2 = vertexTexCoord2;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            if (wallColor.a > 0.0 && fragNormal.y < 0.55)
            {
                // A slab has a wall under every edge of its top, the inner ones hidden in the solid; their
                // top edges lie exactly on the top's edges, so depth rounding lets them win single pixels
                // through the grass. Pushing wall depth back a little (a constant depth offset: x, y and w
                // are untouched, so nothing moves on screen and no seam opens) makes the top win every
                // tie, while the walls that face open trenches have nothing in front of them and still show.
                gl_Position.z += wallDepthPush * gl_Position.w;
            }
        }
        """;

    /// <summary>
    /// raylib fills colDiffuse from the material's albedo colour. A wall has its full colour at
    /// depth 0 and half of it at depth 1, where the seam takes another 45 percent and leaves 0.275.
    /// The stripes repeat every 4 world units along z: 1.05 at z 0, 0.93 at z 2. Soil scales the
    /// colour by 0.8 to 1.16, and about one cell in ten, each 0.2 units wide, gets a pebble. With
    /// unlit at 1 the final mix drops light and rim but keeps the vertex colour.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUv2;
        in vec3 fragWorld;
        in vec3 fragLight;
        in float fragRim;
        uniform vec4 colDiffuse;
        uniform vec4 wallColor;
        uniform float unlit;
        uniform float soil;
        out vec4 finalColor;
        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }
        float valueNoise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }
        void main()
        {
            vec3 n = fragNormal;
            vec4 base = colDiffuse;
            if (wallColor.a > 0.0 && n.y < 0.55)
            {
                float depth = clamp(fragUv2.y, 0.0, 1.0);
                base = vec4(mix(wallColor.rgb, wallColor.rgb * 0.5, depth), colDiffuse.a * wallColor.a);
                // A dark seam where the wall meets the trench floor, so the floor reads as the bottom of a cut.
                base.rgb *= 1.0 - 0.45 * smoothstep(0.86, 0.97, depth);
            }
            else if (wallColor.a > 0.0)
            {
                // The grass top: soft mown stripes across the level's forward axis, from world position so
                // they stay put while the triangulation under them changes with every cut.
                float band = smoothstep(0.42, 0.58, abs(fract(fragWorld.z * 0.25) - 0.5) * 2.0);
                base.rgb *= mix(0.93, 1.05, band);
            }
            if (soil > 0.0 && n.y >= 0.55)
            {
                // Trodden soil: broad damp patches, a finer grain and a few pale pebbles, all from world
                // position so the floor stays put under the moving trench edges.
                vec2 p = fragWorld.xz;
                float patches = valueNoise(p * 1.1);
                float grain = valueNoise(p * 6.0);
                vec2 cell = floor(p * 5.0);
                vec2 jitter = vec2(hash(cell + 17.0), hash(cell + 41.0)) * 0.4 - 0.2;
                float pebble = step(0.9, hash(cell)) * (1.0 - smoothstep(0.1, 0.16, length(fract(p * 5.0) - 0.5 - jitter)));
                base.rgb *= 0.8 + 0.28 * patches + 0.08 * grain;
                base.rgb = mix(base.rgb, base.rgb * 1.4 + vec3(0.03), pebble * 0.6);
            }
            base *= fragColor;
            vec3 lit = base.rgb * fragLight + fragRim;
            finalColor = vec4(mix(lit, base.rgb, unlit), base.a);
        }
        """;

    private readonly int _wallLoc;
    private readonly int _toLightLoc;
    private readonly int _lightColorLoc;
    private readonly int _ambientLoc;
    private readonly int _viewPosLoc;
    private readonly int _unlitLoc;
    private readonly int _soilLoc;
    /// <summary>
    /// The three cached values start at -1, which Prepare does not produce, so its first call
    /// uploads each uniform.
    /// </summary>
    private float _soil = -1f;
    private Vector4 _wall = new(-1);
    private float _unlit = -1f;
    private RlMaterial _material;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The scene shader did not compile (OpenGL 3.3 is needed).");
        }
        // Names must match the GLSL uniforms exactly: an unknown name yields location -1, and GL
        // ignores writes to it without an error.
        _wallLoc = Raylib.GetShaderLocation(Shader, "wallColor");
        _toLightLoc = Raylib.GetShaderLocation(Shader, "toLight");
        _lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPosLoc = Raylib.GetShaderLocation(Shader, "viewPos");
        _unlitLoc = Raylib.GetShaderLocation(Shader, "unlit");
        _soilLoc = Raylib.GetShaderLocation(Shader, "soil");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>
    /// Writes all four uniforms on each call, with no cache. The view position must be the eye of
    /// the camera in use, since the rim is measured against it.
    /// </summary>
    public void SetLight(Vector3 direction, Rgba color, float intensity, Rgba ambient, Vector3 viewPosition)
    {
        // The shader wants the vector towards the light, so the given direction is turned round:
        // (0, -2, 0) becomes (0, 1, 0). A near-zero direction cannot be normalised and falls back
        // to light from straight above.
        var toLight = direction.LengthSquared() > 1e-12f ? -Vector3.Normalize(direction) : Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _toLightLoc, toLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColorLoc, new Vector3(color.R, color.G, color.B) * intensity, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientLoc, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosLoc, viewPosition, ShaderUniformDataType.Vec3);
    }

    /// <summary>The material to draw with, set up for one colour, optional wall colour and shading; <paramref name="soil"/> grains the upward faces like trodden earth.</summary>
    public RlMaterial Prepare(Rgba color, Rgba? wall, bool unlit, bool soil = false)
    {
        var g = soil ? 1f : 0f;
        if (g != _soil)
        {
            _soil = g;
            Raylib.SetShaderValue(Shader, _soilLoc, g, ShaderUniformDataType.Float);
        }
        // Maps is a pointer, so material copies returned earlier see this colour too; draw with
        // one before preparing the next.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color.ToColor();
        // The shader takes a wall alpha above 0 as the sign that a wall colour is set. Null gives
        // all zeros and turns the wall and stripe branches off, while a fully transparent colour
        // is raised to alpha 0.001, so its walls still take the wall branch and come out almost
        // invisible.
        var w = wall is { } c ? new Vector4(c.R, c.G, c.B, MathF.Max(c.A, 0.001f)) : Vector4.Zero;
        if (w != _wall)
        {
            _wall = w;
            Raylib.SetShaderValue(Shader, _wallLoc, w, ShaderUniformDataType.Vec4);
        }
        var u = unlit ? 1f : 0f;
        if (u != _unlit)
        {
            _unlit = u;
            Raylib.SetShaderValue(Shader, _unlitLoc, u, ShaderUniformDataType.Float);
        }
        return _material;
    }

    public void Dispose()
    {
        // The default material's texture belongs to raylib; free only our shader and the map array.
        _material.Shader = default;
        Raylib.UnloadShader(Shader);
    }
}
