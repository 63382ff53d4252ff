using System.Numerics;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Anti-aliasing that can be switched while playing: the frame (the 3D pass and the overlay's cards and
/// badges, whose text is smooth already and keeps its look) is drawn into an offscreen picture the size of
/// the window, then copied to the screen through a filter that blends across the edges it finds in the
/// picture's brightness. Multisampling would be chosen once, at window creation, and the virtual
/// screen's GL does not honour it anyway; this costs one full-screen pass and works on any GL 3.3.
/// The picture may also be smaller than the window (the dynamic render scale): it is then filtered at its own
/// size and stretched over the screen, reading between its pixels.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    /// <summary>A textured quad's vertex stage: position through the MVP, the texture coordinate passed on (shared by the full-screen and atlas passes).</summary>
    internal const string TexturedQuadVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float stretched;
        out vec4 finalColor;
        // Span of the blend along an edge, in pixels: long enough for the gentle slopes of the slab's sides.
        const float spanMax = 8.0;
        // Green carries most of the brightness; reading it alone is close enough to find edges.
        float luma(ivec2 p) { return texelFetch(texture0, p, 0).g; }
        void main()
        {
            // Unfiltered reads of whole pixels for the search: the software GL pays much less for them.
            ivec2 p = ivec2(fragTexCoord / texel);
            vec3 centre = texelFetch(texture0, p, 0).rgb;
            float lc = centre.g;
            // Most of the picture is flat: two neighbours decide that before anything else is read. An edge
            // step always differs from the pixel to its right or below on one of its two sides, and that side
            // is the one blended.
            float le = luma(p + ivec2(1, 0));
            float ls = luma(p + ivec2(0, 1));
            if (max(abs(le - lc), abs(ls - lc)) < max(0.02, lc * 0.08))
            {
                // Stretched over a larger screen, read between pixels for a smooth picture; at full size the
                // pixel itself is that read, and already fetched.
                finalColor = vec4(stretched > 0.5 ? texture(texture0, fragTexCoord).rgb : centre, 1.0);
                return;
            }
            float lnw = luma(p + ivec2(-1, -1));
            float lne = luma(p + ivec2(1, -1));
            float lsw = luma(p + ivec2(-1, 1));
            float lse = luma(p + ivec2(1, 1));
            float lo = min(min(lc, min(le, ls)), min(min(lnw, lne), min(lsw, lse)));
            float hi = max(max(lc, max(le, ls)), max(max(lnw, lne), max(lsw, lse)));
            // The edge runs across the brightness gradient; sample along it.
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-spanMax), vec2(spanMax)) * texel;
            vec3 inner = 0.5 * (texture(texture0, fragTexCoord - dir / 6.0).rgb + texture(texture0, fragTexCoord + dir / 6.0).rgb);
            vec3 outer = 0.5 * inner + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lOuter = outer.g;
            // The wide blend crossed another edge when it leaves the local range: keep the narrow one then.
            finalColor = vec4((lOuter < lo || lOuter > hi) ? inner : outer, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texelLoc;
    private readonly int _stretchedLoc;
    private RenderTexture2D _target;
    private RenderTexture2D _filtered;
    private bool _drawing;

    public EdgeSmoothing()
    {
        _shader = Raylib.LoadShaderFromMemory(TexturedQuadVertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(_shader))
        {
            throw new InvalidOperationException("The edge smoothing shader did not compile (OpenGL 3.3 is needed).");
        }
        _texelLoc = Raylib.GetShaderLocation(_shader, "texel");
        _stretchedLoc = Raylib.GetShaderLocation(_shader, "stretched");
    }

    /// <summary>Starts drawing into the offscreen picture, made (again) at this size when needed.</summary>
    public void Begin(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }
            _target = Raylib.LoadRenderTexture(width, height);
            // The filter reads between pixels; bilinear makes those reads blends.
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_target);
        _drawing = true;
    }

    /// <summary>Ends the offscreen picture and copies it over the screen's <paramref name="width"/> x <paramref name="height"/>, through the edge filter when <paramref name="smooth"/>.</summary>
    public void EndAndPresent(int width, int height, bool smooth = true)
    {
        if (!_drawing)
        {
            return;
        }
        _drawing = false;
        Raylib.EndTextureMode();
        var size = new Vector2(_target.Texture.Width, _target.Texture.Height);
        var stretched = size.X < width || size.Y < height;
        // The picture covers the screen: writing it over is cheaper than blending it on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var picture = _target;
        if (smooth && stretched)
        {
            // The filter costs per pixel it writes, far more than a plain copy: run it on the small picture,
            // then stretch the result, so a lower scale saves on the filter as well as on the scene.
            picture = FilteredTarget((int)size.X, (int)size.Y);
            Raylib.BeginTextureMode(picture);
            DrawFiltered(_target, size, size);
            Raylib.EndTextureMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        if (smooth && !stretched)
        {
            DrawFiltered(_target, size, new Vector2(width, height));
        }
        else
        {
            // Render textures are stored bottom up: a negative source height turns the picture right way up.
            Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, size.X, -size.Y), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void DrawFiltered(RenderTexture2D source, Vector2 size, Vector2 to)
    {
        Raylib.SetShaderValue(_shader, _texelLoc, new Vector2(1f / size.X, 1f / size.Y), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _stretchedLoc, to.X > size.X || to.Y > size.Y ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawTexturePro(source.Texture, new Rectangle(0, 0, size.X, -size.Y), new Rectangle(0, 0, to.X, to.Y), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    private RenderTexture2D FilteredTarget(int width, int height)
    {
        if (_filtered.Id == 0 || _filtered.Texture.Width != width || _filtered.Texture.Height != height)
        {
            if (_filtered.Id != 0)
            {
                Raylib.UnloadRenderTexture(_filtered);
            }
            _filtered = Raylib.LoadRenderTexture(width, height);
            // Stretched over the screen: bilinear reads between its pixels.
            Raylib.SetTextureFilter(_filtered.Texture, TextureFilter.Bilinear);
        }
        return _filtered;
    }

    public void Dispose()
    {
        if (_filtered.Id != 0)
        {
            Raylib.UnloadRenderTexture(_filtered);
            _filtered = default;
        }
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
        Raylib.UnloadShader(_shader);
    }
}
