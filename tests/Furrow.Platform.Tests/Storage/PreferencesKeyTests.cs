/*
 * Checks what happens when prefs.json is a JSON object but some of its keys or values are
 * unusable. Each test writes the raw file, opens Preferences on the folder, and then looks at the
 * values, the captured log lines and the files left on disk. Values of the wrong kind are dropped
 * when the file is opened, while numbers out of range are clamped when they are read. In the first
 * case the file as it was is also kept as a .corrupt-N copy.
 */
using System.Text;
using System.Text.Json;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Storage;

namespace Furrow.Platform.Tests.Storage;

/// <summary>One bad value in prefs.json costs that key alone: the others keep their values.</summary>
public sealed class PreferencesKeyTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    /// <summary>
    /// The sink must be attached before a test calls Open, because the warnings about dropped
    /// values are logged there.
    /// </summary>
    public PreferencesKeyTests() => _log.AddSink(_lines);

    private string PrefsPath => _dir.File(Preferences.FileName);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each case is valid JSON, so the file as a whole parses and only this one value is at fault.
    /// Nothing is converted: 1.5 is not rounded and "3" is not parsed.
    /// </summary>
    [Theory]
    [InlineData("1.5")]
    [InlineData("\"3\"")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("{\"n\": 3}")]
    [InlineData("[3]")]
    public void A_level_number_of_the_wrong_kind_is_dropped_with_a_warning_and_the_name_and_wallet_survive(string level)
    {
        var bytes = Write($"{{\"Coins\": 40, \"LevelIndex\": {level}, \"PLAYER_Name\": \"Ada\"}}");

        var prefs = Preferences.Open(_dir.Path, _log);

        Assert.Equal(0, prefs.GetInt("LevelIndex"));
        Assert.Equal("Ada", prefs.GetString("PLAYER_Name"));
        Assert.Equal(40, prefs.GetInt("Coins"));
        // GetInt would return 0 for a stored zero too; this shows that the key itself is gone.
        Assert.False(prefs.HasKey("LevelIndex"));
        Assert.Contains(_lines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'LevelIndex'", StringComparison.Ordinal));
        // The copy is compared byte for byte, so the dropped value can still be recovered by hand.
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath + ".corrupt-1"));

        // SetInt saves without a call to Save. The new file no longer holds the bad value, so
        // opening it again makes no second copy.
        prefs.SetInt("LevelIndex", 2);
        var again = Preferences.Open(_dir.Path, _log);
        Assert.Equal((2, "Ada", 40), (again.GetInt("LevelIndex"), again.GetString("PLAYER_Name"), again.GetInt("Coins")));
        Assert.False(File.Exists(PrefsPath + ".corrupt-2"));
    }

    /// <summary>
    /// The doubled backslashes put JSON escapes into the file, while \xff becomes a raw byte
    /// through Write. The "!" after it is not a hex digit and so ends the C# escape, which would
    /// otherwise take in up to four digits.
    /// </summary>
    [Theory]
    [InlineData("5", "holds 5, not a string")]
    [InlineData("false", "holds false, not a string")]
    [InlineData("\"Ad\\ud800a\"", "lone surrogate")]
    [InlineData("\"Ad\\udc00\"", "lone surrogate")]
    [InlineData("\"Ad\xff!\"", "not valid UTF-8")]
    public void A_name_that_is_not_text_is_dropped_with_a_warning_and_the_level_survives(string name, string expected)
    {
        var bytes = Write($"{{\"LevelIndex\": 4, \"PLAYER_Name\": {name}}}");

        var prefs = Preferences.Open(_dir.Path, _log);

        Assert.Equal("Guest", prefs.GetString("PLAYER_Name", "Guest"));
        Assert.Equal(4, prefs.GetInt("LevelIndex"));
        var warning = Assert.Single(_lines.Entries, e => e.Message.Contains("'PLAYER_Name'", StringComparison.Ordinal));
        Assert.Contains(expected, warning.Message);
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath + ".corrupt-1"));
    }

    [Fact]
    public void A_key_that_is_not_text_is_dropped_and_the_rest_is_kept()
    {
        // Three bad keys surround a good one: an escaped lone surrogate, a byte that is not UTF-8,
        // and an empty key. Each must give its own message, hence the count of 3.
        Write("{\"\\ud800\": 1, \"LevelIndex\": 6, \"\xff\": 2, \"\": 3}");

        var prefs = Preferences.Open(_dir.Path, _log);

        Assert.Equal(new[] { "LevelIndex" }, prefs.Keys);
        Assert.Equal(6, prefs.GetInt("LevelIndex"));
        Assert.Equal(3, _lines.Entries.Count(e => e.Message.Contains("key that is empty or not valid text", StringComparison.Ordinal)));
        Assert.True(File.Exists(PrefsPath + ".corrupt-1"));
    }

    /// <summary>
    /// The first three numbers do not fit an int, while -7 does but lies below the minimum of 0
    /// that the caller passes. Each ends at the nearer bound.
    /// </summary>
    [Theory]
    [InlineData("99999999999", int.MaxValue)]
    [InlineData("-99999999999", 0)]
    [InlineData("1e30", int.MaxValue)]
    [InlineData("-7", 0)]
    public void A_level_number_that_cannot_be_stored_is_clamped_with_a_warning(string stored, int expected)
    {
        Write($"{{\"LevelIndex\": {stored}, \"PLAYER_Name\": \"Ada\"}}");

        var prefs = Preferences.Open(_dir.Path, _log);

        Assert.Equal(expected, prefs.GetInt("LevelIndex", 0, 0, int.MaxValue));
        // The second read must give the same value without a second warning, which the
        // Assert.Single below relies on.
        Assert.Equal(expected, prefs.GetInt("LevelIndex", 0, 0, int.MaxValue));
        Assert.Single(_lines.Entries, e => e.Message.StartsWith("Preference 'LevelIndex'", StringComparison.Ordinal) && e.Message.Contains($"using {expected}", StringComparison.Ordinal));
        Assert.Equal("Ada", prefs.GetString("PLAYER_Name"));
    }

    [Fact]
    public void A_negative_wallet_is_clamped_to_zero_with_a_warning()
    {
        Write("{\"Coins\": -30}");

        var prefs = Preferences.Open(_dir.Path, _log);

        Assert.Equal(0, prefs.GetInt("Coins", 0, 0, int.MaxValue));
        Assert.Contains(_lines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Coins'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_an_editor_saved_with_a_byte_order_mark_keeps_its_values()
    {
        // The first three bytes are the UTF-8 byte order mark, which a JSON parser would reject if
        // it were not skipped.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"LevelIndex\": 2, \"PLAYER_Name\": \"Zo\u00eb\"}")]);

        var prefs = Preferences.Open(_dir.Path, _log);

        Assert.Equal((2, "Zo\u00eb"), (prefs.GetInt("LevelIndex"), prefs.GetString("PLAYER_Name")));
        Assert.Empty(_lines.Entries);
    }

    [Fact]
    public void Keys_nobody_reads_are_written_back_as_they_were()
    {
        Write("{\"LevelIndex\": 1, \"Volume\": 0.25, \"Muted\": true, \"Best\": {\"Level 1\": 9.5}}");

        var prefs = Preferences.Open(_dir.Path, _log);
        // Changing one key rewrites the whole file, so values of kinds that have no getter in use
        // here, such as a fraction or an object, must be carried along.
        prefs.SetInt("LevelIndex", 2);

        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(0.25, doc.RootElement.GetProperty("Volume").GetDouble());
        Assert.True(doc.RootElement.GetProperty("Muted").GetBoolean());
        Assert.Equal(9.5, doc.RootElement.GetProperty("Best").GetProperty("Level 1").GetDouble());
        Assert.Empty(_lines.Entries);
        Assert.False(File.Exists(PrefsPath + ".corrupt-1"));
    }

    [Fact]
    public void Read_only_preferences_read_the_file_and_never_touch_it()
    {
        // The fraction would cause a .corrupt-1 copy in a normal open, so it shows that a
        // read-only open leaves even that out.
        var bytes = Write("{\"LevelIndex\": 1.5, \"PLAYER_Name\": \"Ada\"}");

        var prefs = Preferences.Open(_dir.Path, _log, readOnly: true);
        // The new value is visible through this instance only; Save reports false and the file
        // keeps its bytes.
        prefs.SetInt("LevelIndex", 9);

        Assert.Equal("Ada", prefs.GetString("PLAYER_Name"));
        Assert.Equal(9, prefs.GetInt("LevelIndex"));
        Assert.False(prefs.Save());
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath));
        // Listing the whole folder also rules out a temporary file or a copy under another name.
        Assert.Equal(new[] { Preferences.FileName }, Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
    }

    // \xff in the text stands for that byte alone (not UTF-8); everything else is written as UTF-8.
    private byte[] Write(string text)
    {
        var bytes = new List<byte>();
        foreach (var c in text)
        {
            // Characters are encoded one at a time, so text passed in must not hold surrogate
            // pairs: each half alone would turn into the replacement character.
            if (c == '\xff')
            {
                bytes.Add(0xff);
            }
            else
            {
                bytes.AddRange(Encoding.UTF8.GetBytes(c.ToString()));
            }
        }
        File.WriteAllBytes(PrefsPath, bytes.ToArray());
        return bytes.ToArray();
    }
}
