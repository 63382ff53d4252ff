/*
 * Checks how the data directory is chosen and that choosing it leaves the disk alone. Locate takes
 * the option, an environment lookup and the home folder as arguments, so the tests need not change
 * the real environment. The directory comes into being only when the lock is taken.
 */
using Furrow.Platform.Storage;

namespace Furrow.Platform.Tests.Storage;

public sealed class DataDirectoryTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// An empty variable counts as unset, and a relative XDG_DATA_HOME is passed over for the home
    /// folder. Only the last two places get "furrow" appended.
    /// </summary>
    [Theory]
    [InlineData("opt", "own", "xdg", "opt")]
    [InlineData(null, "own", "xdg", "own")]
    [InlineData(null, "", "xdg", "xdg/furrow")]
    [InlineData(null, null, "xdg", "xdg/furrow")]
    [InlineData(null, null, "", "home/.local/share/furrow")]
    [InlineData(null, null, "relative/xdg", "home/.local/share/furrow")]
    public void The_first_given_place_wins_and_its_lock_creates_it(string? option, string? own, string? xdg, string expected)
    {
        // Null, empty and relative values go through unchanged because they are the cases under
        // test; other names are placed inside the temporary folder.
        string? Absolute(string? p) => string.IsNullOrEmpty(p) || p.StartsWith("relative", StringComparison.Ordinal) ? p : _dir.File(p);
        var env = new Dictionary<string, string?> { ["FURROW_DATA_DIR"] = Absolute(own), ["XDG_DATA_HOME"] = Absolute(xdg) };

        var dir = DataDirectory.Locate(Absolute(option), name => env.GetValueOrDefault(name), _dir.File("home"));
        Assert.False(Directory.Exists(dir));
        using var held = DataDirectoryLock.TryAcquire(dir, out var access, out _);

        Assert.Equal(_dir.File(expected), dir);
        Assert.Equal(DataDirectoryAccess.Owned, access);
        Assert.True(File.Exists(Path.Combine(dir, DataDirectoryLock.FileName)));
    }

    [Fact]
    public void An_empty_option_or_no_home_is_a_clear_error()
    {
        // A blank option is an error, unlike an empty variable, which falls through to the next
        // place.
        Assert.Throws<ArgumentException>(() => DataDirectory.Locate(" ", _ => null, _dir.Path));
        var e = Assert.Throws<InvalidOperationException>(() => DataDirectory.Locate(null, _ => null, ""));
        Assert.Contains("--data-dir", e.Message);
    }
}
