/*
 * Checks that messages about broken JSON keep one shape wherever they surface: from JsonFileError
 * directly, in the warning logged by Preferences.Open, and in the exception from World.LoadScene.
 * ReaderTail is the shared negative check, matching leftovers of the JSON reader's own position
 * text and any wrong ending. xUnit creates a new instance of the class for each row, so the log
 * sink attached in the constructor starts empty, which the single-warning check relies on.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Scenes;
using Furrow.Platform.Storage;
using Furrow.Platform.Tests.Scenes;

namespace Furrow.Platform.Tests.Storage;

/// <summary>Syntax errors of outside JSON files: one shape, counted from 1, one full stop, and the file kept.</summary>
public sealed partial class JsonFileErrorTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public JsonFileErrorTests() => _log.AddSink(_lines);

    public void Dispose() => _dir.Dispose();

    // No reader tail ("LineNumber: 0 | BytePositionInLine: 14", "Path: $"), and one full stop closes it.
    [GeneratedRegex(@"LineNumber|BytePositionInLine|Path: |\.\.$|[^.]$")]
    private static partial Regex ReaderTail();

    // The reader's own wording may change between runtimes: the place and the shape are ours.
    public static TheoryData<string, string> Syntax => new()
    {
        { "{\"a\": 1", "f.json: line 1, column 8: not valid JSON: " },
        { "{\"a\": 1,\n  \"b\": x}", "f.json: line 2, column 8: not valid JSON: 'x' is an invalid start of a value." },
        { "", "f.json: line 1, column 1: not valid JSON: " },
        { new string('[', 100), "f.json: line 1, column 65: not valid JSON: The maximum configured depth of 64 has been exceeded" },
    };

    [Theory]
    [MemberData(nameof(Syntax))]
    public void A_syntax_error_names_the_file_line_and_column_from_1_and_ends_in_one_full_stop(string json, string expected)
    {
        // ThrowsAny is needed because the parser throws a type derived from JsonException, which
        // Assert.Throws would reject.
        var error = Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(json));

        var message = JsonFileError.Describe("f.json", error);

        Assert.StartsWith(expected, message, StringComparison.Ordinal);
        // The pattern also matches a message that ends in two full stops or in none, so passing
        // means exactly one.
        Assert.DoesNotMatch(ReaderTail(), message);
    }

    [Fact]
    public void The_object_path_is_named_where_the_reader_knows_it()
    {
        // Deserializing supplies a path, which parsing alone does not. The string "two" fills
        // columns 16 to 20, and the reported column 21 is the position just after it.
        var error = Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<Dictionary<string, int[]>>("{\"Levels\": [1, \"two\"]}"));

        Assert.Equal("f.json: line 1, column 21, at Levels[1]: not valid JSON: The JSON value could not be converted to System.Int32.", JsonFileError.Describe("f.json", error));
    }

    [Theory]
    [InlineData("done", "done.")]
    [InlineData("done.", "done.")]
    [InlineData("done.. ", "done.")]
    public void A_sentence_ends_in_exactly_one_full_stop(string text, string expected) => Assert.Equal(expected, JsonFileError.Sentence(text));

    // <FF> stands for that byte alone, never part of UTF-8.
    public static TheoryData<string, string, string> BrokenPreferences => new()
    {
        { "bad bytes", "{\"LevelIndex\": 3, <FF>}", "line 1, column 19: not valid JSON: " },
        { "wrong type", "[1, 2]", "the file does not hold a JSON object" },
        { "truncated", "{\"LevelIndex\": 3, \"PLAYER_Na", "line 1, column 29: not valid JSON: " },
        { "huge", new string('[', 5000), "line 1, column 65: not valid JSON: The maximum configured depth of 64 has been exceeded" },
    };

    /// <summary>
    /// The text before the bad byte takes 18 characters, hence column 19; the truncated text is 28
    /// long, hence column 29.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenPreferences))]
    public void A_broken_preferences_file_is_named_in_one_warning_and_kept_aside(string what, string contents, string expected)
    {
        var path = _dir.File(Preferences.FileName);
        var bytes = SceneTextTests.Bytes(contents);
        File.WriteAllBytes(path, bytes);

        Preferences.Open(_dir.Path, _log);

        // One broken file must give one log entry in total, so an extra entry of any kind also
        // fails here.
        var warning = Assert.Single(_lines.Entries).Message;
        Assert.True(warning.Contains(path, StringComparison.Ordinal) && warning.Contains(expected, StringComparison.Ordinal), $"{what}: {warning}");
        Assert.False(ReaderTail().IsMatch(warning), $"{what}: {warning}");
        // Compared as bytes because some rows are not valid text; the kept copy must match what
        // was on disk.
        Assert.Equal(bytes, File.ReadAllBytes(path + ".corrupt-1"));
    }

    public static TheoryData<string, string, string> BrokenScenes => new()
    {
        { "bad bytes", "{ \"objects\": [ { \"name\": \"B<FF>\" } ] }", "content/scenes/Bad.json: object 'B\uFFFD', field 'name': the text holds bytes that are not valid UTF-8." },
        { "bad bytes outside a string", "{ \"objects\": [ <FF> ] }", "content/scenes/Bad.json: line 1, column 16: not valid JSON: " },
        { "wrong type", "{ \"objects\": { \"name\": \"Bad\" } }", "content/scenes/Bad.json: field 'objects': " },
        { "truncated", "{ \"objects\": [ { \"name\": \"Bad\",\n", "content/scenes/Bad.json: line 2, column 1: not valid JSON: " },
        { "huge", "{ \"objects\": [ { \"name\": \"Bad\", \"layer\": 1e999 } ] }", "content/scenes/Bad.json: object 'Bad', field 'layer': " },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_broken_scene_file_fails_its_load_in_the_same_shape(string what, string scene, string expected)
    {
        using var content = new TempContent();
        File.WriteAllBytes(Path.Combine(content.Root, "scenes", "Bad.json"), SceneTextTests.Bytes(scene));
        var world = SceneFixtures.NewWorld(content.Root);

        var error = Assert.Throws<SceneLoadException>(() => world.LoadScene("Bad"));

        // Only the start is fixed, since the rest can hold the reader's own wording; the next
        // check covers the ending.
        Assert.True(error.Message.StartsWith(expected, StringComparison.Ordinal), $"{what}: {error.Message}");
        Assert.False(ReaderTail().IsMatch(error.Message), $"{what}: {error.Message}");
    }
}
