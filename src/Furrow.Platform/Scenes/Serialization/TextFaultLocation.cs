using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Furrow.Platform.Storage;

namespace Furrow.Platform.Scenes.Serialization;

/// <summary>
/// Where a string without text (see <see cref="JsonText"/>) sits in a scene or prefab file, as load errors
/// name places: the object path from the file's root, the component and the field.
/// </summary>
internal static class TextFaultLocation
{
    public static (string? ObjectPath, string? Component, string? Field) Of(JsonElement root, JsonTextFault fault, bool isScene)
    {
        var steps = fault.Steps;
        var i = 0;
        var current = root;
        string? path = null;
        if (isScene)
        {
            if (!(steps.Count >= 2 && steps[0] is "objects" && steps[1] is int first && TryItem(root, "objects", first, out current)))
            {
                return (null, null, fault.PathText);
            }
            path = NameOf(current);
            i = 2;
        }
        else
        {
            path = NameOf(root);
        }
        while (i + 1 < steps.Count && steps[i] is "children" && steps[i + 1] is int child && TryItem(current, "children", child, out var next))
        {
            current = next;
            path += "/" + NameOf(current);
            i += 2;
        }
        string? component = null;
        if (i + 1 < steps.Count && steps[i] is "components" && steps[i + 1] is int index && TryItem(current, "components", index, out var entry))
        {
            component = TextOf(entry, "type") ?? $"components[{index}]";
            i += 2;
            if (i < steps.Count && steps[i] is "fields")
            {
                i++;
            }
        }
        var rest = new JsonTextFault(steps.Skip(i).ToArray(), fault.Problem).PathText;
        return (path, component, rest.Length == 0 ? null : rest);
    }

    // Objects are named as the loader names them: the name, else the id, else the prefab. A name that is
    // not text shows as the file spells it ("Play\ud800er"), so it can be found.
    private static string NameOf(JsonElement obj) =>
        TextOf(obj, "name") ?? Spelling(obj, "name") ?? TextOf(obj, "id") ?? TextOf(obj, "prefab") ?? "Object";

    private static string? Spelling(JsonElement obj, string key) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String
            ? Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8Value(value)).Trim('"')
            : null;

    private static string? TextOf(JsonElement obj, string key)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(key, out var value) || value.ValueKind != JsonValueKind.String)
        {
            return null;
        }
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static bool TryItem(JsonElement obj, string key, int index, out JsonElement item)
    {
        item = default;
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array || index >= list.GetArrayLength())
        {
            return false;
        }
        item = list[index];
        return true;
    }
}
