/*
 * Turns an InputRecording into JSON and back. Loading runs from Read, which fetches the bytes and
 * translates file errors, through Parse, which checks syntax and string encoding, to a Reader that
 * walks the parsed tree and builds the recording. That walk depends on its order: the version
 * gates the rest, the window size bounds the event positions, and the summed frame runs bound the
 * event frames. Saving runs from Write through ToJson, whose field names and spellings must stay
 * ones the Reader accepts. The static class keeps no state between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Furrow.Platform.Input;
using Furrow.Platform.Storage;

namespace Furrow.Game.Tools;

/// <summary>
/// The replay file: a recording as JSON, version 1.
/// <code>
/// {
///   "version": 1,
///   "seed": 1,
///   "level": 0,
///   "window": {"width": 1280, "height": 720},
///   "frameSeconds": [{"count": 600, "seconds": 0.016666668}],
///   "events": [{"frame": 31, "finger": 0, "kind": "down", "x": 640.5, "y": 360}]
/// }
/// </code>
/// <c>frameSeconds</c> gives the real length of every frame in order, runs of equal frames folded; frames count
/// from 1. <c>events</c> are the finger events in the order the input phase took them: frame numbers never go
/// back, a "down" needs its finger up and an "up" needs it down, "move" keeps the finger as it is (down, or
/// hovering). Entries are named by their index from 0 ("event 12" is the thirteenth). Unknown fields are
/// ignored. Reading checks everything and throws <see cref="ReplayFileException"/> on the first problem.
/// </summary>
public static class ReplayFile
{
    /// <summary>A replay of hours of play stays far below this; anything larger is not one.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Characters of a file's own text quoted in a message before Clip cuts it, so a huge token
    /// cannot flood the error line.
    /// </summary>
    private const int MaxShownToken = 40;

    /// <summary>Reads and checks the file at <paramref name="path"/>; the file is only opened for reading.</summary>
    public static InputRecording Read(string path)
    {
        // An empty path is the caller's mistake and stays an ArgumentException; only problems with
        // the file itself become ReplayFileException.
        ArgumentException.ThrowIfNullOrEmpty(path);
        byte[] bytes;
        try
        {
            // The path's kind is asked first: a pipe in its place would block the program on opening.
            bytes = SafeFile.ReadAllBytes(path, MaxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both exceptions caught here derive from IOException, so this clause must stay above
            // the general one, or a missing file would be reported as unreadable.
            throw new ReplayFileException(path, "no such file.");
        }
        catch (InvalidDataException)
        {
            throw new ReplayFileException(path, $"is larger than any replay ({MaxBytes / (1024 * 1024)} MiB at most).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The path's kind is asked only after the failure, to choose the wording: opening a
            // folder fails with an ordinary access or I/O error that does not say so plainly.
            throw new ReplayFileException(path, SafeFile.KindOf(path) == FileKind.Directory ? "is a folder, not a replay file." : "cannot be read: " + e.Message + ".");
        }
        return Parse(path, bytes);
    }

    /// <summary>Checks and reads replay JSON; <paramref name="fileName"/> names it in messages.</summary>
    public static InputRecording Parse(string fileName, ReadOnlySpan<byte> json)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        JsonDocument document;
        try
        {
            // Utf8JsonReader refuses a byte order mark, which some editors put in front of UTF-8
            // text. The mark is three bytes long, hence the slice from 3.
            if (json.StartsWith("\uFEFF"u8))
            {
                json = json[3..];
            }
            // The format itself nests three deep (top object, array, entry), so a depth of 16
            // leaves room for unknown fields while bounding the nesting. Comments are refused, and
            // so are trailing commas, by the reader's default.
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 16 });
            document = JsonDocument.ParseValue(ref reader);
            // ParseValue stops at the end of the first JSON value. Reading once more catches
            // anything but white space behind it, whether Read returns true or throws a
            // JsonException; both end as a ReplayFileException.
            if (reader.Read())
            {
                throw new ReplayFileException(fileName, $"not valid JSON: more text after the end of the document (byte {reader.TokenStartIndex}).");
            }
        }
        catch (JsonException e)
        {
            throw new ReplayFileException(fileName, JsonFileError.Locate(e) + ".");
        }
        // JsonElement values are views into the document, so the whole walk must finish before it
        // is disposed. The recording is built from plain numbers and enum values and holds no
        // element.
        using (document)
        {
            // Strings that are not text would otherwise fail wherever they are first read.
            if (JsonText.FindUndecodable(document.RootElement) is { } fault)
            {
                throw new ReplayFileException(fileName, $"{fault.PathText}: {fault.Problem}.");
            }
            return new Reader(fileName).Read(document.RootElement);
        }
    }

    /// <summary>
    /// Encodes the text and takes the byte route, so text and files pass the same checks; a leading
    /// U+FEFF becomes the three-byte mark and is skipped there too.
    /// </summary>
    public static InputRecording Parse(string fileName, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Parse(fileName, Encoding.UTF8.GetBytes(json));
    }

    /// <summary>The file's text for <paramref name="recording"/>: one frame-time run and one event a line.</summary>
    public static string ToJson(InputRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        // JSON needs a point as decimal separator and a plain minus sign. Under the user's culture
        // 0.5 could come out as 0,5, or a negative seed with another sign.
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append("{\n");
        text.Append(c, $"  \"version\": {InputRecording.CurrentVersion},\n");
        text.Append(c, $"  \"seed\": {recording.Seed},\n");
        text.Append(c, $"  \"level\": {recording.Level},\n");
        text.Append(c, $"  \"window\": {{\"width\": {recording.Width}, \"height\": {recording.Height}}},\n");
        text.Append("  \"frameSeconds\": [");
        for (var i = 0; i < recording.FrameTimes.Count; i++)
        {
            var run = recording.FrameTimes[i];
            // The separator goes before an entry, not after it, so the last one has no trailing
            // comma, which Parse would refuse.
            text.Append(i == 0 ? "\n" : ",\n");
            text.Append(c, $"    {{\"count\": {run.Count}, \"seconds\": {Number(run.Seconds)}}}");
        }
        // With no runs the bracket closes on the same line, giving []; the events array below does
        // the same.
        text.Append(recording.FrameTimes.Count > 0 ? "\n  ],\n" : "],\n");
        text.Append("  \"events\": [");
        for (var i = 0; i < recording.Events.Count; i++)
        {
            var e = recording.Events[i];
            text.Append(i == 0 ? "\n" : ",\n");
            text.Append(c, $"    {{\"frame\": {e.Frame}, \"finger\": {e.Finger}, \"kind\": \"{KindName(e.Kind)}\", \"x\": {Number(e.Position.X)}, \"y\": {Number(e.Position.Y)}}}");
        }
        text.Append(recording.Events.Count > 0 ? "\n  ]\n" : "]\n");
        text.Append("}\n");
        return text.ToString();
    }

    /// <summary>Writes the file atomically: a temporary file in the same folder, flushed, then renamed over it.</summary>
    public static void Write(string path, InputRecording recording)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // The whole text is built before the file is touched, so an exception in ToJson leaves an
        // existing replay as it was. The bytes carry no byte order mark.
        SafeFile.WriteAtomically(path, Encoding.UTF8.GetBytes(ToJson(recording)));
    }

    /// <summary>
    /// The inverse of the kind switch in Reader.Read; change the two together. Any value other than
    /// Down or Up is written as "move".
    /// </summary>
    public static string KindName(FingerReportKind kind) => kind switch
    {
        FingerReportKind.Down => "down",
        FingerReportKind.Up => "up",
        _ => "move",
    };

    // Shortest text that reads back as the same float.
    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Walks one parsed document and throws at the first problem. The helpers take a "where" prefix
    /// such as "event 12: ", so their messages name the entry as well as the field.
    /// </summary>
    private sealed class Reader
    {
        private readonly string _file;

        public Reader(string file) => _file = file;

        public InputRecording Read(JsonElement root)
        {
            // TryGetProperty throws InvalidOperationException on anything but an object, so the
            // kind is checked before a field is looked up, here and for the entries of both
            // arrays.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Bad($"the top level must be an object, got {Shown(root)}.");
            }
            // Checked before the other fields, so a file of another version is refused for its
            // version and not for a field it lacks or spells differently.
            var version = Int(root, "version", string.Empty);
            if (version != InputRecording.CurrentVersion)
            {
                throw Bad($"version {version} is not supported; this program reads version {InputRecording.CurrentVersion}.");
            }
            // The cast cannot overflow, because Whole has already held the value to the int range.
            // A seed may be negative; a level may not.
            var seed = checked((int)Whole(root, "seed", string.Empty, int.MinValue, int.MaxValue));
            var level = checked((int)Whole(root, "level", string.Empty, 0, int.MaxValue));
            var window = Object(root, "window", string.Empty);
            var width = checked((int)Whole(window, "width", "window: ", 1, InputRecording.MaxScreenSide));
            var height = checked((int)Whole(window, "height", "window: ", 1, InputRecording.MaxScreenSide));

            var frameTimes = new List<FrameTimeRun>();
            var index = 0;
            // A long, because two runs of 2,000,000,000 frames would already overflow an int. The
            // limit is tested after each addition, so the sum cannot run away.
            long frames = 0;
            foreach (var item in Array(root, "frameSeconds", string.Empty))
            {
                var where = $"frameSeconds entry {index}: ";
                if (item.ValueKind != JsonValueKind.Object)
                {
                    throw Bad($"{where}must be an object with \"count\" and \"seconds\", got {Shown(item)}.");
                }
                var count = checked((int)Whole(item, "count", where, 1, int.MaxValue));
                var seconds = Float(item, "seconds", where);
                // Written as a negated range so that NaN, which Float returns for an unreadable
                // number, is refused too: both comparisons are false for it. "seconds < 0 ||
                // seconds > max" would let it through. Zero is allowed.
                if (!(seconds >= 0f && seconds <= InputRecording.MaxFrameSeconds))
                {
                    throw Bad($"{where}\"seconds\" must be from 0 to {InputRecording.MaxFrameSeconds.ToString(CultureInfo.InvariantCulture)}, got {Shown(item.GetProperty("seconds"))}.");
                }
                frames += count;
                if (frames > InputRecording.MaxFrames)
                {
                    throw Bad($"{where}the recording would hold more than {InputRecording.MaxFrames} frames.");
                }
                frameTimes.Add(new FrameTimeRun(count, seconds));
                index++;
            }

            var events = new List<RecordedFingerEvent>();
            // For each finger, the index of the event that put it down, or null while it is up.
            // All start as null, so a recording begins with no finger down; the index also serves
            // the "already down since event" message.
            var downSince = new int?[TouchInput.MaxFingers];
            index = 0;
            foreach (var item in Array(root, "events", string.Empty))
            {
                var where = $"event {index}: ";
                if (item.ValueKind != JsonValueKind.Object)
                {
                    throw Bad($"{where}must be an object with \"frame\", \"finger\", \"kind\", \"x\" and \"y\", got {Shown(item)}.");
                }
                // The full long range is passed so that Whole checks only for a whole number; the
                // three tests below then give messages specific to frames.
                var frame = Whole(item, "frame", where, long.MinValue, long.MaxValue);
                if (frame < 1)
                {
                    throw Bad($"{where}frame {frame} is not a frame number (frames count from 1).");
                }
                // Equal frames are allowed, since several events can fall in one input phase.
                // Frames 31, 31, 30 fail at event 2, which is compared with event 1.
                if (events.Count > 0 && frame < events[^1].Frame)
                {
                    throw Bad($"{where}frame {frame} comes before frame {events[^1].Frame} of event {index - 1}.");
                }
                // Needs the total from "frameSeconds", so that array must be read first. With one
                // run of 600, frame 600 passes and 601 is refused; with no runs any event is
                // refused.
                if (frame > frames)
                {
                    throw Bad($"{where}frame {frame} is after the last recorded frame ({frames}, from \"frameSeconds\").");
                }
                // This range is what makes the finger usable as an index into downSince here and
                // into the player's own array of finger states.
                var finger = checked((int)Whole(item, "finger", where, 0, TouchInput.MaxFingers - 1));
                var kindText = String(item, "kind", where);
                // The match is exact and case-sensitive: "Down" is an unknown kind.
                FingerReportKind kind = kindText switch
                {
                    "down" => FingerReportKind.Down,
                    "move" => FingerReportKind.Move,
                    "up" => FingerReportKind.Up,
                    _ => throw Bad($"{where}unknown kind \"{Clip(kindText)}\" (it is down, move or up)."),
                };
                var x = Position(item, "x", where, width);
                var y = Position(item, "y", where, height);
                if (kind == FingerReportKind.Down && downSince[finger] is { } since)
                {
                    throw Bad($"{where}\"down\" for finger {finger}, which is already down since event {since}.");
                }
                if (kind == FingerReportKind.Up && downSince[finger] is null)
                {
                    throw Bad($"{where}\"up\" for finger {finger}, which is not down.");
                }
                // A move leaves the state alone, as it may be a drag or a hover. Nothing is
                // checked after the loop, so a recording may end with a finger still down.
                if (kind != FingerReportKind.Move)
                {
                    downSince[finger] = kind == FingerReportKind.Down ? index : null;
                }
                events.Add(new RecordedFingerEvent(frame, finger, kind, new Vector2(x, y)));
                index++;
            }
            return new InputRecording(seed, level, width, height, frameTimes, events);
        }

        /// <summary>
        /// Tells a missing field from a bad one: an explicit null is returned as found and then
        /// refused by the caller's kind check. If a name is repeated in the object, the last one
        /// counts.
        /// </summary>
        private JsonElement Field(JsonElement obj, string name, string where)
        {
            if (!obj.TryGetProperty(name, out var value))
            {
                throw Bad($"{where}missing \"{name}\".");
            }
            return value;
        }

        private int Int(JsonElement obj, string name, string where) => checked((int)Whole(obj, name, where, int.MinValue, int.MaxValue));

        /// <summary>
        /// The kind is tested first because TryGetInt64 throws on a non-number. It reads plain
        /// integer digits only, so 5.0 and 1e3 are refused as not whole. Both min and max are
        /// allowed values.
        /// </summary>
        private long Whole(JsonElement obj, string name, string where, long min, long max)
        {
            var value = Field(obj, name, where);
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var n))
            {
                throw Bad($"{where}\"{name}\" must be a whole number, got {Shown(value)}.");
            }
            if (n < min || n > max)
            {
                throw Bad($"{where}\"{name}\" must be {Range(min, max)}, got {n}.");
            }
            return n;
        }

        /// <summary>
        /// Does not refuse extreme numbers itself: 1e39 is beyond a float and becomes infinity, and
        /// a failed conversion gives NaN. Callers must therefore range-check the result so that
        /// neither gets through.
        /// </summary>
        private float Float(JsonElement obj, string name, string where)
        {
            var value = Field(obj, name, where);
            if (value.ValueKind != JsonValueKind.Number)
            {
                throw Bad($"{where}\"{name}\" must be a number, got {Shown(value)}.");
            }
            return value.TryGetDouble(out var d) ? (float)d : float.NaN;
        }

        /// <summary>
        /// A side of 1280 accepts -1000000 to 1001280, ends included. The finite test comes first
        /// only for its clearer message, and both messages quote the number as the file spells it,
        /// not the rounded float.
        /// </summary>
        private float Position(JsonElement obj, string name, string where, int side)
        {
            var p = Float(obj, name, where);
            if (!float.IsFinite(p))
            {
                throw Bad($"{where}{name} {Shown(obj.GetProperty(name))} is not a finite screen position.");
            }
            if (!ReplayReach.IsWithin(p, side))
            {
                throw Bad($"{where}{name} {Shown(obj.GetProperty(name))} is far outside the {side}-pixel window (at most {ReplayReach.MaxPixels.ToString(CultureInfo.InvariantCulture)} pixels beyond its edge).");
            }
            return p;
        }

        /// <summary>
        /// GetString throws on text that cannot be decoded; Parse has searched the whole tree for
        /// such strings before the walk starts.
        /// </summary>
        private string String(JsonElement obj, string name, string where)
        {
            var value = Field(obj, name, where);
            if (value.ValueKind != JsonValueKind.String)
            {
                throw Bad($"{where}\"{name}\" must be a string, got {Shown(value)}.");
            }
            return value.GetString()!;
        }

        private JsonElement Object(JsonElement obj, string name, string where)
        {
            var value = Field(obj, name, where);
            if (value.ValueKind != JsonValueKind.Object)
            {
                throw Bad($"{where}\"{name}\" must be an object, got {Shown(value)}.");
            }
            return value;
        }

        /// <summary>
        /// Yields the entries in file order, which the event checks rely on. An empty array is
        /// accepted, a missing one is not, and the entries' own kinds are left to the caller.
        /// </summary>
        private JsonElement.ArrayEnumerator Array(JsonElement obj, string name, string where)
        {
            var value = Field(obj, name, where);
            if (value.ValueKind != JsonValueKind.Array)
            {
                throw Bad($"{where}\"{name}\" must be an array, got {Shown(value)}.");
            }
            return value.EnumerateArray();
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that "throw Bad(...)" ends the path for
        /// the compiler and can stand in a switch arm.
        /// </summary>
        private ReplayFileException Bad(string problem) => new(_file, problem);

        /// <summary>
        /// Leaves out an upper bound that is only the limit of the type: a count reads "at least
        /// 1", while a seed, whose minimum is negative, gets both ends.
        /// </summary>
        private static string Range(long min, long max) =>
            max == long.MaxValue || (max == int.MaxValue && min >= 0) ? $"at least {min}" : $"from {min} to {max}";

        // A value as the file spells it, short: the reader sees what to look for.
        private static string Shown(JsonElement value) => value.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.Null => "null",
            _ => Clip(value.GetRawText()),
        };

        /// <summary>
        /// A text of 40 characters is shown whole; one of 41 becomes its first 40 and "...".
        /// </summary>
        private static string Clip(string text) => text.Length <= MaxShownToken ? text : text[..MaxShownToken] + "...";
    }
}
