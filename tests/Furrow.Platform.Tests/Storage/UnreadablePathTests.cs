/*
 * Checks that something unreadable in the place of prefs.json is neither treated as damaged
 * content nor replaced. MakeInPlace puts a folder, pipe, device or looping link there, and the
 * tests then go through Preferences or straight to SafeFile. Preferences goes on working in memory
 * with saving blocked, while SafeFile refuses with an IOException. Calls that could block run on a
 * pool thread with a ten-second limit, so a hang shows up as a failed test.
 */
using System.Diagnostics;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Storage;

namespace Furrow.Platform.Tests.Storage;

/// <summary>
/// A preferences path that cannot be read for a reason other than its content. The tests run as root, which
/// ignores permission bits, so the unreadable cases are things in the file's place: a folder, a pipe, a
/// device, a link to nowhere readable.
/// </summary>
public sealed class UnreadablePathTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public UnreadablePathTests() => _log.AddSink(_lines);

    private string PrefsPath => _dir.File(Preferences.FileName);

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string> Kinds => new() { "folder", "pipe", "device", "link loop" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task It_is_never_taken_for_a_damaged_file_nor_written_over(string kind)
    {
        MakeInPlace(kind);

        // A blocked open would end the wait with a TimeoutException.
        var prefs = await Task.Run(() => Preferences.Open(_dir.Path, _log)).WaitAsync(TimeSpan.FromSeconds(10));
        prefs.SetInt("LevelIndex", 3);
        prefs.SetString("PLAYER_Name", "Ada");

        Assert.Equal(3, prefs.GetInt("LevelIndex"));
        Assert.True(prefs.WritesBlocked);
        Assert.False(prefs.Save());
        // One warning covers the open, both changes and the explicit Save.
        var warning = Assert.Single(_lines.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("cannot be read", warning.Message);
        Assert.Contains("not saving over it", warning.Message);
        // No copy may be set aside, because nothing is known to be wrong with the content.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
        // The thing itself must still be in place; a save by rename could otherwise have replaced
        // a pipe or a link.
        Assert.Equal(kind == "folder" ? FileKind.Directory : FileKind.Other, SafeFile.KindOf(PrefsPath));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Reading_it_as_a_file_is_refused_at_once(string kind)
    {
        MakeInPlace(kind);

        var refused = await Task.Run(() => Assert.ThrowsAny<IOException>(() => SafeFile.ReadAllBytes(PrefsPath, 1000))).WaitAsync(TimeSpan.FromSeconds(10));

        // FileNotFoundException is an IOException too and would pass the check above, but it would
        // mean that the path had been taken for a missing file.
        Assert.IsNotType<FileNotFoundException>(refused);
    }

    [Fact]
    public async Task A_pipe_left_in_the_temporary_file_s_place_never_blocks_a_save()
    {
        var prefs = Preferences.Open(_dir.Path, _log);
        // The pipe is made after Open, which clears away leftover temporary files, so that the
        // save itself has to deal with it.
        using (var mkfifo = Process.Start("mkfifo", PrefsPath + ".tmp"))
        {
            await mkfifo.WaitForExitAsync();
        }

        await Task.Run(() => prefs.SetInt("LevelIndex", 4)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(4, Preferences.Open(_dir.Path, _log).GetInt("LevelIndex"));
        Assert.Empty(_lines.Entries);
    }

    [Fact]
    public void A_file_longer_than_its_kind_allows_is_refused_as_content()
    {
        // The limit is inclusive: 2000 bytes are refused at 1000 but read at 2000.
        // InvalidDataException is not an IOException, so callers can tell bad content from an
        // unreadable path.
        File.WriteAllBytes(PrefsPath, new byte[2000]);

        Assert.Throws<InvalidDataException>(() => SafeFile.ReadAllBytes(PrefsPath, 1000));
        Assert.Equal(2000, SafeFile.ReadAllBytes(PrefsPath, 2000).Length);
    }

    private void MakeInPlace(string kind)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(PrefsPath);
                File.WriteAllText(Path.Combine(PrefsPath, "inside"), "kept");
                break;
            case "pipe":
                using (var mkfifo = Process.Start("mkfifo", PrefsPath))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "device":
                // /dev/zero never reaches an end, so reading it as an ordinary file would not
                // finish by itself.
                File.CreateSymbolicLink(PrefsPath, "/dev/zero");
                break;
            case "link loop":
                // The link points to itself, so it exists as an entry but following it fails.
                File.CreateSymbolicLink(PrefsPath, PrefsPath);
                break;
        }
    }
}
