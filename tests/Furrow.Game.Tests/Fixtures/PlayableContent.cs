using System.Globalization;

namespace Furrow.Game.Tests.Fixtures;

/// <summary>
/// Content for the run-flow tests: the shipped main scene over plain level scenes ("Level 1" to "Level 3",
/// two variants each: a themed slab and nothing that plays), with stand-ins in every sub-level for a player,
/// an enemy and a guy whose state the test sets, and a dig cell grid in the main scene's place. The shipped
/// levels play for real, so the flow is judged here on stand-ins the test controls.
/// </summary>
public static class PlayableContent
{
    public const string Objects =
        "{ \"name\": \"Test Player\", \"components\": [ { \"type\": \"FixturePlayer\" } ] }," +
        "{ \"name\": \"Test Enemy\", \"components\": [ { \"type\": \"FixtureEnemy\" } ] }," +
        "{ \"name\": \"Test Guy\", \"components\": [ { \"type\": \"FixtureFighter\" } ] }," +
        "{ \"name\": \"Test Dig Grid\", \"components\": [ { \"type\": \"FixtureDigGrid\" } ] }";

    public static TestContent Create()
    {
        var content = new TestContent();
        foreach (var scene in new[] { "Level 1", "Level 2", "Level 3" })
        {
            content.WriteScene(scene, PlainLevel(scene));
            content.AddToEverySubLevel(scene, Objects);
        }
        return content;
    }

    private static string PlainLevel(string scene)
    {
        string Variant(string name) => string.Create(CultureInfo.InvariantCulture, $$"""
                {
                  "name": "{{name}}",
                  "components": [{"type": "SubLevel", "coinsCount": 0}],
                  "children": [
                    {"name": "GrassField", "position": [0, -0.6, 0], "components": [
                      {"type": "MeshFilter", "Shape": "Slab", "Size": [12, 1.2, 8]},
                      {"type": "MeshRenderer", "Color": "#5DCC3C", "SecondaryColor": "#B5763E", "Slot": "Ground"},
                      {"type": "GroundThemeHandler"}]},
                    {"name": "Trench Floor", "position": [0, -1.18, 0], "components": [
                      {"type": "MeshFilter", "Shape": "Plane", "Size": [11.8, 1, 7.8]},
                      {"type": "MeshRenderer", "Color": "#6B4426", "Slot": "Underground"},
                      {"type": "UndergroundThemeHandler"}]}
                  ]
                }
            """);
        return $$"""
            {
              "scene": "{{scene}}",
              "objects": [
                {
                  "name": "{{scene}}",
                  "components": [{"type": "Level"}],
                  "children": [
            {{Variant("Variant A")}},
            {{Variant("Variant B")}}
                  ]
                }
              ]
            }
            """;
    }
}
