/*
 * Both faces are loaded once, in the constructor, and handed out until Dispose. Load asks FindFont
 * for a path, then has raylib rasterise the glyphs listed by Codepoints into a texture. The faces
 * are resolved separately, so one can be a TrueType font while the other falls back. Loading and
 * unloading touch GL textures, so both must happen while raylib's window is open.
 */
using System.Diagnostics;
using Furrow.Platform.Diagnostics;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The interface fonts: DejaVu Sans (regular and bold) found through fontconfig, rasterised large with
/// mipmaps so they stay crisp at every size; raylib's built-in font when no TrueType font is found.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private const int RasterSize = 96;

    // ASCII plus the few symbols the screens use (stars, times, arrows, ellipsis, accented names).
    private const string Extra = "×·•…★☆✓✔←→↑↓▼▲▶°–—‘’“”€£éèêëàâäçîïôöùûüñÉÀÇÖÜßå";

    /// <summary>
    /// False when the face is raylib's default font, which raylib frees itself when the window
    /// closes.
    /// </summary>
    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    public FontSet(Log? log = null)
    {
        var codepoints = Codepoints();
        (Regular, _ownsRegular) = Load("DejaVu Sans", "DejaVuSans.ttf", codepoints, log);
        (Bold, _ownsBold) = Load("DejaVu Sans:bold", "DejaVuSans-Bold.ttf", codepoints, log);
    }

    public Font Regular { get; }

    public Font Bold { get; }

    public Font Get(bool bold) => bold ? Bold : Regular;

    public void Dispose()
    {
        if (_ownsRegular)
        {
            Raylib.UnloadFont(Regular);
        }
        if (_ownsBold)
        {
            Raylib.UnloadFont(Bold);
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        // Printable ASCII, 32 (space) to 126 (tilde); 127 is a control code.
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        // Runes, not chars, so a symbol beyond 16 bits would give one code point instead of two
        // surrogates.
        foreach (var rune in Extra.EnumerateRunes())
        {
            list.Add(rune.Value);
        }
        return list.ToArray();
    }

    private static (Font Font, bool Owned) Load(string pattern, string fileName, int[] codepoints, Log? log)
    {
        var path = FindFont(pattern, fileName);
        if (path is not null)
        {
            var font = Raylib.LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != 0)
            {
                // GenTextureMipmaps records the new level count in the struct it is given. Copy it
                // back before setting the filter: raylib falls back to bilinear when the count is
                // still 1.
                var texture = font.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                font.Texture = texture;
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, true);
            }
        }
        log?.Warning($"No TrueType font for '{pattern}' was found; using raylib's built-in font.");
        return (Raylib.GetFontDefault(), false);
    }

    private static string? FindFont(string pattern, string fileName)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["--format=%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is not null)
            {
                var output = process.StandardOutput.ReadToEnd().Trim();
                process.WaitForExit(2000);
                // fc-match names its closest match even when the family is missing. A .otf or .ttc
                // answer is passed over and the fixed path below is tried.
                if (output.Length > 0 && File.Exists(output) && output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
                {
                    return output;
                }
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig: try the usual Debian location below.
        }
        var known = Path.Combine("/usr/share/fonts/truetype/dejavu", fileName);
        // Null makes Load warn and use the built-in font.
        return File.Exists(known) ? known : null;
    }
}
