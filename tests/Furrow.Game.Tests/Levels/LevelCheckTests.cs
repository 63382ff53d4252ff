using Furrow.Game.Tests.Fixtures;
using Furrow.Game.Tools;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// The designer's level check run over the whole shipped catalogue (a new level is covered as soon as its
/// catalogue entry exists), and the check itself catching the faults it is there for.
/// </summary>
public sealed class LevelCheckTests
{
    public static TheoryData<int> CataloguePositions()
    {
        var data = new TheoryData<int>();
        var count = new LevelCheck(ContentLibrary.DefaultRootFolder).CatalogueCount();
        for (var p = 0; p < count; p++)
        {
            data.Add(p);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CataloguePositions))]
    public void Every_catalogue_level_wins_by_its_designed_route_and_loses_by_its_traps(int position)
    {
        // The exact route and the traps; the human model's runs over the catalogue are .ci/run's --check-levels.
        var result = new LevelCheck(ContentLibrary.DefaultRootFolder, humanRuns: 0).CheckLevel(position);

        Assert.True(result.Passed, result.Line);
        Assert.StartsWith($"check: pass level={position} ", result.Line);
    }

    [Fact]
    public void The_shipped_trap_routes_are_played()
    {
        // Position 2 ("Level 2" variant A) carries a trap route through its divide gate.
        var result = new LevelCheck(ContentLibrary.DefaultRootFolder, humanRuns: 0).CheckLevel(2);

        Assert.True(result.Passed, result.Line);
        Assert.EndsWith("traps=1", result.Line);
    }

    [Theory]
    // what is broken in a copy of the content, and what the check must say
    [InlineData("trap that wins", "trap route 0 (a winning stroke) won at")]
    [InlineData("par out of reach", "three stars needed")]
    [InlineData("missing scene", "Level 1.json: file not found")]
    public void A_broken_level_fails_the_check_with_its_reason(string fault, string expected)
    {
        using var content = new TestContent();
        switch (fault)
        {
            case "trap that wins":
                // The designed route of position 0 put in as a trap: it wins, so the check must fail.
                content.ReplaceInScene("Level 1", "\"name\": \"Markers\",",
                    "\"name\": \"Markers\", \"components\": [{\"type\": \"TrapRoute\", \"note\": \"a winning stroke\", \"route\": [\"@am1\", \"@am2\", \"@am3\"]}],");
                break;
            case "par out of reach":
                content.ReplaceInScene("Game", "\"BestScore\": 7,", "\"BestScore\": 0.5,");
                break;
            case "missing scene":
                content.DeleteScene("Level 1");
                break;
        }

        var result = new LevelCheck(content.Root, humanRuns: 0).CheckLevel(0);

        Assert.False(result.Passed, result.Line);
        Assert.True(result.Line.Contains(expected, StringComparison.Ordinal), result.Line);
        Assert.StartsWith("check: FAIL level=0 ", result.Line);
    }
}
