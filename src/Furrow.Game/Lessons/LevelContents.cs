using System.Text.Json;
using Furrow.Platform.Scenes.Serialization;

namespace Furrow.Game.Lessons;

/// <summary>
/// What one variant of a level scene holds, read from its file without loading it: how many of each
/// component type it carries (prefab copies counted with what their prefabs hold), how many gates name a
/// partner, how many doors answer to a locker, and its coin goal. The catalogue's order of these tells
/// which level shows a mechanic first.
/// </summary>
public sealed class LevelContents
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Dictionary<string, int> _types = new(StringComparer.Ordinal);

    public int PairedGates { get; private set; }

    public int LockedDoors { get; private set; }

    public int CoinsGoal { get; private set; }

    /// <summary>Enemy groups with a counter: an object carrying both a group and its counter (a bare group is a recruit's cage).</summary>
    public int EnemyGroups { get; private set; }

    public int Count(string type) => _types.GetValueOrDefault(type);

    /// <summary>The mechanics this variant holds, in the order of <see cref="Mechanic"/>.</summary>
    public IReadOnlyList<Mechanic> Mechanics()
    {
        var found = new List<Mechanic>();
        // The player's crowd is one GuyCrowd: any other is a band of guys waiting to be recruited.
        Add(Count("GuyCrowd") >= 2, Mechanic.WaitingGuys);
        Add(EnemyGroups >= 2, Mechanic.EveryGroup);
        Add(Count("Door") > LockedDoors, Mechanic.CountingDoor);
        Add(Count("DoorGroups") > 0, Mechanic.DoorPair);
        Add(Count("Locker") > 0, Mechanic.KeyAndLocker);
        Add(Count("Bridge") > 0, Mechanic.Bridge);
        Add(CoinsGoal > 0, Mechanic.Coins);
        Add(Count("PushBlock") > 0, Mechanic.PushBlock);
        Add(PairedGates > 0, Mechanic.PairedGates);
        return found;

        void Add(bool holds, Mechanic mechanic)
        {
            if (holds)
            {
                found.Add(mechanic);
            }
        }
    }

    /// <summary>
    /// Variant <paramref name="variant"/> of scene <paramref name="sceneName"/>; null when the scene is missing
    /// or cannot be read (its load reports that to the player).
    /// </summary>
    public static LevelContents? Read(ContentLibrary library, string sceneName, int variant, Dictionary<string, JsonDocument?> prefabs)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(prefabs);
        try
        {
            if (!library.HasScene(sceneName))
            {
                return null;
            }
            using var scene = JsonDocument.Parse(File.ReadAllText(library.GetScenePath(sceneName)), Options);
            var roots = scene.RootElement.GetProperty("objects");
            if (roots.GetArrayLength() == 0 || !roots[0].TryGetProperty("children", out var variants) || variant >= variants.GetArrayLength())
            {
                return null;
            }
            var contents = new LevelContents();
            contents.Walk(variants[variant], library, prefabs, depth: 0);
            return contents;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            return null;
        }
    }

    private void Walk(JsonElement obj, ContentLibrary library, Dictionary<string, JsonDocument?> prefabs, int depth)
    {
        // Prefabs inside prefabs are shallow; a cycle would be a broken content folder.
        if (obj.ValueKind != JsonValueKind.Object || depth > 16)
        {
            return;
        }
        if (obj.TryGetProperty("prefab", out var prefab) && prefab.GetString() is { } name && Prefab(name, library, prefabs) is { } template)
        {
            // The prefab's root is walked as this object: a group made in the prefab is counted there.
            var root = template.RootElement;
            if (root.TryGetProperty("objects", out var objects))
            {
                foreach (var o in objects.EnumerateArray())
                {
                    Walk(o, library, prefabs, depth + 1);
                }
            }
            else
            {
                Walk(root, library, prefabs, depth + 1);
            }
        }
        if (obj.TryGetProperty("components", out var components))
        {
            foreach (var component in components.EnumerateArray())
            {
                if (component.TryGetProperty("type", out var type) && type.GetString() is { } t)
                {
                    _types[t] = _types.GetValueOrDefault(t) + 1;
                    Fields(t, component);
                }
            }
        }
        var (group, counter) = GroupParts(obj);
        if (group && counter)
        {
            EnemyGroups++;
        }
        if (obj.TryGetProperty("overrides", out var overrides) && overrides.ValueKind == JsonValueKind.Object)
        {
            foreach (var o in overrides.EnumerateObject())
            {
                var type = o.Name.Contains('#', StringComparison.Ordinal) ? o.Name[(o.Name.LastIndexOf('#') + 1)..] : o.Name;
                Fields(type, o.Value);
            }
        }
        if (obj.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                Walk(child, library, prefabs, depth);
            }
        }
    }

    private static (bool Group, bool Counter) GroupParts(JsonElement obj)
    {
        var group = false;
        var counter = false;
        if (obj.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
        {
            foreach (var component in components.EnumerateArray())
            {
                if (component.TryGetProperty("type", out var type))
                {
                    group |= type.GetString() == "EnemeyCrowd";
                    counter |= type.GetString() == "CrowdUI";
                }
            }
        }
        return (group, counter);
    }

    private void Fields(string type, JsonElement values)
    {
        if (values.ValueKind != JsonValueKind.Object)
        {
            return;
        }
        if (type == "Doublicator" && values.TryGetProperty("other", out var other) && other.ValueKind == JsonValueKind.String)
        {
            PairedGates++;
        }
        else if (type == "Door" && values.TryGetProperty("locker", out var locker) && locker.ValueKind == JsonValueKind.String)
        {
            LockedDoors++;
        }
        else if (type == "SubLevel" && values.TryGetProperty("coinsCount", out var coins) && coins.TryGetInt32(out var goal))
        {
            CoinsGoal = Math.Max(CoinsGoal, goal);
        }
    }

    private static JsonDocument? Prefab(string name, ContentLibrary library, Dictionary<string, JsonDocument?> prefabs)
    {
        if (!prefabs.TryGetValue(name, out var doc))
        {
            doc = library.HasPrefab(name) ? JsonDocument.Parse(File.ReadAllText(library.GetPrefabPath(name)), Options) : null;
            prefabs[name] = doc;
        }
        return doc;
    }
}
