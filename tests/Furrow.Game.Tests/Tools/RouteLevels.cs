using System.Globalization;
using System.Text;
using Furrow.Game.Tests.Fixtures;

namespace Furrow.Game.Tests.Tools;

/// <summary>
/// Content whose "Level 1" (level numbers 0 and 1, its two variants) is a flat field with a box collider on
/// top at y = 0, a crowd of one guy tagged GoodGuy, markers buried at y = -0.3, one enemy, and a
/// <see cref="FixtureRouteDigger"/>. The level's designed route lists both variants' markers.
/// </summary>
public static class RouteLevels
{
    /// <summary>Variant A (level 0): the guy, then three markers along a bend.</summary>
    public static readonly float[][] VariantA = { new[] { -4f, -2f }, new[] { -1.5f, -1.5f }, new[] { 0.5f, 1f }, new[] { 3f, 2f } };

    /// <summary>Variant B (level 1): the guy, then two markers.</summary>
    public static readonly float[][] VariantB = { new[] { 4f, -2f }, new[] { 1f, 0f }, new[] { -2f, 2f } };

    public static TestContent Create()
    {
        var content = new TestContent();
        content.WriteScene("Level 1", Scene());
        return content;
    }

    private static string Scene()
    {
        var routeIds = new List<string>();
        var variants = new StringBuilder();
        variants.Append(Variant("a", "Variant A", VariantA, routeIds));
        variants.Append(',');
        variants.Append(Variant("b", "Variant B", VariantB, routeIds));
        var route = string.Join(", ", routeIds.Select(id => $"\"@{id}\""));
        return $$"""
            {
              "scene": "Level 1",
              "objects": [
                {
                  "name": "Level 1",
                  "components": [{"type": "Level", "designedRoute": [{{route}}]}],
                  "children": [{{variants}}]
                }
              ]
            }
            """;
    }

    private static string Variant(string id, string name, float[][] points, List<string> routeIds)
    {
        var c = CultureInfo.InvariantCulture;
        var markers = new List<string>();
        for (var i = 1; i < points.Length; i++)
        {
            var markerId = $"{id}m{i}";
            routeIds.Add(markerId);
            markers.Add(string.Create(c, $$"""{"id": "{{markerId}}", "name": "Marker {{i}}", "position": [{{points[i][0]}}, -0.3, {{points[i][1]}}], "components": []}"""));
        }
        return string.Create(c, $$"""
            {
              "name": "{{name}}",
              "components": [{"type": "SubLevel", "coinsCount": 0}],
              "children": [
                {
                  "name": "Ground",
                  "position": [0, -0.5, 0],
                  "components": [
                    {"type": "MeshFilter", "Shape": "Slab", "Size": [12, 1, 8]},
                    {"type": "MeshRenderer", "Color": "#5DCC3C"},
                    {"type": "BoxCollider", "Size": [12, 1, 8]}
                  ]
                },
                {"id": "{{id}}guy", "name": "Guy", "tag": "GoodGuy", "position": [{{points[0][0]}}, 0, {{points[0][1]}}], "components": []},
                {"id": "{{id}}markers", "name": "Markers", "components": [], "children": [{{string.Join(", ", markers)}}]},
                {"name": "Enemy", "position": [4, 0, 3], "components": [{"type": "FixtureEnemy"}]},
                {"name": "Digger", "components": [{"type": "FixtureRouteDigger", "markers": "@{{id}}markers", "walker": "@{{id}}guy"}]}
              ]
            }
            """);
    }
}
