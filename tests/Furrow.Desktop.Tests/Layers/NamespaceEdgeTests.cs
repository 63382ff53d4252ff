using Furrow.Desktop.Hosting;
using Furrow.Platform;
using Furrow.Testing;

namespace Furrow.Desktop.Tests.Layers;

/// <summary>
/// Holds the namespaces of the engine and of the program to the directions they are allowed to use each
/// other, read from the compiled assemblies, so a new edge or a cycle fails here and not in a review. This
/// project is the one that sees both assemblies. Names are relative to the assembly's root namespace ("" is
/// the root itself).
/// </summary>
public sealed class NamespaceEdgeTests
{
    // The engine. Its root holds World, the composition root: it builds every system, and every system and
    // component reaches the World it lives in. Edges into the root are allowed from everywhere and left out
    // of the cycle check; every other edge must be listed here.
    private static readonly Dictionary<string, string[]> PlatformEdges = new()
    {
        [""] = ["Animation", "Audio", "Diagnostics", "Input", "Navigation", "Physics", "Rendering", "Scenes", "Scenes.Serialization", "Services", "Timing", "Tweening", "Ui"],
        ["Core"] = [],
        ["Diagnostics"] = [],
        ["Storage"] = ["Diagnostics"],
        ["Timing"] = [],
        ["Scenes"] = ["Diagnostics", "Storage", "Timing"],
        ["Physics"] = ["Core", "Scenes"],
        ["Input"] = [],
        ["Animation"] = ["Diagnostics", "Scenes"],
        ["Rendering"] = ["Animation", "Core", "Scenes", "Timing"],
        ["Geometry"] = ["Rendering", "Scenes", "Timing"],
        ["Navigation"] = ["Diagnostics", "Geometry", "Scenes"],
        ["Tweening"] = ["Scenes", "Timing"],
        ["Audio"] = ["Scenes", "Services", "Timing"],
        ["Ui"] = ["Core", "Diagnostics", "Input", "Rendering", "Scenes"],
        ["Scenes.Serialization"] = ["Core", "Scenes", "Storage", "Timing", "Ui"],
        ["Services"] = ["Diagnostics", "Scenes", "Storage", "Timing"],
    };

    // The program. Its root is Program, the entry point that dispatches to the game or a tool; nothing
    // uses it, so every edge of the program is in the cycle check. Options are plain data at the bottom,
    // Hosting runs the game, Tools run on Hosting, CommandLine parses into Options.
    private static readonly Dictionary<string, string[]> DesktopEdges = new()
    {
        [""] = ["CommandLine", "Hosting", "Options", "Rendering", "Tools"],
        ["Options"] = [],
        ["Audio"] = [],
        ["Diagnostics"] = [],
        ["Haptics"] = [],
        ["Input"] = [],
        ["Rendering"] = [],
        ["Demo"] = [],
        ["Hosting"] = ["Audio", "Demo", "Diagnostics", "Haptics", "Input", "Options", "Rendering"],
        ["Tools"] = ["Hosting", "Options"],
        ["CommandLine"] = ["Demo", "Hosting", "Options"],
    };

    // The reader's own fixture namespaces (Fixture.cs).
    private const string FixtureRoot = "Furrow.Desktop.Tests.Layers.Fixture";

    public static TheoryData<string> Assemblies => new() { "Furrow.Platform", "Furrow.Desktop" };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void EveryNamespaceUsesOnlyTheNamespacesItsRowAllows(string root)
    {
        var (graph, table, hub) = Read(root);
        var unlisted = new List<string>();
        foreach (var (from, targets) in graph.Edges)
        {
            var name = Relative(root, from);
            foreach (var to in targets)
            {
                var target = Relative(root, to);
                if (hub && target.Length == 0)
                {
                    continue;
                }
                if (!table.TryGetValue(name, out var allowed) || !allowed.Contains(target))
                {
                    unlisted.Add($"{Shown(name)} -> {Shown(target)} ({graph.ExampleOf(from, to)})");
                }
            }
        }
        Assert.True(unlisted.Count == 0, $"{root}: edges not in the table (move the type to a lower namespace, or add the edge if the direction is right):\n" + string.Join("\n", unlisted));
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void TheAllowedEdgesFormNoCycle(string root)
    {
        var (_, table, hub) = Read(root);
        var edges = table.ToDictionary(
            row => row.Key,
            row => new SortedSet<string>(row.Value.Where(t => !(hub && t.Length == 0)), StringComparer.Ordinal));
        var cycles = NamespaceGraph.Cycles(edges).Select(c => string.Join(" <-> ", c.Select(Shown))).ToList();
        Assert.Empty(cycles);
    }

    [Fact]
    public void TheReaderSeesUsesInSignaturesBodiesClosuresAndAttributes()
    {
        var graph = NamespaceGraph.Read(typeof(NamespaceEdgeTests).Assembly, FixtureRoot);
        var edges = graph.Edges.SelectMany(e => e.Value.Select(t => $"{Relative(FixtureRoot, e.Key)} -> {Relative(FixtureRoot, t)}")).Order(StringComparer.Ordinal);
        Assert.Equal(
            [
                "Attributed -> Marks",
                "Body -> Base",
                "Closure -> Base",
                "Derived -> Base",
                "Generic -> Base",
                "Signature -> Base",
            ],
            edges);
        Assert.Empty(graph.Edges[FixtureRoot + ".Base"]);
    }

    [Fact]
    public void CyclesFindsEachStronglyConnectedSetOnce()
    {
        var edges = new Dictionary<string, SortedSet<string>>
        {
            ["a"] = new() { "b" },
            ["b"] = new() { "c" },
            ["c"] = new() { "a", "d" },
            ["d"] = new() { "e" },
            ["e"] = new() { "d" },
            ["f"] = new() { "a" },
        };
        var cycles = NamespaceGraph.Cycles(edges).Select(c => string.Join(",", c)).ToList();
        Assert.Equal(["a,b,c", "d,e"], cycles);
    }

    private static (NamespaceGraph Graph, Dictionary<string, string[]> Table, bool Hub) Read(string root) => root switch
    {
        "Furrow.Platform" => (NamespaceGraph.Read(typeof(World).Assembly, root), PlatformEdges, true),
        "Furrow.Desktop" => (NamespaceGraph.Read(typeof(GameHost).Assembly, root), DesktopEdges, false),
        _ => throw new ArgumentOutOfRangeException(nameof(root), root, "Not an assembly this test holds."),
    };

    private static string Relative(string root, string ns) => ns == root ? "" : ns[(root.Length + 1)..];

    private static string Shown(string name) => name.Length == 0 ? "(root)" : name;
}
