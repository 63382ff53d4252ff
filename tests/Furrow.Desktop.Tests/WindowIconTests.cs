/*
 * Checks the generated window icon twice: first as a raw pixel buffer at 64 pixels, then as the
 * PNG the program writes when run with --write-icon. The second test goes through ProgramRunner
 * and reads the file back, so it covers the command line and the file format, but of the picture
 * it looks only at the size.
 */
using Furrow.Desktop.Rendering;

namespace Furrow.Desktop.Tests;

/// <summary>The icon drawn by the game's code: a rounded tile with its picture inside, and the PNG the release ships.</summary>
public sealed class WindowIconTests
{
    [Fact]
    public void The_icon_is_a_rounded_opaque_tile_with_a_picture_and_clear_corners()
    {
        const int Size = 64;
        var pixels = WindowIcon.Pixels(Size);

        Assert.Equal(Size * Size * 4, pixels.Length);
        // Rows from the top, four bytes a pixel, alpha last: (32, 4) is byte (4 * 64 + 32) * 4 + 3
        // = 1155.
        int Alpha(int x, int y) => pixels[((y * Size) + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(Size - 1, Size - 1));
        Assert.Equal(255, Alpha(Size / 2, Size / 2));
        Assert.Equal(255, Alpha(Size / 2, 4));
        var colours = Enumerable.Range(0, Size * Size).Select(i => (pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2])).Distinct().Count();
        Assert.True(colours > 50, $"only {colours} colours: the furrow, the crowd and the foe are missing");
        Assert.Throws<ArgumentOutOfRangeException>(() => WindowIcon.Pixels(8));
    }

    [Fact]
    public void The_program_writes_the_icon_as_a_256_pixel_png()
    {
        var path = Path.Combine(Path.GetTempPath(), "furrow-icon-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            // DISPLAY is taken out of the run's environment, so the icon has to be written without
            // a display.
            var (code, _, error) = ProgramRunner.Run(["--write-icon", path], env => env.Remove("DISPLAY"));

            Assert.Equal(0, code);
            Assert.Equal(string.Empty, error);
            var image = PngImage.Read(path);
            Assert.Equal((256, 256), (image.Width, image.Height));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
