using Furrow.Game.Generation;
using Furrow.Game.Tools;
using Furrow.Platform.Scenes.Serialization;

namespace Furrow.Game.Tests.Generation;

/// <summary>
/// The level generator: stages whose numbers make a puzzle on paper, levels kept only when the level check
/// passes them (with the human model) and their layout stands apart from the catalogue's, and the same seed
/// giving the same file.
/// </summary>
public sealed class LevelGeneratorTests
{
    public static TheoryData<StageKind, int, int, int, int, int, int[]> PaperStages() => new()
    {
        // kind, crowd, factor, the kind's number, group, the route's end, each trap's end (0 lost, -1 held at a shut door)
        // gates: 5 through 2x beats 8 (18); past the gate 5 loses, through a 3- decoy 2 loses
        { StageKind.Gates, 5, 2, 0, 8, 18, [0, 0] },
        // recruits: (4 + 3x3) x 3 = 39 beats 22 (61); the gate first gives 12 + 9 = 21, skipping either is weaker
        { StageKind.Recruits, 4, 3, 3, 22, 61, [0, 0, 0] },
        // doors: 5 x 2 = 10 opens the door counting to 9 and beats 7 (17); through the open door 5 loses to 7
        { StageKind.Doors, 5, 2, 9, 7, 17, [0] },
        // key and locker: 4 x 2 = 8 beats the guards (6), 14 beats 10 (24); at the guards first 4 loses
        { StageKind.KeyAndLocker, 4, 2, 6, 10, 24, [0] },
        // push: 6 x 3 = 18 shoves 14 and keeps its strength; 6 alone, or 3 after a 3- decoy, is shoved back
        { StageKind.Push, 6, 3, 0, 14, 18, [0, 0] },
        // bridge: 4 crosses the bridge that holds fewer than 6, then 4 x 2 = 8 beats 6 (14); the near 2x first
        // makes 8, which breaks it; past the far gate 4 loses to 6
        { StageKind.Bridge, 4, 2, 6, 6, 14, [0, 0] },
    };

    [Fact]
    public void A_bridge_breaks_under_a_crowd_at_its_limit_and_holds_one_below()
    {
        Assert.Equal(0, LevelComposer.Stage.Run(6, [new(PaperMove.Bridge, 6)]));
        Assert.Equal(5, LevelComposer.Stage.Run(5, [new(PaperMove.Bridge, 6)]));
    }

    [Theory]
    [MemberData(nameof(PaperStages))]
    public void Each_stage_kind_wins_on_its_route_and_loses_on_its_traps(StageKind kind, int crowd, int factor, int extra, int group, int routeEnd, int[] trapEnds)
    {
        var stage = new LevelComposer.Stage(kind, LeftGood: true, factor, DecoyDivides: true, DecoyCount: 3, group, GroupX: 0f, GroupLift: 0f, extra, Shift: 0f, Coin: 0);

        Assert.Equal(routeEnd, LevelComposer.Stage.Run(crowd, stage.Route()));
        Assert.Equal(trapEnds, stage.Traps().Select(t => LevelComposer.Stage.Run(crowd, t.Steps)).ToArray());
    }

    [Fact]
    public void A_counting_door_the_crowd_is_too_small_for_holds_it_and_is_no_trap_that_loses()
    {
        var doors = new LevelComposer.Stage(StageKind.Doors, true, 2, true, 0, 7, 0f, 0f, Extra: 11, 0f, 0);
        var composition = new LevelComposer.Composition(1, 8, 1, 5, 0f, 0f, [doors]);

        Assert.Equal(-1, composition.DesignedStrength());
        Assert.False(composition.Sound());
    }

