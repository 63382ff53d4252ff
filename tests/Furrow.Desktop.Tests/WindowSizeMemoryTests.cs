/*
 * Tests how the window size passes through the preferences: which stored values Load accepts, and
 * which size GameHost starts with. The first test uses preferences in memory and a log sink; the
 * second saves a size to a data folder and then builds a host on that same folder. Each test case
 * gets its own temporary folder, which Dispose deletes.
 */
using Furrow.Desktop.Hosting;
using Furrow.Desktop.Options;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Storage;

namespace Furrow.Desktop.Tests;

/// <summary>The window opens at the size the player last left it, unless --window says otherwise.</summary>
public sealed class WindowSizeMemoryTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("furrow-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    // stored width, height (0: nothing stored); the size read back, or none
    [InlineData(0, 0, null)]
    [InlineData(1600, 900, "1600x900")]
    [InlineData(720, 1280, "720x1280")]
    [InlineData(100, 900, null)]
    [InlineData(99999, 900, null)]
    public void A_stored_size_is_read_back_when_it_is_a_window_size(int width, int height, string? expected)
    {
        var prefs = Preferences.InMemory();
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        if (width > 0)
        {
            // Written key by key, not with Save, so that Load meets exactly these raw values.
            prefs.SetInt(WindowSizeMemory.WidthKey, width);
            prefs.SetInt(WindowSizeMemory.HeightKey, height);
        }

        Assert.Equal(expected, WindowSizeMemory.Load(prefs, log)?.ToString());
        // A warning naming the width key is expected just when a size was stored and refused:
        // 100x900 and 99999x900 warn, while 0x0 stores nothing and must stay silent.
        Assert.Equal(width > 0 && expected is null, sink.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains(WindowSizeMemory.WidthKey, StringComparison.Ordinal)));
    }

    [Theory]
    // --window given; the size the world starts at
    [InlineData(false, 1000, 700)]
    [InlineData(true, 800, 600)]
    public void The_program_starts_at_the_stored_size_unless_the_window_option_is_given(bool given, int width, int height)
    {
        var data = Path.Combine(_folder, "data");
        var log = new Log();
        var prefs = Preferences.Open(data, log);
        WindowSizeMemory.Save(prefs, new WindowSize(1000, 700));
        // Window holds a size in both cases, so WindowGiven is what marks it as the player's
        // choice.
        var options = new DesktopOptions { DataDirectory = data, Window = given ? new WindowSize(800, 600) : WindowSize.Default, WindowGiven = given };

        using var host = new GameHost(options, TextWriter.Null, TextWriter.Null);

        Assert.Equal((width, height), (host.World.Screen.Width, host.World.Screen.Height));
        Assert.Equal(new WindowSize(width, height), host.StartWindow);
    }
}
