using System.Numerics;
using Furrow.Game.Tests.Fixtures;
using Furrow.Game.Tools;
using Furrow.Platform.Scenes.Serialization;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// The layout check: no two catalogue levels share a layout, a copy with other numbers is caught, and the
/// distance between layouts behaves as its threshold assumes.
/// </summary>
public sealed class LevelLayoutTests
{
    [Fact]
    public void No_two_catalogue_levels_share_a_layout()
    {
        var layouts = new LevelLayoutCheck(ContentLibrary.DefaultRootFolder).Layouts();

        var lines = LevelLayoutCheck.Compare(layouts);

        Assert.True(layouts.Count >= 30, $"{layouts.Count} levels");
        Assert.All(layouts, l => Assert.NotEmpty(l.Things));
        var shared = lines.Where(l => !l.Passed).Select(l => l.Line).ToList();
        Assert.True(shared.Count == 0, string.Join("\n", shared));
    }

    [Fact]
    public void A_level_copied_with_other_numbers_and_a_group_moved_a_pit_away_is_caught()
    {
        // Level 11 becomes Level 1 again: the same crowd spot, gate and markers, other strengths and factor,
        // the group a pit's width aside: catalogue position 21 (its variant B) is position 1 re-skinned.
        using var content = new TestContent();
        var copy = File.ReadAllText(Path.Combine(ContentLibrary.DefaultRootFolder, "scenes", "Level 1.json"))
            .Replace("\"Level 1\"", "\"Level 11\"", StringComparison.Ordinal)
            .Replace("{\"count\": 3}", "{\"count\": 2}", StringComparison.Ordinal)
            .Replace("\"position\": [1.6, -1.19, 4.6]", "\"position\": [0.2, -1.19, 4.4]", StringComparison.Ordinal)
            .Replace("\"__startEntitiesCount\": 8,", "\"__startEntitiesCount\": 7,", StringComparison.Ordinal);
        content.WriteScene("Level 11", copy);
        var check = new LevelLayoutCheck(content.Root);
        var original = check.LayoutAt(1);
        var copied = check.LayoutAt(21);

        var distance = copied.DistanceTo(original);

        Assert.True(distance < LevelLayoutCheck.Threshold, $"distance {distance:0.00}");
        var lines = LevelLayoutCheck.Compare([original, copied]);
        Assert.All(lines, l => Assert.False(l.Passed, l.Line));
        Assert.StartsWith("layout: FAIL level=1 shares its layout with level=0 ", lines[1].Line);
    }

    [Fact]
    public void A_layout_holds_the_things_of_the_played_variant_from_the_crowds_start()
    {
        // Position 2: the crowd at (0, -5), the 2x gate at (-2.3, 0) and the 6- trap at (2.3, 0) (both gates),
        // the group at (0, 4.8), five markers; its coin is a bonus beside the puzzle and does not count.
        var layout = new LevelLayoutCheck(ContentLibrary.DefaultRootFolder).LayoutAt(2);

        var gates = layout.Things.Where(t => t.Kind == LayoutKind.Gate).Select(t => t.Place).OrderBy(p => p.X).ToArray();
        Assert.Equal(2, gates.Length);
        Assert.Equal(new Vector2(-2.3f, 5f), gates[0], new Vector2Comparer());
        Assert.Equal(new Vector2(2.3f, 5f), gates[1], new Vector2Comparer());
        Assert.Single(layout.Things, t => t.Kind == LayoutKind.Opponent);
        Assert.Equal(5, layout.Things.Count(t => t.Kind == LayoutKind.Marker));
        Assert.DoesNotContain(layout.Things, t => t.Kind == LayoutKind.Coin);
    }

    [Theory]
    // what the second layout is, against a gate at (-2.5, 4), a group at (0, 9.5) and a marker at (-2.5, 2)
    [InlineData("the same", 0f)]
    [InlineData("mirrored left to right", 0f)]
    [InlineData("the gate in the other lane", LevelLayout.FarApart / 3f)]
    [InlineData("the group 0.6 aside", 0.2f)]
    [InlineData("a coin where the gate was", LevelLayout.FarApart / 2f)]
    [InlineData("nothing alike", LevelLayout.FarApart)]
    public void The_distance_is_the_mean_move_a_thing_needs_to_meet_its_kind(string other, float expected)
    {
        LayoutThing Gate(float x, float z) => new(LayoutKind.Gate, new Vector2(x, z));
        LayoutThing Group(float x, float z) => new(LayoutKind.Opponent, new Vector2(x, z));
        LayoutThing Marker(float x, float z) => new(LayoutKind.Marker, new Vector2(x, z));
        var first = new LevelLayout([Gate(-2.5f, 4f), Group(0f, 9.5f), Marker(-2.5f, 2f)]);
        var second = new LevelLayout(other switch
        {
            "the same" => [Marker(-2.5f, 2f), Group(0f, 9.5f), Gate(-2.5f, 4f)],
            "mirrored left to right" => [Gate(2.5f, 4f), Group(0f, 9.5f), Marker(2.5f, 2f)],
            "the gate in the other lane" => [Gate(2.5f, 4f), Group(0f, 9.5f), Marker(-2.5f, 2f)],
            "the group 0.6 aside" => [Gate(-2.5f, 4f), Group(0.6f, 9.5f), Marker(-2.5f, 2f)],
            "a coin where the gate was" => [new LayoutThing(LayoutKind.Coin, new Vector2(-2.5f, 4f)), Group(0f, 9.5f), Marker(-2.5f, 2f)],
            _ => [new LayoutThing(LayoutKind.Door, new Vector2(0f, 6f)), new LayoutThing(LayoutKind.Bridge, new Vector2(0f, 3f))],
        });

        Assert.Equal(expected, first.DistanceTo(second), 3);
        Assert.Equal(expected, second.DistanceTo(first), 3);
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) < 1e-3f;

        public int GetHashCode(Vector2 obj) => 0;
    }
}
