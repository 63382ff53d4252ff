/*
 * Writes a small scene as JSON into test content and runs a game on it, so the gate rules act on
 * objects loaded from a scene rather than built by hand. Multiply and Divide return JSON fragments
 * that a test joins with plain string addition and passes to the constructor, which places them in
 * the scene text. Start then boots the game, builds the walkable floor and hands back the harness.
 * The extension methods at the end find players, counters, guys and gates in that running game by
 * object name. The level owns the content folder the game is started from, so tests declare it
 * before the game and it is disposed after it.
 */
using System.Globalization;
using System.Text;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Game.Tests.Fixtures;
using Furrow.Platform.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Fighters;

/// <summary>
/// A small "Level 1" for the gate and recruiting rules: a player with a pool of spare guys, a crowd of guys
/// (the real guy prefab) below its counter, gates away from the crowd, a waiting group of untagged guys on
/// the waiting layer with its own counter, and two enemy groups (one empty, one of two enemies).
/// </summary>
public sealed class GateLevel : IDisposable
{
    /// <summary>
    /// Written into each waiting guy's scene entry along with the tag "Untagged", so these guys
    /// differ from the crowd's guys by tag and layer although both use the same prefab.
    /// </summary>
    public const int WaitingLayer = 11;

    /// <summary>
    /// Created in the constructor and released in Dispose; Start passes its root to the game as the
    /// content root.
    /// </summary>
    private readonly TestContent _content;

    /// <summary>
    /// The strength and the number of guys are independent: the counter starts at the given
    /// strength however many guys are placed, so the defaults give 5 guys with a strength of 7. The
    /// gates text goes into the scene unchecked and must come from Multiply or Divide, or be empty.
    /// </summary>
    public GateLevel(int guys = 5, int strength = 7, int pool = 20, int waitingGuys = 3, int waitingStrength = 4, string gates = "")
    {
        _content = new TestContent();
        _content.WriteScene("Level 1", Scene(guys, strength, pool, waitingGuys, waitingStrength, gates));
    }

    /// <summary>A multiply gate's JSON, at x along the row of gates; <paramref name="other"/> names the partner's id.</summary>
    public static string Multiply(string id, float x, int factor, string? other = null) =>
        Gate(id, x, "Doublicator", factor, other is null ? "" : $", \"other\": \"@{other}#Doublicator\"");

    /// <summary>
    /// A divide gate takes no partner here: the empty last argument leaves the "other" property out
    /// of its JSON.
    /// </summary>
    public static string Divide(string id, float x, int count) => Gate(id, x, "Divideur", count, "");

    /// <summary>Starts the game on this level and runs to its start screen (the pool is filled by then).</summary>
    public GameHarness Start(bool allowDublicate = true)
    {
        // The switch is set in the callback that runs before the first frame, so the whole run,
        // start-up included, sees the same value.
        var game = GameHarness.Start(contentRoot: _content.Root, beforeFirstFrame: g => g.Manager.AllowDublicate = allowDublicate);
        // The level's objects take their first frame after the start screen shows; the walkable floor is built
        // as the first stroke of a run would build it.
        game.Step(2);
        game.LevelRoot!.GetComponentInChildren<Furrow.Platform.Navigation.NavMeshSurface>()!.BuildNavMesh();
        game.Step();
        return game;
    }

    public void Dispose() => _content.Dispose();

