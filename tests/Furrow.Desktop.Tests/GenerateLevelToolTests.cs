/*
 * Runs the program's level generator and level checker through ProgramRunner and judges them by
 * exit code, output text and the files left behind. One test generates a level and has the checker
 * read it back, another spoils the par in a generated file and expects the check to fail. The
 * remaining tests feed in a broken names text or bad arguments and expect exit 2, an error message
 * and no output file. Each test works in a temporary folder of its own, which Dispose removes.
 */
using System.Text;
using Furrow.Platform.Scenes.Serialization;
using Xunit.Abstractions;

namespace Furrow.Desktop.Tests;

/// <summary>--generate-level as a designer runs it, and --check-levels --level-file on what it wrote.</summary>
public sealed class GenerateLevelToolTests : IDisposable
{
    private readonly ITestOutputHelper _log;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID gives every case an empty
    /// folder and a leftover out.json can't upset the checks that no file was written.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "furrow-generate-tools-" + Guid.NewGuid().ToString("N"));

    public GenerateLevelToolTests(ITestOutputHelper log)
    {
        _log = log;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Takes DISPLAY out of the environment, so no run can lean on an X display, and logs the
    /// arguments, exit code and both streams before any assert can fail. The limit is 240 seconds
    /// for each run.
    /// </summary>
    private (int Code, string Output, string Error) Run(params string[] args)
    {
        var result = ProgramRunner.Run([.. args], env => env.Remove("DISPLAY"), timeoutSeconds: 240);
        _log.WriteLine($"{string.Join(' ', args)} -> {result.ExitCode}\n{result.Output}{result.Error}");
        return result;
    }

    [Fact]
    public void A_generated_level_file_is_written_and_passes_the_check_as_a_file()
    {
        var file = Path.Combine(_folder, "generated.json");

        var written = Run("--generate-level", "57", "--out", file, "--level-number", "12");
        var checkedFile = Run("--check-levels", "--level-file", file, "--seed", "3");

        Assert.Equal(0, written.Code);
        // Without the multiline option ^ matches only at the very start of the output, so the
        // check line has to come before anything else the generator prints.
        Assert.Matches(@"^check: pass level=10 scene=""Level 6"" variant=0 ", written.Output);
        Assert.Contains($"wrote {file}", written.Output);
        var text = File.ReadAllText(file);
        // The file opens with a // line ahead of the JSON, and the check run above had to read it
        // in that form.
        Assert.StartsWith("// Catalogue entry: {\"BestScore\": ", text);
        Assert.Contains("\"scene\": \"Level 6\"", text);
        // Another seed of the human model than the generator's, on the file read back.
        Assert.Equal(0, checkedFile.Code);
        Assert.Matches(@"^check: pass level=10 scene=""Level 6"" variant=0 .* human: runs=10 won=100%", checkedFile.Output);
    }

    [Fact]
    public void A_level_file_the_check_fails_exits_1_with_its_reason()
    {
        var file = Path.Combine(_folder, "generated.json");
        Assert.Equal(0, Run("--generate-level", "4", "--out", file).Code);
        // The par cut to a tenth of a second: the designed route cannot earn three stars.
        var text = File.ReadAllText(file);
        // Here at lands just past the key and end on the comma after its value, so only the number
        // is swapped: {"BestScore": 7, would become {"BestScore": 0.1, with the rest of the file
        // untouched.
        var at = text.IndexOf("{\"BestScore\": ", StringComparison.Ordinal) + "{\"BestScore\": ".Length;
        var end = text.IndexOf(',', at);
        File.WriteAllText(file, text[..at] + "0.1" + text[end..]);

        var result = Run("--check-levels", "--level-file", file);

        Assert.Equal(1, result.Code);
        // No --level-number was given when the file was generated, and the check reports it as
        // level=0.
        Assert.Contains("check: FAIL level=0 ", result.Output);
        Assert.Contains("three stars needed", result.Output);
    }

    // <FF> stands for that byte alone, never part of UTF-8.
    [Theory]
    [InlineData("{\"Names\": [", "texts/BotNames.json: line 1, column 12: not valid JSON: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed.")]
    [InlineData("{\"Names\": [\"A<FF>\"]}", "texts/BotNames.json: line 1, column 14 (byte 0xFF): not valid UTF-8 text.")]
    [InlineData("{\"Names\": 3}", "texts/BotNames.json: \"Names\" must be an array of strings.")]
    public void A_broken_names_text_stops_the_generator_with_its_place_named(string names, string expected)
    {
        var content = Path.Combine(_folder, "content");
        // Copies the whole default content tree, subfolders included, so the names text written
        // below is the one thing that differs from it.
        foreach (var file in Directory.EnumerateFiles(ContentLibrary.DefaultRootFolder, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(content, Path.GetRelativePath(ContentLibrary.DefaultRootFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        // The marker becomes a one-byte # first, because encoding U+00FF as text would give two
        // valid UTF-8 bytes. Overwriting # with 0xFF then leaves a single bad byte: in {"Names":
        // ["A it follows 13 characters, hence column 14.
        var bytes = Encoding.UTF8.GetBytes(names.Replace("<FF>", "#", StringComparison.Ordinal));
        if (names.Contains("<FF>", StringComparison.Ordinal))
        {
            bytes[Array.IndexOf(bytes, (byte)'#')] = 0xFF;
        }
        File.WriteAllBytes(Path.Combine(content, "texts", "BotNames.json"), bytes);

        var result = Run("--generate-level", "3", "--out", Path.Combine(_folder, "out.json"), "--content", content);

        Assert.Equal(2, result.Code);
        // The expected text starts with the path relative to the content folder, so Path.Combine
        // puts the full path in front and leaves the message as it is. Equality also rules out any
        // further line on the error stream.
        Assert.Equal($"error: {Path.Combine(content, expected)}", result.Error.TrimEnd('\n'));
        // The generator has to stop before it creates the output file, not leave a partial one.
        Assert.False(File.Exists(Path.Combine(_folder, "out.json")));
    }

    [Theory]
    // arguments, and a piece of the one error line
    [InlineData(new[] { "--generate-level", "x", "--out", "FILE" }, "--generate-level needs a whole number")]
    [InlineData(new[] { "--generate-level", "3" }, "give --out FILE")]
    [InlineData(new[] { "--generate-level", "3", "--out", "DIR" }, "is a folder")]
    [InlineData(new[] { "--generate-level", "3", "--out", "DIR/missing/level.json" }, "does not exist")]
    [InlineData(new[] { "--generate-level", "3", "--out", "FILE", "--level-number", "0" }, "--level-number")]
    [InlineData(new[] { "--generate-level", "3", "--out", "FILE", "--headless" }, "takes only --out")]
    [InlineData(new[] { "--out", "FILE" }, "go with --generate-level")]
    [InlineData(new[] { "--level-file", "FILE" }, "goes with --check-levels")]
    [InlineData(new[] { "--check-levels", "--level-file", "DIR/none.json" }, "no such file")]
    [InlineData(new[] { "--check-levels", "--level-file", "NOTLEVEL" }, "names no scene")]
    public void Bad_input_gets_one_error_line_and_exit_2(string[] args, string expected)
    {
        // Valid JSON that is still not a level file, used by the NOTLEVEL row. It is written for
        // every row, which does the others no harm.
        var notLevel = Path.Combine(_folder, "not-a-level.json");
        File.WriteAllText(notLevel, "{\"scene\": \"Game\", \"objects\": []}");
        // Attribute arguments must be constants, so the rows carry capital placeholders that
        // become real paths here. The match is case-sensitive, which leaves options such as
        // --level-file alone, and DIR/none.json turns into a path inside the test folder.
        var resolved = args.Select(a => a.Replace("FILE", Path.Combine(_folder, "out.json"), StringComparison.Ordinal)
            .Replace("NOTLEVEL", notLevel, StringComparison.Ordinal)
            .Replace("DIR", _folder, StringComparison.Ordinal)).ToArray();

        var result = Run(resolved);

        Assert.Equal(2, result.Code);
        Assert.Contains(expected, result.Error);
        // .NET stack trace lines begin with this text, so an unhandled exception can't pass for a
        // proper error message.
        Assert.DoesNotContain("   at ", result.Error);
        Assert.False(File.Exists(Path.Combine(_folder, "out.json")));
    }
}
