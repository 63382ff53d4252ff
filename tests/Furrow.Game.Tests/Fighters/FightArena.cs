/*
 * Builds a fight level as scene JSON from the record's values and plays it through GameHarness.
 * Start writes the scene into the content copy, makes sure the catalogue reaches the launched
 * index and starts the game; Playing then taps the field so the run is on. The look-ups in
 * FightArenaGame read the loaded level, so they come after Start. They find things by the names
 * and paths that Json writes, so a rename there must be made here and in the tests as well.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Fixtures;
using Furrow.Testing;

namespace Furrow.Game.Tests.Fighters;

/// <summary>
/// A small fight level written for a test: the crowd in a pit at the near end of the field, one marker in
/// front of an enemy group in its own pit at the far end. The group is laid out as levels lay theirs out: a
/// parent with its counter (<see cref="CrowdUI"/>) and <see cref="EnemeyCrowd"/>, the enemies below it.
/// It replaces the route demo's scene in a private content copy and is played through the real game.
/// </summary>
public sealed record FightArena(
    int Guys = 6,
    int CrowdStrength = 10,
    int Enemies = 3,
    int EnemyStrength = 5,
    int EnemyConverts = 3,
    float Gap = 6f)
{
    public const int CatalogueIndex = 6;
    private const string SceneName = "Level 4";

    /// <summary>
    /// The height is that of the trench floor in Json, so the group stands on it. The field runs
    /// from -7 to 7 in z, which leaves 3 units behind the crowd.
    /// </summary>
    public static Vector3 CrowdAt => new(0f, -1.19f, -4f);

    public Vector3 GroupAt => new(0f, -1.19f, -4f + Gap);

    public GameHarness Start(int seed = 1, TestContent? content = null)
    {
        content ??= new TestContent();
        // The scene must be on disk before the harness starts and loads it. Content passed in by
        // the caller has its scene of this name replaced.
        content.WriteScene(SceneName, Json());
        return GameHarness.Start(seed: seed, contentRoot: content.Root, launchLevel: CatalogueIndex, beforeFirstFrame: EnsureCatalogueEntry);
    }

    public string Json()
    {
        var sb = new StringBuilder();
        sb.Append("{\"scene\": \"").Append(SceneName).Append("\", \"objects\": [ {\"id\": \"root\", \"name\": \"Fight Arena\",");
        sb.Append("\"components\": [{\"type\": \"Level\", \"designedRoute\": [\"@m1\"]}], \"children\": [");
        sb.Append("{\"name\": \"Variant A\", \"components\": [{\"type\": \"SubLevel\", \"coinsCount\": 0}, {\"type\": \"NavMeshSurface\", \"AgentRadius\": 0.22, \"CollectObjects\": \"Children\"}], \"children\": [");
        sb.Append("{\"name\": \"Player\", \"components\": [{\"type\": \"Player\", \"_grassField\": \"@field#GrassField\", \"savePositionThreshold\": 1.0}]},");
        // The object's position is the field's corner, not its middle. The trigger box's centre of
        // 5 and 7 therefore lands on the world's origin.
        sb.Append("{\"id\": \"field\", \"name\": \"GrassField\", \"position\": [-5, 0, -7], \"components\": [{\"type\": \"MeshFilter\"},");
        sb.Append("{\"type\": \"MeshRenderer\", \"Color\": \"#5DCC3C\", \"SecondaryColor\": \"#B5763E\", \"Slot\": \"Ground\"},");
        sb.Append("{\"type\": \"GrassField\", \"Width\": 14, \"Height\": 10, \"to\": \"@bottom\"}, {\"type\": \"GroundThemeHandler\"},");
        sb.Append("{\"type\": \"FieldNavMeshSource\", \"field\": \"@field#GrassField\"},");
        sb.Append("{\"type\": \"BoxCollider\", \"IsTrigger\": true, \"Center\": [5, -0.005, 7], \"Size\": [10, 0.01, 14]}],");
        sb.Append("\"children\": [{\"id\": \"bottom\", \"name\": \"to\", \"position\": [0, -1.2, 0]}]},");
        sb.Append("{\"name\": \"Trench Floor\", \"position\": [0, -1.19, 0], \"components\": [{\"type\": \"MeshFilter\", \"Shape\": \"Plane\", \"Size\": [10, 1, 14]},");
        sb.Append("{\"type\": \"MeshRenderer\", \"Color\": \"#6B4426\", \"Slot\": \"Underground\"}, {\"type\": \"UndergroundThemeHandler\"}, {\"type\": \"NavMeshFloor\", \"Size\": [10, 14]}]},");
        // The group type closes its own quote and brace and opens another component. Inside the
        // template in Group it becomes two entries, GuyCrowd and StartCrowd.
        Group(sb, "crowd", "Crowd", CrowdAt, CrowdStrength, 6, "#2F7BFF", "#1D4FB8", "GuyCrowd\"}, {\"type\": \"StartCrowd", "Guy", "Guy", Guys);
        sb.Append(',');
        Group(sb, "enemies", "Enemy Group 1", GroupAt, EnemyStrength, EnemyConverts, "#FF5A3C", "#B8361D", "EnemeyCrowd", "Enemy", "Enemy", Enemies);
        sb.Append(',');
        // The marker lies 1.6 before the group on the crowd's side: with the default gap the group
        // is at z 2 and the marker at 0.4.
        var m = GroupAt - new Vector3(0f, 0f, 1.6f);
        sb.Append("{\"prefab\": \"Marker\", \"id\": \"m1\", \"name\": \"Marker 1\", \"position\": [").Append(F(m.X)).Append(", 0.02, ").Append(F(m.Z)).Append("]}");
        // Closes, pair by pair, Variant A, the root object and the document.
        sb.Append("]}]}]}");
        return sb.ToString();
    }

    private static void Group(StringBuilder sb, string id, string name, Vector3 at, int strength, int converts, string color, string outline, string groupType, string prefab, string member, int members)
    {
        sb.Append("{\"id\": \"").Append(id).Append("\", \"name\": \"").Append(name).Append("\", \"position\": [").Append(F(at.X)).Append(", ").Append(F(at.Y)).Append(", ").Append(F(at.Z)).Append("],");
        sb.Append("\"components\": [{\"type\": \"CrowdUI\", \"crowdCount\": \"@").Append(id).Append("label#WorldLabel\", \"UIContainer\": \"@").Append(id).Append("counter\",");
        // Two keys that differ by one underscore: the double one takes the strength shown by the
        // counter, the single one the copies a beaten group yields. Swapping them still gives
        // valid JSON but a different fight.
        sb.Append("\"__startEntitiesCount\": ").Append(strength).Append(", \"_startEntitiesCount\": ").Append(converts).Append(", \"spaceBetween\": 0.5},");
        sb.Append("{\"type\": \"").Append(groupType).Append("\"}, {\"type\": \"CrowdField\", \"fieldRaduis\": 1.9}], \"children\": [");
        sb.Append("{\"id\": \"").Append(id).Append("counter\", \"name\": \"Counter\", \"position\": [0, 0.1, 0], \"children\": [");
        sb.Append("{\"name\": \"Bubble\", \"position\": [0, 2.25, 0], \"components\": [{\"type\": \"SpriteRenderer\", \"Shape\": \"Circle\", \"Color\": \"").Append(color).Append("\", \"Size\": [0.95, 0.95]}]},");
        sb.Append("{\"id\": \"").Append(id).Append("label\", \"name\": \"Count\", \"position\": [0, 2.25, 0], \"components\": [{\"type\": \"WorldLabel\", \"Text\": \"0\", \"FontSize\": 48, \"Color\": \"#FFFFFF\", \"OutlineColor\": \"").Append(outline).Append("\", \"OutlineWidth\": 3}]}]}");
        for (var i = 0; i < members; i++)
        {
            // Two rows, facing each other across the gap.
            var x = ((i % 4) - 1.5f) * 0.5f;
            // Integer division starts a new row every four members, and the sign sets it back from
            // the gap. Guy 6 (i = 5) stands at x -0.25, z -0.5; a ninth member would open a third
            // row.
            var z = (i / 4) * 0.5f * (prefab == "Guy" ? -1f : 1f);
            var yaw = prefab == "Guy" ? 0 : 180;
            // The leading comma is right even for the first member, because the counter is already
            // in the list. Numbering starts at 1, and tests look for names such as "Guy 1" in the
            // log.
            sb.Append(",{\"prefab\": \"").Append(prefab).Append("\", \"name\": \"").Append(member).Append(' ').Append(i + 1).Append("\", \"position\": [").Append(F(x)).Append(", 0, ").Append(F(z)).Append("], \"rotation\": [0, ").Append(yaw).Append(", 0]}");
        }
        sb.Append("]}");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point; a decimal comma would split one coordinate
    /// into two array items.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static void EnsureCatalogueEntry(GameHarness game)
    {
        var levels = game.Manager.Levels;
        // Adds entries until the index exists, so at least 7; a longer catalogue is left as it is.
        while (levels.Count <= CatalogueIndex)
        {
            levels.Add(new LevelInfo { BestScore = 20f });
        }
    }
}

/// <summary>Look-ups and the finger stroke over a running arena.</summary>
public static class FightArenaGame
{
    /// <summary>Taps the field to start the run, then lets the level's fighters take their first frame.</summary>
    public static GameHarness Playing(this GameHarness game)
    {
        game.TouchField();
        game.Step(2);
        // Fails here with a clear message, since a test whose run never started would fail later
        // for no visible reason.
        if (!game.Manager.onGame)
        {
            throw new InvalidOperationException("The tap did not start the run.");
        }
        return game;
    }

    /// <summary>
    /// Walks the level anew on each call, so the length drops as guys die, while an array taken
    /// earlier still holds the dead ones.
    /// </summary>
    public static GuyController[] Guys(this GameHarness game) => game.LevelRoot!.GetComponentsInChildren<GuyController>();

    public static EnemeyController[] Enemies(this GameHarness game) => game.LevelRoot!.GetComponentsInChildren<EnemeyController>();

    public static Player ArenaPlayer(this GameHarness game) =>
        game.LevelRoot?.GetComponentInChildren<Player>() ?? throw new InvalidOperationException("The level has no player.");

    /// <summary>
    /// The path starts at the level's root object, so "Crowd" is looked up as "Variant A/Crowd".
    /// </summary>
    public static CrowdUI Counter(this GameHarness game, string group) =>
        game.LevelRoot!.Owner.Find("Variant A/" + group)?.GetComponent<CrowdUI>() ?? throw new InvalidOperationException($"No group '{group}'.");

    /// <summary>Digs from the crowd's first guy to the marker in front of the group, as a player would.</summary>
    public static void StrokeToGroup(this GameHarness game, int frames = 20)
    {
        var first = game.Guys()[0].Transform.Position;
        var marker = game.LevelRoot!.CurrentDesignedRoute()[0].Transform.Position;
        // Both ends are lifted to y 0, the field's surface, because the guys stand in the pit
        // below it and the finger moves over the top.
        game.Finger.Press(game.Harness.ScreenOf(new Vector3(first.X, 0f, first.Z)))
            .DragThrough([game.Harness.ScreenOf(new Vector3(marker.X, 0f, marker.Z))], frames)
            .Release();
    }
}