    private static string Gate(string id, float x, string type, int count, string extra)
    {
        // Positions are floats inside JSON arrays. Under a culture with a decimal comma, 1.5 would
        // be written as 1,5 and read as two elements.
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $$"""
            {
              "id": "{{id}}", "name": "Gate {{id}}", "position": [{{x}}, 0, 4],
              "components": [
                {"type": "BoxCollider", "IsTrigger": true, "Size": [1.5, 1.5, 0.4], "Center": [0, 0.75, 0]},
                {"type": "{{type}}", "count": {{count}}, "text_Count": "@{{id}}label#WorldLabel", "gfx": "@{{id}}gfx"{{extra}}}
              ],
              "children": [
                {"id": "{{id}}gfx", "name": "Panel", "children": [
                  {"id": "{{id}}label", "name": "Label", "position": [0, 1.6, 0], "components": [{"type": "WorldLabel", "Text": "?"}]}
                ]}
              ]
            },
            """);
    }

    /// <summary>
    /// Builds the guy lists first and then drops them, the numbers and the gates into one template.
    /// In these $$ strings a single brace is plain JSON and only double braces mark a value.
    /// </summary>
    private static string Scene(int guys, int strength, int pool, int waitingGuys, int waitingStrength, string gates)
    {
        var c = CultureInfo.InvariantCulture;
        var crowd = new StringBuilder();
        for (var i = 0; i < guys; i++)
        {
            // Each entry begins with a comma because it follows the counter object in the children
            // list, so zero guys still gives valid JSON. Five guys stand at x -1.2, -0.6, 0, 0.6
            // and 1.2, centred on the crowd.
            crowd.Append(string.Create(c, $$""", {"prefab": "Guy", "name": "Guy {{i + 1}}", "position": [{{(i * 0.6f) - 1.2f}}, 0, 0]}"""));
        }
        var waiting = new StringBuilder();
        for (var i = 0; i < waitingGuys; i++)
        {
            // Every waiting guy refers to the empty "Guards" group as its addedCrowd. The closing
            // braces are spaced apart because two in a row are not accepted as plain text in a $$
            // string.
            waiting.Append(string.Create(c, $$""", {"prefab": "Guy", "name": "Waiting {{i + 1}}", "tag": "Untagged", "layer": {{WaitingLayer}}, "position": [{{i * 0.6f}}, 0, 0], "overrides": {"GuyController": {"addedCrowd": "@guards#EnemeyCrowd"} } }"""));
        }
        // The gates come just before the floor, which is last and has no trailing comma, so the
        // list stays valid with or without gates. The floor spans x -10 to 10 and z -7 to 7 with
        // its top at height 0, which leaves room for the groups at x 6 and -6.
        return string.Create(c, $$"""
            {
              "scene": "Level 1",
              "objects": [
                {
                  "name": "Level 1",
                  "components": [{"type": "Level"}],
                  "children": [
                    {
                      "name": "Variant A",
                      "components": [{"type": "SubLevel", "coinsCount": 0}, {"type": "NavMeshSurface", "AgentRadius": 0.2, "CollectObjects": "Children"}],
                      "children": [
                        {"name": "Player", "components": [{"type": "Player", "UseGuyPool": true, "GuyPoolCount": {{pool}}, "RestCount": 1000, "CPU_DelayThreshold": 0}]},
                        {
                          "id": "crowd", "name": "Crowd", "position": [0, 0, -4],
                          "components": [
                            {"type": "CrowdUI", "crowdCount": "@crowdlabel#WorldLabel", "UIContainer": "@crowdcounter", "__startEntitiesCount": {{strength}}},
                            {"type": "GuyCrowd"}
                          ],
                          "children": [
                            {"id": "crowdcounter", "name": "Counter", "children": [{"id": "crowdlabel", "name": "Count", "components": [{"type": "WorldLabel"}]}]}
                            {{crowd}}
                          ]
                        },
                        {
                          "name": "Waiting", "position": [6, 0, -4],
                          "components": [
                            {"type": "CrowdUI", "crowdCount": "@waitlabel#WorldLabel", "UIContainer": "@waitcounter", "__startEntitiesCount": {{waitingStrength}}},
                            {"type": "GuyCrowd"}
                          ],
                          "children": [
                            {"id": "waitcounter", "name": "Counter", "children": [{"id": "waitlabel", "name": "Count", "components": [{"type": "WorldLabel"}]}]}
                            {{waiting}}
                          ]
                        },
                        {"id": "guards", "name": "Guards", "position": [-6, 0, 4], "components": [{"type": "EnemeyCrowd"}]},
                        {
                          "id": "pair", "name": "Pair", "position": [-6, 0, -4],
                          "components": [{"type": "CrowdUI", "crowdCount": "@pairlabel#WorldLabel", "UIContainer": "@paircounter", "__startEntitiesCount": 2}, {"type": "EnemeyCrowd"}],
                          "children": [
                            {"id": "paircounter", "name": "Counter", "children": [{"id": "pairlabel", "name": "Count", "components": [{"type": "WorldLabel"}]}]},
                            {"name": "Enemy 1", "components": [{"type": "EnemeyController"}]},
                            {"name": "Enemy 2", "position": [0.6, 0, 0], "components": [{"type": "EnemeyController"}]}
                          ]
                        },
                        {{gates}}
                        {"name": "Floor", "components": [{"type": "BoxCollider", "Size": [20, 1, 14], "Center": [0, -0.5, 0]}, {"type": "NavMeshFloor", "Size": [20, 14]}]}
                      ]
                    }
                  ]
                }
              ]
            }
            """);
    }
}

/// <summary>Look-ups in a running gate level.</summary>
public static class GateLevelGame
{
    /// <summary>
    /// Throws instead of returning null, so a test that runs without a loaded level stops here with
    /// a clear message.
    /// </summary>
    public static Player CrowdPlayer(this GameHarness game) =>
        game.LevelRoot?.GetComponentInChildren<Player>() ?? throw new InvalidOperationException("The level has no player.");

    /// <summary>
    /// Returns the first match from the level root down. Names such as "Counter" and "Count" occur
    /// in several groups, so only unique names give a dependable answer.
    /// </summary>
    public static SceneObject Find(this GameHarness game, string name) =>
        FindBelow(game.LevelRoot?.Owner ?? throw new InvalidOperationException("No level is loaded."), name)
        ?? throw new InvalidOperationException($"The level has no object named '{name}'.");

    /// <summary>
    /// Takes the name of the group object, "Crowd" for instance, not that of its "Counter" child,
    /// because the CrowdUI component sits on the group.
    /// </summary>
    public static CrowdUI CrowdCounter(this GameHarness game, string crowd) => game.Find(crowd).GetComponent<CrowdUI>()!;

    public static GuyController GuyNamed(this GameHarness game, string name) => game.Find(name).GetComponent<GuyController>()!;

    /// <summary>
    /// Puts back the "Gate " prefix that the JSON template gives each name, so id "a" finds the
    /// object "Gate a".
    /// </summary>
    public static T Gate<T>(this GameHarness game, string id)
        where T : Component => game.Find("Gate " + id).GetComponent<T>()!;

    /// <summary>
    /// Depth first: an object is tested before its children, and one child's whole subtree before
    /// the next child. Null means no match, which Find turns into an exception.
    /// </summary>
    private static SceneObject? FindBelow(SceneObject obj, string name)
    {
        if (obj.Name == name)
        {
            return obj;
        }
        foreach (var child in obj.Children)
        {
            if (FindBelow(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The crowd's guys that are alive.</summary>
    public static int LiveGuys(this GameHarness game) => game.CrowdPlayer()._guyController.Count(g => g.Exists() && !g.isDead);
}
