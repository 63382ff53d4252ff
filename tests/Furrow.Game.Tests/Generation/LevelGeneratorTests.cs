using Furrow.Game.Generation;
using Furrow.Platform.Scenes.Serialization;

namespace Furrow.Game.Tests.Generation;

/// <summary>
/// The level generator: compositions whose numbers make a puzzle, levels kept only when the level check
/// passes them (with the human model), and the same seed giving the same file.
/// </summary>
public sealed class LevelGeneratorTests
{
    [Theory]
    // level numbers across the budgets: one, two and three stages
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(14)]
    [InlineData(22)]
    [InlineData(40)]
    public void Compositions_win_on_the_designed_route_and_lose_on_every_trap(int levelNumber)
    {
        for (var seed = 1; seed <= 200; seed++)
        {
            var composition = LevelComposer.Compose(seed, levelNumber);
            Assert.Equal(LevelComposer.StagesFor(levelNumber), composition.Stages.Count);
            if (!composition.Sound())
            {
                continue;
            }
            var designed = composition.DesignedStrength();
            Assert.True(designed > 0, $"seed {seed}");
            for (var s = 0; s < composition.Stages.Count; s++)
            {
                Assert.Equal(0, composition.Walk(skip: s, decoy: -1));
                Assert.Equal(0, composition.Walk(skip: -1, decoy: s));
            }
        }
    }

    [Fact]
    public void Most_compositions_are_sound_puzzles()
    {
        // The numbers alone should rarely need another seed; the check is the costly filter.
        var sound = Enumerable.Range(1, 200).Count(seed => LevelComposer.Compose(seed, 12).Sound());
        Assert.True(sound >= 150, $"{sound} of 200 sound");
    }

    [Theory]
    // level number, whether a weaker multiply may stand as the decoy
    [InlineData(3, false)]
    [InlineData(12, true)]
    [InlineData(25, true)]
    public void Past_the_first_band_some_decoys_are_weaker_multiplies(int levelNumber, bool expected)
    {
        var stages = Enumerable.Range(1, 200).Select(seed => LevelComposer.Compose(seed, levelNumber))
            .Where(c => c.Sound()).SelectMany(c => c.Stages).ToList();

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

    public static TheoryData<int, int> KeptSeeds()
    {
        var data = new TheoryData<int, int>();
        // twenty seeds over the bands and their budgets
        for (var i = 0; i < 20; i++)
        {
            data.Add(100 + i, 1 + (i * 3 % 30));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(KeptSeeds))]
    public void A_seed_gives_a_level_the_check_passes_with_the_par_from_its_route(int seed, int levelNumber)
    {
        using var generator = new LevelGenerator(ContentLibrary.DefaultRootFolder);
        var kept = generator.Generate(seed, levelNumber);

        Assert.True(kept is not null, string.Join("\n", generator.Trail));
        Assert.StartsWith("check: pass ", kept!.CheckLine);
        Assert.Contains(" human: runs=10 won=100%", kept.CheckLine);
        Assert.Equal(MathF.Ceiling(kept.RouteTime * LevelGenerator.ParOverRoute * 10f) / 10f, kept.Par);
        Assert.Equal(LevelGenerator.PositionFor(levelNumber), kept.Position);
        Assert.Equal(5, kept.Bots.Count);
        Assert.All(kept.Bots, b => Assert.True(b.time >= kept.RouteTime, $"bot {b.Name} at {b.time} beats the route {kept.RouteTime}"));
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
    public void A_seed_whose_first_composition_the_check_fails_is_skipped_to_the_next_candidate()
    {
        // Seed 63 at level 12: its first composition is sound on paper but fails the check.
        using var generator = new LevelGenerator(ContentLibrary.DefaultRootFolder);
        var kept = generator.Generate(63, 12);

        Assert.NotNull(kept);
        Assert.Equal(2, kept!.Attempts);
        Assert.True(LevelComposer.Compose(63, 12).Sound());
        Assert.StartsWith("seed 63: check: FAIL ", generator.Trail[0]);
        Assert.Equal(LevelGenerator.CandidateSeed(63, 1), kept.KeptSeed);
        Assert.StartsWith("check: pass ", kept.CheckLine);
    }
}
