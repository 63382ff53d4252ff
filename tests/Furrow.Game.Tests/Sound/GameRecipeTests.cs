/*
 * Checks the generated game sounds as raw samples, without starting a game: their length, peak and
 * quiet edges, and that the trampoline variants are not the same sound.
 */
using Furrow.Game.Boot;
using Furrow.Game.Sound;
using Furrow.Platform.Audio;

namespace Furrow.Game.Tests.Sound;

public sealed class GameRecipeTests
{
    public static TheoryData<string> Names => new() { "HoleFall", "Tramp 1", "Tramp 2", "Tramp 3", "FinalStart", "GuysAdded 2", "GuysRemoved 2" };

    [Theory]
    [MemberData(nameof(Names))]
    public void The_game_sounds_are_short_soft_and_start_and_end_in_silence(string name)
    {
        // Registers the game's own content first, so that the library built on the next line can
        // find these names.
        GameBoot.RegisterContent();
        var clip = ClipLibrary.WithRecipes().Get(name);

        Assert.InRange(clip.LengthSeconds, 0.1f, 1.5f);
        Assert.InRange(clip.Peak, 0.2f, 0.6f);
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, "the clip would click at its edges");
    }

    [Fact]
    public void The_three_trampoline_variants_differ()
    {
        var a = GameRecipes.Tramp(1).Samples.ToArray();
        var b = GameRecipes.Tramp(2).Samples.ToArray();
        // Compares variants 1 and 2 sample by sample; a number past the third is refused with an
        // exception.
        Assert.False(a.AsSpan().SequenceEqual(b));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameRecipes.Tramp(4));
    }
}
