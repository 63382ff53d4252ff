using System.Text.Json;
using System.Text.Json.Nodes;
using Furrow.Desktop.Hosting;
using Furrow.Desktop.Options;

namespace Furrow.Desktop.Tools;

/// <summary>
/// The crowds benchmark: catalogue position 0 (the first level's first variant) with its crowd raised to N
/// guys and its enemy group to 0.6 N, played by its designed route in the window as the render benchmark
/// plays, so the crowd walks the route and fights. The level is the shipped one with two numbers changed,
/// written to a copy of the content folder that is removed afterwards; each N runs in a fresh world.
/// </summary>
public static class CrowdBenchCommand
{
    /// <summary>The scene of catalogue position 0; its first crowd and first enemy group are the ones raised.</summary>
    public const string SceneName = "Level 1";

    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        var source = ContentFolder.Resolve(options.ContentDirectory);
        int[] sizes = options.Crowd is { } one ? [one] : CrowdBenchSizes.Sizes;
        foreach (var guys in sizes)
        {
            var folder = Path.Combine(Path.GetTempPath(), "furrow-crowd-" + Guid.NewGuid().ToString("N"));
            try
            {
                Copy(source, folder);
                var scene = Path.Combine(folder, "scenes", SceneName + ".json");
                File.WriteAllText(scene, RaiseCrowds(File.ReadAllText(scene), guys, CrowdBenchSizes.EnemiesFor(guys)));
                var code = GameHost.RunToExit(options with { ContentDirectory = folder, Crowd = guys, CrowdsBench = false }, output, error);
                if (code != 0)
                {
                    return code;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
            {
                error.WriteLine($"error: the crowds benchmark could not set up its level from {source}: {e.Message}");
                return 1;
            }
            finally
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
        }
        return 0;
    }

    /// <summary>
    /// The scene text with its first "Crowd" instance made <paramref name="guys"/> strong and its first
    /// "EnemyGroup" <paramref name="enemies"/> strong (counter and members alike).
    /// </summary>
    public static string RaiseCrowds(string sceneJson, int guys, int enemies)
    {
        var root = JsonNode.Parse(sceneJson, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
            ?? throw new InvalidDataException($"scene '{SceneName}' is empty.");
        Raise(FindPrefab(root, "Crowd"), guys);
        Raise(FindPrefab(root, "EnemyGroup"), enemies);
        return root.ToJsonString();
    }

    private static void Raise(JsonObject instance, int count)
    {
        var overrides = instance["overrides"] as JsonObject ?? new JsonObject();
        instance["overrides"] = overrides;
        var ui = overrides["CrowdUI"] as JsonObject ?? new JsonObject();
        overrides["CrowdUI"] = ui;
        var members = overrides["CrowdMembers"] as JsonObject ?? new JsonObject();
        overrides["CrowdMembers"] = members;
        ui["__startEntitiesCount"] = count;
        members["count"] = count;
    }

    // Depth first in file order: the first variant's instance comes before the second's.
    private static JsonObject FindPrefab(JsonNode node, string prefab)
    {
        return Find(node) ?? throw new InvalidDataException($"scene '{SceneName}' has no \"{prefab}\" instance to raise.");

        JsonObject? Find(JsonNode? n)
        {
            switch (n)
            {
                case JsonObject o:
                    if (o["prefab"] is JsonValue v && v.TryGetValue<string>(out var name) && name == prefab)
                    {
                        return o;
                    }
                    foreach (var (_, child) in o)
                    {
                        if (Find(child) is { } found)
                        {
                            return found;
                        }
                    }
                    return null;
                case JsonArray a:
                    foreach (var child in a)
                    {
                        if (Find(child) is { } found)
                        {
                            return found;
                        }
                    }
                    return null;
                default:
                    return null;
            }
        }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
