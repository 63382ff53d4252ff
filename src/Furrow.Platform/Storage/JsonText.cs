using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Furrow.Platform.Storage;

/// <summary>A string or key of a JSON document that has no text: where it is and why.</summary>
/// <param name="Steps">From the root down: a key (string) or an array index (int).</param>
/// <param name="Problem">What is wrong: bytes that are not UTF-8, or a lone surrogate escape.</param>
public sealed record JsonTextFault(IReadOnlyList<object> Steps, string Problem)
{
    /// <summary>The steps as one path: <c>objects[0].components[1].Width</c>.</summary>
    public string PathText
    {
        get
        {
            var text = new StringBuilder();
            foreach (var step in Steps)
            {
                if (step is int i)
                {
                    text.Append('[').Append(i).Append(']');
                }
                else
                {
                    text.Append(text.Length == 0 ? string.Empty : ".").Append(step);
                }
            }
            return text.ToString();
        }
    }
}

/// <summary>
/// The JSON reader accepts strings whose bytes are not UTF-8 or that escape half a surrogate pair ("\ud800"),
/// and fails only when one is read. Readers of outside files check the whole document first, so such a file
/// is refused at once with the place named, like any other malformed file, instead of failing half-way.
/// </summary>
public static class JsonText
{
    /// <summary>The first string or key (in document order) that cannot be read as text, or null.</summary>
    public static JsonTextFault? FindUndecodable(JsonElement root)
    {
        var steps = new List<object>();
        return Visit(root, steps);
    }

    /// <summary>
    /// The same search over a JSON file's bytes, for readers that go through the text with their own reader;
    /// null also when the bytes are not JSON at all (the caller's own parse reports that).
    /// </summary>
    public static JsonTextFault? FindUndecodable(ReadOnlyMemory<byte> json, JsonDocumentOptions options)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, options);
            return FindUndecodable(doc.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static JsonTextFault? Visit(JsonElement element, List<object> steps)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return Readable(element) ? null : new JsonTextFault(steps.ToArray(), "the text holds " + Diagnose(JsonMarshal.GetRawUtf8Value(element)));
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    steps.Add(i++);
                    var fault = Visit(item, steps);
                    steps.RemoveAt(steps.Count - 1);
                    if (fault is not null)
                    {
                        return fault;
                    }
                }
                return null;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (!Readable(property, out var name))
                    {
                        var raw = JsonMarshal.GetRawUtf8PropertyName(property);
                        steps.Add(Encoding.UTF8.GetString(raw));
                        return new JsonTextFault(steps.ToArray(), "the key holds " + Diagnose(raw));
                    }
                    steps.Add(name);
                    var fault = Visit(property.Value, steps);
                    steps.RemoveAt(steps.Count - 1);
                    if (fault is not null)
                    {
                        return fault;
                    }
                }
                return null;
            default:
                return null;
        }
    }

    // Without an escape a string is text when its bytes are UTF-8; only escaped ones need decoding to tell.
    private static bool Readable(JsonElement element)
    {
        var raw = JsonMarshal.GetRawUtf8Value(element);
        if (raw.IndexOf((byte)'\\') < 0)
        {
            return Utf8.IsValid(raw);
        }
        try
        {
            element.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The property's name, or false when its bytes are not valid text (a lone surrogate escape).</summary>
    internal static bool Readable(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = string.Empty;
            return false;
        }
    }

    private static string Diagnose(ReadOnlySpan<byte> raw) =>
        Utf8.IsValid(raw) ? "a lone surrogate escape (\\ud800 to \\udfff without its pair)" : "bytes that are not valid UTF-8";
}