    [Theory]
    // level numbers across the budgets: one, two and three stages
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(14)]
    [InlineData(22)]
    [InlineData(40)]
    public void Compositions_hold_the_kinds_of_their_budget_and_most_are_sound(int levelNumber)
    {
        var compositions = Enumerable.Range(1, 200).Select(seed => LevelComposer.Compose(seed, levelNumber)).ToList();

        Assert.All(compositions, c =>
        {
            Assert.Equal(LevelComposer.StagesFor(levelNumber), c.Stages.Count);
            Assert.All(c.Stages, s => Assert.Contains(s.Kind, LevelComposer.KindsFor(levelNumber)));
            // The push block ends the slab: it stands only as the last stage.
            Assert.DoesNotContain(c.Stages.SkipLast(1), s => s.Kind == StageKind.Push);
        });
        // The numbers alone should rarely need another seed; the check is the costly filter.
        var sound = compositions.Where(c => c.Sound()).ToList();
        Assert.True(sound.Count >= 150, $"{sound.Count} of 200 sound");
        Assert.All(sound, c => Assert.All(Enumerable.Range(0, c.Stages.Count), s =>
            Assert.All(Enumerable.Range(0, c.Stages[s].Traps(s == 0).Count), t => Assert.Equal(0, c.TrapStrength(s, t)))));
    }

    [Theory]
    // level number, a kind, whether sound compositions of that number hold it
    [InlineData(2, StageKind.Push, false)]
    [InlineData(4, StageKind.Push, true)]
    [InlineData(4, StageKind.Doors, false)]
    [InlineData(8, StageKind.Doors, true)]
    [InlineData(8, StageKind.Recruits, true)]
    [InlineData(8, StageKind.KeyAndLocker, false)]
    [InlineData(13, StageKind.KeyAndLocker, true)]
    [InlineData(7, StageKind.Bridge, false)]
    [InlineData(8, StageKind.Bridge, true)]
    public void Stage_kinds_arrive_with_the_level_number(int levelNumber, StageKind kind, bool expected)
    {
        var stages = Enumerable.Range(1, 200).Select(seed => LevelComposer.Compose(seed, levelNumber))
            .Where(c => c.Sound()).SelectMany(c => c.Stages).ToList();

        Assert.Equal(expected, stages.Any(s => s.Kind == kind));
    }

    [Theory]
    // level number, whether a weaker multiply may stand as the decoy
    [InlineData(3, false)]
    [InlineData(12, true)]
    [InlineData(25, true)]
    public void Past_the_first_band_some_decoys_are_weaker_multiplies(int levelNumber, bool expected)
    {
        var stages = Enumerable.Range(1, 200).Select(seed => LevelComposer.Compose(seed, levelNumber))
            .Where(c => c.Sound()).SelectMany(c => c.Stages).Where(s => s.Kind is StageKind.Gates or StageKind.Push).ToList();

        Assert.Equal(expected, stages.Any(s => !s.DecoyDivides));
        Assert.Contains(stages, s => s.DecoyDivides);
    }

    [Fact]
    public void The_same_seed_makes_the_same_level_file_byte_for_byte()
    {
        string First()
        {
            using var generator = new LevelGenerator(ContentLibrary.DefaultRootFolder);
            return generator.Generate(57, 3)?.SceneText ?? "none";
        }
        var first = First();
        var second = First();

        Assert.StartsWith("// Catalogue entry: {\"BestScore\": ", first);
        Assert.Equal(first, second);
        Assert.NotEqual(LevelComposer.Compose(57, 3).SceneText("Level 1"), LevelComposer.Compose(58, 3).SceneText("Level 1"));
    }

    public static TheoryData<int, int, StageKind?> KeptSeeds()
    {
        var data = new TheoryData<int, int, StageKind?>();
        // twenty seeds over the bands and their budgets; five of them must hold a given stage kind, and one
        // more a bridge, so that the check plays every kind's route and traps
        StageKind?[] kinds = [StageKind.Push, StageKind.Doors, StageKind.Recruits, StageKind.KeyAndLocker, StageKind.Gates];
        for (var i = 0; i < 20; i++)
        {
            var levelNumber = 1 + (i * 3 % 30);
            var kind = i % 4 == 1 ? kinds[i / 4] : null;
            if (kind is { } k && !LevelComposer.KindsFor(levelNumber).Contains(k))
            {
                levelNumber = 13;
            }
            data.Add(100 + i, levelNumber, kind);
        }
        // the bridge, from its first level number
        data.Add(120, 8, StageKind.Bridge);
        return data;
    }

    [Theory]
    [MemberData(nameof(KeptSeeds))]
    public void A_seed_gives_a_level_the_check_passes_with_the_par_from_its_route(int seed, int levelNumber, StageKind? kind)
    {
        using var generator = new LevelGenerator(ContentLibrary.DefaultRootFolder);
        var kept = generator.Generate(seed, levelNumber, accept: kind is { } k ? c => c.Stages.Any(s => s.Kind == k) : null);

        Assert.True(kept is not null, string.Join("\n", generator.Trail));
        var composition = LevelComposer.Compose(kept!.KeptSeed, levelNumber);
        Assert.StartsWith("check: pass ", kept.CheckLine);
        Assert.Contains(" human: runs=10 won=100%", kept.CheckLine);
        // The check played, and saw lose, every trap the composer reckoned.
        Assert.Contains($" traps={composition.TrapCount} ", kept.CheckLine);
        Assert.InRange(kept.Par, kept.RouteTime, MathF.Ceiling(kept.RouteTime * LevelGenerator.ParOverRoute * 10f) / 10f);
        Assert.Equal(LevelGenerator.PositionFor(levelNumber), kept.Position);
        Assert.Equal(5, kept.Bots.Count);
        Assert.All(kept.Bots, b => Assert.True(b.time >= kept.RouteTime, $"bot {b.Name} at {b.time} beats the route {kept.RouteTime}"));
        Assert.All(generator.CatalogueLayouts(), c => Assert.True(generator.LastLayout!.DistanceTo(c) >= LevelLayoutCheck.Threshold));
    }

    [Fact]
    public void A_seed_whose_first_composition_fails_is_skipped_to_a_kept_one()
    {
        using var generator = new LevelGenerator(ContentLibrary.DefaultRootFolder);
        var first = LevelComposer.Compose(LevelGenerator.CandidateSeed(5, 0), 2);
        // The first candidate is turned down as a failing composition would be; the next one must be kept.
        var kept = generator.Generate(5, 2, accept: c => c.Seed != first.Seed);

        Assert.NotNull(kept);
        Assert.True(kept!.Attempts >= 2);
        Assert.NotEqual(5, kept.KeptSeed);
        Assert.Equal(LevelGenerator.CandidateSeed(5, kept.Attempts - 1), kept.KeptSeed);
        Assert.StartsWith("seed 5: ", generator.Trail[0]);
        Assert.EndsWith("kept", generator.Trail[^1]);
    }

    [Fact]
    public void A_level_sharing_its_layout_with_one_to_avoid_is_skipped_to_one_that_stands_apart()
    {
        using var generator = new LevelGenerator(ContentLibrary.DefaultRootFolder);
        var first = generator.Generate(11, 7);
        Assert.NotNull(first);
        var avoid = new[] { generator.LastLayout! };

        var second = generator.Generate(11, 7, avoid: avoid);

        Assert.NotNull(second);
        Assert.NotEqual(first!.KeptSeed, second!.KeptSeed);
        Assert.Contains(generator.Trail, t => t.Contains("shares its layout with generated level 0", StringComparison.Ordinal));
        Assert.True(generator.LastLayout!.DistanceTo(avoid[0]) >= LevelLayoutCheck.Threshold);
    }
}
