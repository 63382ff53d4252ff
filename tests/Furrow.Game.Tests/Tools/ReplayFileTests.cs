/*
 * Feeds the replay reader text, raw bytes and paths, and checks both what it accepts and the exact
 * message it refuses with. The malformed cases are nearly all made by one text replacement in
 * Valid, so that text and the table must be changed together. Recordings are also written to the
 * temp folder, read back and compared down to the bits of their floats. The tests that create
 * files there use random names and delete them in a finally block.
 */
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Furrow.Game.Tools;
using Furrow.Platform.Input;

namespace Furrow.Game.Tests.Tools;

/// <summary>The replay file: exact round trips, and one message naming the file and the bad entry for every malformed one.</summary>
public sealed partial class ReplayFileTests
{
    /// <summary>
    /// The spacing and numbers here are matched literally by the replacements in Malformed. Event 1
    /// has x 11 and y 20 while event 2 has y 21, so replacing that pair touches event 1 alone. The
    /// column numbers count on the layout too: the last line has 71 characters, so in the "two
    /// documents" case the space is column 72 and the extra brace is column 73.
    /// </summary>
    private const string Valid =
        """
        {"version": 1, "seed": 3, "level": 0, "window": {"width": 1280, "height": 720},
         "frameSeconds": [{"count": 100, "seconds": 0.016666668}],
         "events": [{"frame": 5, "finger": 0, "kind": "down", "x": 10, "y": 20},
                    {"frame": 6, "finger": 0, "kind": "move", "x": 11, "y": 20},
                    {"frame": 8, "finger": 0, "kind": "up", "x": 11, "y": 21}]}
        """;

