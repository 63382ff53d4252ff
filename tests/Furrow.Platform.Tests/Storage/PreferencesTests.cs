/*
 * Checks the life of prefs.json as a whole: saving, reopening, surviving a crash, and setting
 * aside a file that cannot be parsed. Most tests open Preferences on a temporary folder, change
 * something, and open a second instance to see what reached the disk. A save goes through a .tmp
 * file beside the real one, and a damaged file is moved to the next free .corrupt-N name. The log
 * sink shows that trouble is reported once and that normal use is silent.
 */
using System.Text;
using System.Text.Json;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Storage;

namespace Furrow.Platform.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public PreferencesTests() => _log.AddSink(_lines);

    private string PrefsPath => _dir.File(Preferences.FileName);

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Values_survive_a_restart_and_keep_their_kind()
    {
        var prefs = Preferences.Open(_dir.Path, _log);
        prefs.SetInt("LevelIndex", 3);
        prefs.SetString("PLAYER_Name", "Zo\u00eb \"the digger\"\n\\");
        prefs.SetInt("Gone", 1);
        // The deletion has to reach the disk as well, or the second instance would find the key
        // again.
        prefs.DeleteKey("Gone");

        var again = Preferences.Open(_dir.Path, _log);

        Assert.Equal(3, again.GetInt("LevelIndex"));
        Assert.Equal("Zo\u00eb \"the digger\"\n\\", again.GetString("PLAYER_Name"));
        Assert.False(again.HasKey("Gone"));
        Assert.Equal(7, again.GetInt("Missing", 7));
        Assert.Empty(_lines.Entries);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void A_crash_between_writing_the_temporary_file_and_the_rename_keeps_the_old_file()
    {
        var prefs = Preferences.Open(_dir.Path, _log);
        prefs.SetInt("LevelIndex", 4);
        var valid = File.ReadAllText(PrefsPath);
        // What a crash leaves: a half-written temporary file beside the untouched old one.
        File.WriteAllText(PrefsPath + ".tmp", "{\"LevelIndex\": 5, \"PLAY");

        var again = Preferences.Open(_dir.Path, _log);

        Assert.Equal(4, again.GetInt("LevelIndex"));
        // Opening clears the leftover away without reading it: the level stays 4, not the 5 in the
        // half-written text.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Equal(valid, File.ReadAllText(PrefsPath));
        Assert.Empty(_lines.Entries);
        again.SetInt("LevelIndex", 6);
        Assert.Equal(6, Preferences.Open(_dir.Path, _log).GetInt("LevelIndex"));
    }

    /// <summary>
    /// Here the damage is to the file as a whole, so even a readable LevelIndex of 3 is given up
    /// and the default 0 is used. The cases cover empty and cut-off text, JSON that is not an
    /// object, and bytes that are not UTF-8.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"LevelIndex\": 3, \"PLAYER_Na")]
    [InlineData("[1, 2]")]
    [InlineData("\"LevelIndex\"")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{\"LevelIndex\": 3, \xff\"PLAYER_Name\": \"Ada\"}")]
    [InlineData("\xfe\xff{}")]
    public void A_file_that_is_not_a_JSON_object_is_kept_aside_with_one_warning_and_defaults_are_used(string contents)
    {
        // \xff stands for that byte alone: not UTF-8.
        var bytes = contents.Select(c => (byte)c).ToArray();
        if (contents.All(c => c < 0x80))
        {
            bytes = Encoding.UTF8.GetBytes(contents);
        }
        // Each character has become one byte, so "\xfe\xff{}" is written as the four bytes FE FF
        // 7B 7D.
        File.WriteAllBytes(PrefsPath, bytes);

        var prefs = Preferences.Open(_dir.Path, _log);

        Assert.Equal(0, prefs.GetInt("LevelIndex"));
        Assert.Empty(prefs.Keys);
        var warning = Assert.Single(_lines.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("prefs.json.corrupt-1", warning.Message);
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath + ".corrupt-1"));
        // The damaged file was moved, not copied, so the next save starts a fresh one.
        Assert.False(File.Exists(PrefsPath));

        prefs.SetInt("LevelIndex", 2);
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath)))
        {
            Assert.Equal(2, doc.RootElement.GetProperty("LevelIndex").GetInt32());
        }
        Assert.Equal(2, Preferences.Open(_dir.Path, _log).GetInt("LevelIndex"));
        // Still one warning: the file written by SetInt is sound, and opening it adds nothing to
        // the log.
        Assert.Single(_lines.Entries);
    }

    [Fact]
    public void A_file_kept_aside_never_replaces_an_earlier_one()
    {
        // With 1 and 2 taken, the two damaged files below must become 3 and 4, and the earlier
        // contents must stay as they are.
        File.WriteAllText(PrefsPath + ".corrupt-1", "first");
        File.WriteAllText(PrefsPath + ".corrupt-2", "second");
        File.WriteAllText(PrefsPath, "third {");

        Preferences.Open(_dir.Path, _log);
        File.WriteAllText(PrefsPath, "fourth {");
        Preferences.Open(_dir.Path, _log);

        Assert.Equal("first", File.ReadAllText(PrefsPath + ".corrupt-1"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".corrupt-2"));
        Assert.Equal("third {", File.ReadAllText(PrefsPath + ".corrupt-3"));
        Assert.Equal("fourth {", File.ReadAllText(PrefsPath + ".corrupt-4"));
        Assert.Equal(2, _lines.Entries.Count);
    }

    [Fact]
    public void A_failed_write_is_reported_not_passed_off_as_saved()
    {
        // A folder in the temporary file's place: the write cannot succeed.
        Directory.CreateDirectory(PrefsPath + ".tmp");
        var prefs = Preferences.Open(_dir.Path, _log);

        // Both calls try to save and fail, yet neither throws. The value is kept in memory, and
        // the warning is logged once rather than for each attempt.
        prefs.SetInt("LevelIndex", 1);
        prefs.SetInt("LevelIndex", 2);

        Assert.False(prefs.Save());
        Assert.Equal(2, prefs.GetInt("LevelIndex"));
        var warning = Assert.Single(_lines.Entries);
        Assert.Contains("Could not save preferences", warning.Message);
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void Bad_keys_and_values_are_refused()
    {
        var prefs = Preferences.InMemory();
        Assert.Throws<ArgumentException>(() => prefs.SetInt("", 1));
        Assert.Throws<ArgumentException>(() => prefs.GetString(""));
        Assert.Throws<ArgumentNullException>(() => prefs.HasKey(null!));
        Assert.Throws<ArgumentNullException>(() => prefs.SetString("k", null!));
        // A lone surrogate has no UTF-8 form, so it is refused when set rather than lost when
        // saved.
        Assert.Throws<ArgumentException>(() => prefs.SetString("k", "\ud800"));
        // The refused calls must not leave a half-made entry behind.
        Assert.False(prefs.HasKey("k"));
    }

    [Fact]
    public void In_memory_preferences_touch_no_file()
    {
        var prefs = Preferences.InMemory();
        prefs.SetString("PLAYER_Name", "Ada");

        Assert.Null(prefs.FilePath);
        // With no file to write, Save has nothing that can fail and reports success.
        Assert.True(prefs.Save());
        Assert.Equal("Ada", prefs.GetString("PLAYER_Name"));
    }
}
