/*
 * Runs LevelCheck against the shipped content, where levels must pass, and against altered copies,
 * where one planted fault must make the check fail for the expected reason. The fault tests edit a
 * TestContent copy first, then point a LevelCheck at its root and read the verdict from the
 * result's Passed flag and its report line. Passing humanRuns: 0 limits a check to the exact route
 * and the traps; the last two tests leave it out and so get the human model's ten runs as well.
 * The expected strings quote the report's wording, so a change to that wording has to be made here
 * too.
 */
using Furrow.Game.Tests.Fixtures;
using Furrow.Game.Tools;
using Furrow.Platform.Scenes.Serialization;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// The designer's level check run over the whole shipped catalogue (a new level is covered as soon as its
/// catalogue entry exists), and the check itself catching the faults it is there for.
/// </summary>
public sealed class LevelCheckTests
{
    /// <summary>
    /// CatalogueDigGridTests draws its positions from this method as well, so narrowing the range
    /// here narrows that test too.
    /// </summary>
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

        // The report line doubles as the assertion message, so a failing position shows its reason
        // in the test output.
        Assert.True(result.Passed, result.Line);
        Assert.StartsWith($"check: pass level={position} ", result.Line);
    }

    [Fact]
    public void The_shipped_trap_routes_are_played()
    {
        // Position 2 ("Level 2" variant A) carries a trap route through its divide gate.
        var result = new LevelCheck(ContentLibrary.DefaultRootFolder, humanRuns: 0).CheckLevel(2);

        Assert.True(result.Passed, result.Line);
        // With no human runs the trap count is the last thing on the line, which is why the end
        // can be matched; a human summary would follow it otherwise.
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
        // There is no default case: a fault name without a match here leaves the copy unbroken,
        // level 0 then passes, and the test fails at Assert.False.
        switch (fault)
        {
            case "trap that wins":
                // The designed route of position 0 put in as a trap: it wins, so the check must fail.
                content.ReplaceInScene("Level 1", "\"name\": \"Markers\",",
                    "\"name\": \"Markers\", \"components\": [{\"type\": \"TrapRoute\", \"note\": \"a winning stroke\", \"route\": [\"@am1\", \"@am2\", \"@am3\"]}],");
                break;
            case "par out of reach":
                // A par of 0.5 s is still above zero, so it gets past the par rule and the failure
                // has to come from the route being too slow for three stars.
                content.ReplaceInScene("Game", "\"BestScore\": 7,", "\"BestScore\": 0.5,");
                break;
            case "missing scene":
                content.DeleteScene("Level 1");
                break;
        }

        var result = new LevelCheck(content.Root, humanRuns: 0).CheckLevel(0);

        Assert.False(result.Passed, result.Line);
        // Assert.True with the line as message shows the whole report when the expected text is
        // missing.
        Assert.True(result.Line.Contains(expected, StringComparison.Ordinal), result.Line);
        Assert.StartsWith("check: FAIL level=0 ", result.Line);
    }

    [Theory]
    // what a designer got wrong in a copy of the content, the position played, and what the refusal names
    [InlineData("wall outside the field", 0, "Level 1.json: 'Level 1/Variant A/Stray Wall' (NavMeshObstacle) stands outside the Field block's children")]
    [InlineData("door outside the field", 0, "Level 1.json: 'Level 1/Variant A/Stray Door' (Door) stands outside the Field block's children")]
    [InlineData("bridge outside the field", 0, "Level 1.json: 'Level 1/Variant A/Stray Bridge' (Bridge) stands outside the Field block's children")]
    [InlineData("marker off the slab", 0, "Level 1.json: marker 'Level 1/Variant A/Markers/Marker 1' field position [-6.2, 0.02, -1.8] lies off the slab")]
    [InlineData("marker under the slab", 0, "Level 1.json: marker 'Level 1/Variant A/Markers/Marker 1' field position [-2.2, -1.19, -1.8] lies under the slab")]
    [InlineData("coin count off", 0, "Level 1.json: 'Level 1/Variant A' field coinsCount is 3 but the variant holds 1 coins")]
    [InlineData("route misses a coin", 0, "Level 1.json: the designed route (Level field designedRoute) misses coins of this coin level: 'Level 1/Variant A/Far Coin'")]
    [InlineData("par of zero", 0, "Game.json: Levels[0] field BestScore is 0: a par must be above 0 s")]
    [InlineData("par below zero", 0, "Game.json: Levels[0] field BestScore is -2: a par must be above 0 s")]
    [InlineData("nothing to finish", 6, "Level 4.json: 'Level 4/Variant A' has no enemies and no coins, so it ends when the route is used up, and the Level field designedRoute holds none of its markers")]
    public void What_a_designer_gets_wrong_silently_is_refused_with_file_object_and_field(string fault, int position, string expected)
    {
        using var content = new TestContent();
        // This is the JSON text that closes Variant A's list of children. Putting an object after
        // Corner Props makes it a direct child of the variant, beside the Field block and not
        // under it, as the expected paths such as 'Level 1/Variant A/Stray Wall' show.
        const string VariantAEnd = "{\"prefab\": \"Corner Props\"}]},";
        switch (fault)
        {
            case "wall outside the field":
                content.ReplaceInScene("Level 1", VariantAEnd, "{\"prefab\": \"Corner Props\"}, {\"prefab\": \"Wall\", \"name\": \"Stray Wall\", \"position\": [3, -1.19, 0]}]},");
                break;
            case "door outside the field":
                content.ReplaceInScene("Level 1", VariantAEnd, "{\"prefab\": \"Corner Props\"}, {\"prefab\": \"Door\", \"name\": \"Stray Door\", \"position\": [3, -1.19, 0]}]},");
                break;
            case "bridge outside the field":
                content.ReplaceInScene("Level 1", VariantAEnd, "{\"prefab\": \"Corner Props\"}, {\"prefab\": \"Bridge\", \"name\": \"Stray Bridge\", \"position\": [3, -1.19, 0]}]},");
                break;
            case "marker off the slab":
                // Only x changes, from -2.2 to -6.2, so the marker leaves the slab sideways at its
                // usual height.
                content.ReplaceInScene("Level 1", "[-2.2, 0.02, -1.8]", "[-6.2, 0.02, -1.8]");
                break;
            case "marker under the slab":
                // Only the height changes, from 0.02 to -1.19, so the marker stays within the
                // slab's outline but below it.
                content.ReplaceInScene("Level 1", "[-2.2, 0.02, -1.8]", "[-2.2, -1.19, -1.8]");
                break;
            case "coin count off":
                content.ReplaceInScene("Level 1", "\"coinsCount\": 0", "\"coinsCount\": 3");
                break;
            case "route misses a coin":
                // The stated count has to agree with the coins held, or the coin count rule would
                // be broken as well: the variant's own coin plus Far Coin makes 2.
                content.ReplaceInScene("Level 1", "\"coinsCount\": 0", "\"coinsCount\": 2")
                    .ReplaceInScene("Level 1", VariantAEnd, "{\"prefab\": \"Corner Props\"}, {\"prefab\": \"Coin\", \"name\": \"Far Coin\", \"position\": [4, -1.19, -6]}]},");
                break;
            case "par of zero":
                // Zero is the boundary of the rule: a par must be strictly above it.
                content.ReplaceInScene("Game", "\"BestScore\": 7,", "\"BestScore\": 0,");
                break;
            case "par below zero":
                content.ReplaceInScene("Game", "\"BestScore\": 7,", "\"BestScore\": -2,");
                break;
            case "nothing to finish":
                // The removed text includes the last comma and space, so the entries that follow
                // in designedRoute still form a valid list. Position 6 plays Level 4's variant A,
                // which has no enemies or coins and is left without any marker of its own on the
                // route.
                content.ReplaceInScene("Level 4", "\"@m1\", \"@m2\", \"@m3\", \"@m4\", \"@m5\", ", string.Empty);
                break;
        }

        var result = new LevelCheck(content.Root, humanRuns: 0).CheckLevel(position);

        Assert.False(result.Passed, result.Line);
        Assert.True(result.Line.Contains(expected, StringComparison.Ordinal), result.Line);
    }

    /// <summary>
    /// The two pars sit on either side of the shipped 7 s: 30 s is so loose that it no longer
    /// separates good runs, and 5.6 s is so tight that fewer than 80% of the runs earn three stars.
    /// </summary>
    [Theory]
    // position 0's par in a copy of the content, and what the human model says of it
    [InlineData("\"BestScore\": 30,", "par 30.0 s means little: the median human run wins in")]
    [InlineData("\"BestScore\": 5.6,", "of human runs earn three stars against par 5.6 s (at least 80% must)")]
    public void The_human_model_refuses_a_par_that_means_little_or_that_too_few_people_make(string par, string expected)
    {
        using var content = new TestContent();
        content.ReplaceInScene("Game", "\"BestScore\": 7,", par);

        var result = new LevelCheck(content.Root).CheckLevel(0);

        Assert.False(result.Passed, result.Line);
        // The ten runs must still win, which shows that the refusal comes from the par and not
        // from lost runs.
        Assert.Contains(" human: runs=10 won=100% ", result.Line, StringComparison.Ordinal);
        Assert.True(result.Line.Contains(expected, StringComparison.Ordinal), result.Line);
        Assert.Equal(10, result.HumanWinTimes.Count);
    }

    [Fact]
    public void A_level_passes_the_human_model_with_its_shares_and_slowest_win_on_the_line()
    {
        var result = new LevelCheck(ContentLibrary.DefaultRootFolder).CheckLevel(0);

        Assert.True(result.Passed, result.Line);
        // Ten runs move the share in steps of 10%, so the required 80% leaves just 80, 90 and 100
        // as passing values. The closing anchor also pins the human summary to the end of the
        // line.
        Assert.Matches(@" human: runs=10 won=100% three-stars=(80|90|100)% median=\d+\.\d slowest=\d+\.\d$", result.Line);
    }
}