    /// <summary>
    /// Each row holds a case name, the JSON and the expected message without the file name. A
    /// message ending in ": " is only a prefix, because the JSON reader's own words follow it. In
    /// "nested too deep" the brackets start at column 13; the object and 15 brackets use up the
    /// depth of 16, so the sixteenth bracket, at column 28, is refused. "y as text" changes events
    /// 0 and 1 alike and expects the first of them to be named.
    /// </summary>
    public static TheoryData<string, string, string> Malformed => new()
    {
        { "cut short", "{\"version\": 1,", "line 1, column 14: not valid JSON: " },
        { "cut short on a later line", "{\"version\": 1,\n \"seed\": ", "line 2, column 10: not valid JSON: " },
        { "two documents", Valid + " {}", "line 5, column 73: not valid JSON: " },
        { "nested too deep", "{\"version\": " + new string('[', 40), "line 1, column 28: not valid JSON: The maximum configured depth of 16 has been exceeded. Cannot read next JSON array." },
        { "top level", "[1, 2]", "the top level must be an object, got an array." },
        { "no seed", Valid.Replace("\"seed\": 3, ", "", StringComparison.Ordinal), "missing \"seed\"." },
        { "seed as text", Valid.Replace("\"seed\": 3", "\"seed\": \"3\"", StringComparison.Ordinal), "\"seed\" must be a whole number, got \"3\"." },
        { "seed as fraction", Valid.Replace("\"seed\": 3", "\"seed\": 1.5", StringComparison.Ordinal), "\"seed\" must be a whole number, got 1.5." },
        { "seed too big", Valid.Replace("\"seed\": 3", "\"seed\": 4294967296", StringComparison.Ordinal), "\"seed\" must be from -2147483648 to 2147483647, got 4294967296." },
        { "future version", Valid.Replace("\"version\": 1", "\"version\": 2", StringComparison.Ordinal), "version 2 is not supported; this program reads version 1." },
        { "negative level", Valid.Replace("\"level\": 0", "\"level\": -1", StringComparison.Ordinal), "\"level\" must be at least 0, got -1." },
        { "window height", Valid.Replace(", \"height\": 720", "", StringComparison.Ordinal), "window: missing \"height\"." },
        { "window width", Valid.Replace("\"width\": 1280", "\"width\": 0", StringComparison.Ordinal), "window: \"width\" must be from 1 to 16384, got 0." },
        { "frame times", Valid.Replace("[{\"count\": 100, \"seconds\": 0.016666668}]", "{}", StringComparison.Ordinal), "\"frameSeconds\" must be an array, got an object." },
        { "frame time count", Valid.Replace("\"count\": 100", "\"count\": 0", StringComparison.Ordinal), "frameSeconds entry 0: \"count\" must be at least 1, got 0." },
        { "too many frames", Valid.Replace("[{\"count\": 100,", "[{\"count\": 2000000000, \"seconds\": 0}, {\"count\": 100,", StringComparison.Ordinal), "frameSeconds entry 0: the recording would hold more than 10000000 frames." },
        { "frame time length", Valid.Replace("0.016666668", "-0.5", StringComparison.Ordinal), "frameSeconds entry 0: \"seconds\" must be from 0 to 1, got -0.5." },
        { "event not object", Valid.Replace("{\"frame\": 5, \"finger\": 0, \"kind\": \"down\", \"x\": 10, \"y\": 20}", "5", StringComparison.Ordinal), "event 0: must be an object with \"frame\", \"finger\", \"kind\", \"x\" and \"y\", got 5." },
        { "no kind", Valid.Replace("\"kind\": \"move\", ", "", StringComparison.Ordinal), "event 1: missing \"kind\"." },
        { "unknown kind", Valid.Replace("\"move\"", "\"tap\"", StringComparison.Ordinal), "event 1: unknown kind \"tap\" (it is down, move or up)." },
        { "kind as number", Valid.Replace("\"move\"", "2", StringComparison.Ordinal), "event 1: \"kind\" must be a string, got 2." },
        { "out of order", Valid.Replace("\"frame\": 8", "\"frame\": 4", StringComparison.Ordinal), "event 2: frame 4 comes before frame 6 of event 1." },
        { "negative frame", Valid.Replace("\"frame\": 5", "\"frame\": -5", StringComparison.Ordinal), "event 0: frame -5 is not a frame number (frames count from 1)." },
        { "frame zero", Valid.Replace("\"frame\": 5", "\"frame\": 0", StringComparison.Ordinal), "event 0: frame 0 is not a frame number (frames count from 1)." },
        { "past the end", Valid.Replace("\"frame\": 8", "\"frame\": 101", StringComparison.Ordinal), "event 2: frame 101 is after the last recorded frame (100, from \"frameSeconds\")." },
        { "x beyond a float", Valid.Replace("\"x\": 11, \"y\": 20", "\"x\": 1e39, \"y\": 20", StringComparison.Ordinal), "event 1: x 1e39 is not a finite screen position." },
        { "x beyond a double", Valid.Replace("\"x\": 11, \"y\": 20", "\"x\": 1e999, \"y\": 20", StringComparison.Ordinal), "event 1: x 1e999 is not a finite screen position." },
        { "x far outside the window", Valid.Replace("\"x\": 11, \"y\": 20", "\"x\": 1e30, \"y\": 20", StringComparison.Ordinal), "event 1: x 1e30 is far outside the 1280-pixel window (at most 1000000 pixels beyond its edge)." },
        { "y far above the window", Valid.Replace("\"x\": 11, \"y\": 20", "\"x\": 11, \"y\": -1000001", StringComparison.Ordinal), "event 1: y -1000001 is far outside the 720-pixel window (at most 1000000 pixels beyond its edge)." },
        { "lone surrogate in a kind", Valid.Replace("\"move\"", "\"mo\\ud800ve\"", StringComparison.Ordinal), "events[1].kind: the text holds a lone surrogate escape (\\ud800 to \\udfff without its pair)." },
        { "lone surrogate in a key", Valid.Replace("\"seed\": 3", "\"seed\": 3, \"\\udc00\": 1", StringComparison.Ordinal), "\\udc00: the key holds a lone surrogate escape (\\ud800 to \\udfff without its pair)." },
        { "y as text", Valid.Replace("\"y\": 20}", "\"y\": \"NaN\"}", StringComparison.Ordinal), "event 0: \"y\" must be a number, got \"NaN\"." },
        { "finger", Valid.Replace("\"finger\": 0, \"kind\": \"down\"", "\"finger\": 10, \"kind\": \"down\"", StringComparison.Ordinal), "event 0: \"finger\" must be from 0 to 9, got 10." },
        { "up first", Valid.Replace("\"kind\": \"down\"", "\"kind\": \"up\"", StringComparison.Ordinal), "event 0: \"up\" for finger 0, which is not down." },
        { "down twice", Valid.Replace("\"kind\": \"move\"", "\"kind\": \"down\"", StringComparison.Ordinal), "event 1: \"down\" for finger 0, which is already down since event 0." },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_replay_gives_one_message_naming_the_file_and_the_bad_entry(string name, string json, string message)
    {
        // Replace returns the text unchanged when it finds nothing, so this catches a row whose
        // search text no longer occurs in Valid.
        Assert.NotEqual(Valid, json);
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse("replay.json", json));

        // Rows ending in ": " are compared as a prefix and the others in full. The case name
        // serves only to label a failure.
        Assert.True(message.EndsWith(": ", StringComparison.Ordinal) ? e.Message.StartsWith("replay.json: " + message, StringComparison.Ordinal) : e.Message == "replay.json: " + message, $"{name}: {e.Message}");
        Assert.Equal("replay.json", e.FileName);
        // This matters most for the prefix rows, whose endings the check above does not compare.
        Assert.DoesNotMatch(ReaderTail(), e.Message);
    }

