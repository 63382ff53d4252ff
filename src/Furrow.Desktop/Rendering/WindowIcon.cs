using System.Numerics;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The game's icon, drawn here rather than shipped as a picture: a rounded square of grass with a dug furrow
/// winding across it, the blue crowd at its start and a red foe at its end. The window takes it at start-up;
/// the release writes it as a PNG for the launcher and the archive.
/// </summary>
internal static unsafe class WindowIcon
{
    public const int WindowSize = 64;
    public const int FileSize = 256;

    private static readonly Vector4 GrassTop = Colour(0x8F, 0xD6, 0x4F);
    private static readonly Vector4 GrassBottom = Colour(0x4F, 0xA8, 0x32);
    private static readonly Vector4 SoilEdge = Colour(0x8A, 0x55, 0x2A);
    private static readonly Vector4 SoilFloor = Colour(0x5E, 0x37, 0x1A);
    private static readonly Vector4 Crowd = Colour(0x3D, 0x8B, 0xFF);
    private static readonly Vector4 Foe = Colour(0xE8, 0x4B, 0x3C);
    private static readonly Vector4 Rim = Colour(0xFF, 0xFF, 0xFF);

    // The furrow's centre line, in units of the icon's side (y down), sampled from a gentle S.
    private static readonly Vector2[] Furrow = BuildFurrow();

    /// <summary>The icon as RGBA bytes, row by row from the top, <paramref name="size"/> pixels a side.</summary>
    public static byte[] Pixels(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var pixels = new byte[size * size * 4];
        var pixel = 1f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                var c = Shade(p, pixel);
                var i = ((y * size) + x) * 4;
                pixels[i] = ToByte(c.X);
                pixels[i + 1] = ToByte(c.Y);
                pixels[i + 2] = ToByte(c.Z);
                pixels[i + 3] = ToByte(c.W);
            }
        }
        return pixels;
    }

    /// <summary>Gives the open window the icon (the task bar and the window switcher show it).</summary>
    public static void Apply()
    {
        var image = ToImage(WindowSize);
        try
        {
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes the icon as a PNG of <paramref name="size"/> pixels a side; false when the file could not be written.</summary>
    public static bool WritePng(string path, int size = FileSize)
    {
        // raylib's file lines are noise on the console of a build script.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = ToImage(size);
        try
        {
            return Raylib.ExportImage(image, Path.GetFullPath(path));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Image ToImage(int size)
    {
        var image = Raylib.GenImageColor(size, size, Color.Blank);
        Pixels(size).AsSpan().CopyTo(new Span<byte>(image.Data, size * size * 4));
        return image;
    }

    private static Vector4 Shade(Vector2 p, float pixel)
    {
        // The tile: a rounded square with a soft top-to-bottom light.
        var tile = Coverage(RoundedSquare(p, 0.46f, 0.2f), pixel);
        if (tile <= 0f)
        {
            return Vector4.Zero;
        }
        var c = Vector4.Lerp(GrassTop, GrassBottom, p.Y);
        var trench = DistanceToFurrow(p);
        c = Over(c, SoilEdge, Coverage(trench - 0.085f, pixel));
        c = Over(c, SoilFloor, Coverage(trench - 0.05f, pixel));
        // Three of the crowd where the furrow starts, the foe where it ends.
        foreach (var at in (ReadOnlySpan<Vector2>)[new(0.21f, 0.7f), new(0.32f, 0.77f), new(0.19f, 0.83f)])
        {
            c = Disc(c, p, at, 0.062f, Crowd, pixel);
        }
        c = Disc(c, p, new Vector2(0.8f, 0.22f), 0.075f, Foe, pixel);
        return c with { W = tile };
    }

    private static Vector4 Disc(Vector4 under, Vector2 p, Vector2 centre, float radius, Vector4 colour, float pixel)
    {
        var d = Vector2.Distance(p, centre);
        var withRim = Over(under, Rim, Coverage(d - radius - 0.018f, pixel));
        return Over(withRim, colour, Coverage(d - radius, pixel));
    }

    private static float DistanceToFurrow(Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 1; i < Furrow.Length; i++)
        {
            var a = Furrow[i - 1];
            var ab = Furrow[i] - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + (ab * t)));
        }
        return best;
    }

    private static Vector2[] BuildFurrow()
    {
        const int Steps = 24;
        var points = new Vector2[Steps + 1];
        for (var i = 0; i <= Steps; i++)
        {
            var t = (float)i / Steps;
            points[i] = new Vector2(0.24f + (0.54f * t), 0.78f - (0.56f * t) + (0.12f * MathF.Sin(t * MathF.Tau)));
        }
        return points;
    }

    // Signed distance to a square of half-side h with corners rounded by r, centred on the icon.
    private static float RoundedSquare(Vector2 p, float h, float r)
    {
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(h - r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    // How much of a pixel a shape covers, from its signed distance: a one-pixel soft edge.
    private static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - (distance / pixel), 0f, 1f);

    private static Vector4 Over(Vector4 under, Vector4 colour, float amount) => Vector4.Lerp(under, colour, amount);

    private static Vector4 Colour(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