    // No reader tail ("LineNumber: 0 | BytePositionInLine: 14") and one full stop at the end.
    [GeneratedRegex(@"LineNumber|BytePositionInLine|Path: |\.\.$|[^.]$")]
    private static partial Regex ReaderTail();

    [Fact]
    public void The_valid_base_of_the_table_reads()
    {
        var recording = ReplayFile.Parse("replay.json", Valid);

        // The frame count is not stored as such in the file; it comes from the single
        // "frameSeconds" entry of 100 frames.
        Assert.Equal((3, 0, 1280, 720, 100L), (recording.Seed, recording.Level, recording.Width, recording.Height, recording.FrameCount));
        Assert.Equal(
            new[]
            {
                new RecordedFingerEvent(5, 0, FingerReportKind.Down, new Vector2(10, 20)),
                new RecordedFingerEvent(6, 0, FingerReportKind.Move, new Vector2(11, 20)),
                new RecordedFingerEvent(8, 0, FingerReportKind.Up, new Vector2(11, 21)),
            },
            recording.Events);
    }

    [Fact]
    public void Writing_and_reading_back_keeps_every_number_bit_for_bit()
    {
        // Values that a short decimal form could alter: fractions with no exact binary form, a
        // very small one, a negative zero and one just under a whole number.
        var awkward = new[] { 1f / 3f, 0.1f, 1e-7f, 1234.5677f, -0f, 16383.999f };
        var events = new List<RecordedFingerEvent>();
        for (var i = 0; i < awkward.Length; i++)
        {
            // The finger must go down first and up last, because the reader refuses an "up" for a
            // finger that is not down and a second "down" for one that is.
            var kind = i == 0 ? FingerReportKind.Down : i == awkward.Length - 1 ? FingerReportKind.Up : FingerReportKind.Move;
            // Frames count from 1, hence i + 1. The largest y is about -114688, which stays inside
            // the limit of 1000000 pixels beyond the window.
            events.Add(new RecordedFingerEvent(i + 1, 0, kind, new Vector2(awkward[i], -awkward[i] * 7f)));
        }
        // The remainder keeps each length within the allowed 0 to 1 second, so 1234.5677 becomes
        // about 0.5677. Six runs of two frames give 12 frames, enough to cover the events at
        // frames 1 to 6.
        var frames = awkward.Select(s => new FrameTimeRun(2, MathF.Abs(s) % 1f)).ToArray();
        var original = new InputRecording(-42, 5, 800, 600, frames, events);
        // The random name also keeps the search for leftover files below from matching those of
        // another test or run.
        var path = Path.Combine(Path.GetTempPath(), "furrow-replay-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            ReplayFile.Write(path, original);
            var back = ReplayFile.Read(path);

            Assert.Equal((-42, 5, 800, 600), (back.Seed, back.Level, back.Width, back.Height));
            Assert.Equal(original.Events, back.Events);
            // Compared as bits because float equality treats 0 and -0 as the same, which would
            // hide a lost sign.
            Assert.Equal(original.FrameTimes.Select(f => (f.Count, BitConverter.SingleToInt32Bits(f.Seconds))), back.FrameTimes.Select(f => (f.Count, BitConverter.SingleToInt32Bits(f.Seconds))));
            Assert.Equal(original.Events.Select(e => BitConverter.SingleToInt32Bits(e.Position.X)), back.Events.Select(e => BitConverter.SingleToInt32Bits(e.Position.X)));
            // Only the file itself is left in the folder: the temporary file was renamed over it.
            Assert.DoesNotContain(Directory.GetFiles(Path.GetTempPath()), f => f.StartsWith(path + ".", StringComparison.Ordinal));
        }
        finally
        {
            // File.Delete does nothing when the file is missing, so this does not mask the real
            // error if the write failed.
            File.Delete(path);
        }
    }

    [Fact]
    public void A_replay_saved_with_a_byte_order_mark_reads()
    {
        // The three leading bytes are the UTF-8 byte order mark. The byte overload of Parse is
        // used so that they reach the reader as a file would hold them.
        var recording = ReplayFile.Parse("replay.json", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Valid)]);

        Assert.Equal(3, recording.Seed);
    }

    [Fact]
    public void Bytes_that_are_not_UTF_8_are_refused_with_the_entry_named()
    {
        var inString = Encoding.UTF8.GetBytes(Valid.Replace("\"move\"", "\"mo#ve\"", StringComparison.Ordinal));
        // A C# string cannot carry broken UTF-8, so a "#", which Valid does not contain, marks the
        // spot and is overwritten after encoding. The byte 0xFF never occurs in UTF-8.
        inString[Array.IndexOf(inString, (byte)'#')] = 0xFF;
        var betweenValues = Encoding.UTF8.GetBytes(Valid.Replace("\"seed\": 3", "\"seed\": 3#", StringComparison.Ordinal));
        // 0xC3 opens a two-byte sequence, but a comma follows instead of the second byte. It
        // stands right after the 3 of the seed, at column 25 of the first line.
        betweenValues[Array.IndexOf(betweenValues, (byte)'#')] = 0xC3;

        // Inside a string the bad byte is reported by entry. Between values it breaks the JSON
        // itself, so the message gives a line and column instead.
        Assert.Equal("replay.json: events[1].kind: the text holds bytes that are not valid UTF-8.", Assert.Throws<ReplayFileException>(() => ReplayFile.Parse("replay.json", inString)).Message);
        Assert.StartsWith("replay.json: line 1, column 25: not valid JSON: ", Assert.Throws<ReplayFileException>(() => ReplayFile.Parse("replay.json", betweenValues)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_pipe_in_the_file_s_place_is_refused_without_waiting_for_a_writer()
    {
        var folder = Path.Combine(Path.GetTempPath(), "furrow-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var pipe = Path.Combine(folder, "replay.json");
            // Needs a system with the mkfifo command. The wait ensures that the pipe exists before
            // it is read.
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe))
            {
                await mkfifo.WaitForExitAsync();
            }

            // Opening a pipe for reading normally blocks until a writer appears, and none ever
            // does here. The read therefore runs on another thread, and the ten-second limit turns
            // a hang into a failed test.
            var e = await Task.Run(() => Assert.Throws<ReplayFileException>(() => ReplayFile.Read(pipe))).WaitAsync(TimeSpan.FromSeconds(10));

            Assert.StartsWith(pipe + ": cannot be read: it is not a regular file", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_missing_file_and_a_folder_are_named_in_the_message()
    {
        var missing = Path.Combine(Path.GetTempPath(), "furrow-no-such-replay.json");
        Assert.Equal(missing + ": no such file.", Assert.Throws<ReplayFileException>(() => ReplayFile.Read(missing)).Message);
        // GetTempPath ends with a separator, and the message must repeat the path exactly as it
        // was passed.
        var folder = Path.GetTempPath();
        Assert.Equal(folder + ": is a folder, not a replay file.", Assert.Throws<ReplayFileException>(() => ReplayFile.Read(folder)).Message);
    }

    [Fact]
    public void Frame_lengths_are_looked_up_across_folded_runs()
    {
        var recording = new InputRecording(1, 0, 640, 480, new[] { new FrameTimeRun(2, 0.01f), new FrameTimeRun(1, 0.02f), new FrameTimeRun(3, 0.03f) }, Array.Empty<RecordedFingerEvent>());

        // Frames 1 and 2 fall in the first run, 3 in the second and 4 to 6 in the third. Frames 0
        // and 7 lie just outside the recording and give null.
        Assert.Equal(new float?[] { null, 0.01f, 0.01f, 0.02f, 0.03f, 0.03f, 0.03f, null }, Enumerable.Range(0, 8).Select(f => recording.SecondsOfFrame(f)).ToArray());
        Assert.Equal(6, recording.FrameCount);
        // The sum is 0.13 to six decimals only, since the lengths are floats and 0.01f is not
        // exactly 0.01 as a double.
        Assert.Equal(0.01 + 0.01 + 0.02 + 0.03 * 3, recording.DurationSeconds, 6);
    }
}
