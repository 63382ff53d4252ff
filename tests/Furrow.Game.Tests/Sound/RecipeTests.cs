/*
 * Checks the synthesized sound recipes without playing them: clips are built by name and their
 * samples measured for length, level and silence at both edges. Some tests call Recipes directly,
 * others fetch the clip through ClipLibrary after GameBoot.RegisterContent. Where two sounds must
 * be equal or different, they are compared as encoded WAV bytes.
 */
using Furrow.Game.Boot;
using Furrow.Game.Sound;
using Furrow.Platform.Audio;

namespace Furrow.Game.Tests.Sound;

public sealed class RecipeTests
{
    public static TheoryData<string> RecipeNames => new(Recipes.Names);

    [Theory]
    [MemberData(nameof(RecipeNames))]
    public void Every_recipe_is_short_audible_below_the_peak_limit_and_starts_and_ends_silent(string name)
    {
        var clip = Recipes.Build(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Peak, 0.2f, Synth.MaxPeak);
        Assert.InRange(MathF.Abs(clip.Samples[0]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(clip.Samples[^1]), 0f, 0.01f);
        // The two fanfare layers may last up to 2 s, other recipes 1.5 s.
        var maxLength = name is "Win" or "Win2" ? 2f : 1.5f;
        Assert.InRange(clip.LengthSeconds, 0.02f, maxLength);
    }

    [Theory]
    [MemberData(nameof(RecipeNames))]
    public void Building_a_recipe_twice_gives_the_same_bytes(string name)
    {
        // The two sides are separate builds, and the arrays are compared byte by byte, so a recipe
        // whose noise changed from call to call would fail here.
        Assert.Equal(WavEncoder.Encode(Recipes.Build(name)), WavEncoder.Encode(Recipes.Build(name)));
    }

    [Fact]
    public void The_dig_loop_joins_its_end_to_its_start_without_a_step()
    {
        var dig = Recipes.Build("Dig").Samples;

        Assert.InRange(dig.Length / 44100f, 0.5f, 1f);
        // Played as a loop, the last sample is followed by the first: that step must be no larger
        // than the typical step between neighbours inside the loop.
        var steps = new float[dig.Length - 1];
        // Only steps inside the loop go in, one fewer than there are samples. The step from last
        // sample to first is left out, because it is the one under test.
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i] = MathF.Abs(dig[i + 1] - dig[i]);
        }
        Array.Sort(steps);
        var medianStep = steps[steps.Length / 2];
        // This comes before the join check because a median of zero would shrink the allowed range
        // there to exactly zero and hide the real cause.
        Assert.True(medianStep > 0f, "the dig loop is silent");
        Assert.InRange(MathF.Abs(dig[0] - dig[^1]), 0f, Math.Min(0.01f, medianStep));
        // And it is a sound, not a whisper: loud for most of its length.
        var rms = MathF.Sqrt(dig.ToArray().Select(s => s * s).Average());
        // For scale, a steady sine with amplitude 0.3 has an RMS of about 0.21.
        Assert.InRange(rms, 0.05f, 0.5f);
    }

    [Theory]
    [InlineData("Pump", 3)]
    [InlineData("Hit", 4)]
    [InlineData("Star", 3)]
    [InlineData("Win", 1)]
    [InlineData("Tramp", 3)]
    public void Variants_are_listed_in_order_and_sound_different(string sound, int count)
    {
        var names = Recipes.VariantsOf(sound);

        Assert.Equal(count, names.Count);
        var bytes = names.Select(n => WavEncoder.Encode(Recipes.Build(n))).ToArray();
        // Each pair is compared once: four hits give six comparisons, and the single Win gives
        // none.
        for (var i = 0; i < bytes.Length; i++)
        {
            for (var j = i + 1; j < bytes.Length; j++)
            {
                Assert.NotEqual(bytes[i], bytes[j]);
            }
        }
        // A sound with one clip keeps its bare name, so the "Hit 1", "Hit 2" pattern is expected
        // only from two variants up.
        if (count > 1)
        {
            Assert.Equal(Enumerable.Range(1, count).Select(i => $"{sound} {i}"), names);
        }
    }

    [Theory]
    [InlineData("GuysAdded", new[] { "GuysAdded", "GuysAdded 2" })]
    [InlineData("GuysRemoved", new[] { "GuysRemoved", "GuysRemoved 2" })]
    [InlineData("Win", new[] { "Win" })]
    public void A_sound_with_its_own_clip_comes_before_its_numbered_variants(string sound, string[] expected)
    {
        Assert.Equal(expected, Recipes.VariantsOf(sound));
    }

    [Fact]
    public void Unknown_recipes_are_refused_with_their_name()
    {
        // Assert.Throws wants the exact type, so a derived exception such as
        // ArgumentOutOfRangeException would fail here, while the Tramp call below must throw just
        // that.
        var e = Assert.Throws<ArgumentException>(() => Recipes.Build("Kazoo"));
        Assert.Contains("Kazoo", e.Message);
        Assert.Throws<ArgumentException>(() => Recipes.VariantsOf("Kazoo"));
        // "FinalStart" is a sound of its own, not a variant of "Final".
        Assert.Throws<ArgumentException>(() => Recipes.VariantsOf("Final"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Recipes.Tramp(4));
    }

    public static TheoryData<string> EventSoundNames => new() { "HoleFall", "Tramp 1", "Tramp 2", "Tramp 3", "FinalStart", "GuysAdded 2", "GuysRemoved 2" };

    [Theory]
    [MemberData(nameof(EventSoundNames))]
    public void The_fall_boing_push_and_second_glides_are_short_soft_and_start_and_end_in_silence(string name)
    {
        GameBoot.RegisterContent();
        var clip = ClipLibrary.WithRecipes().Get(name);

        Assert.InRange(clip.LengthSeconds, 0.1f, 1.5f);
        // The ceiling here is a fixed 0.6 instead of Synth.MaxPeak, which keeps these sounds soft.
        Assert.InRange(clip.Peak, 0.2f, 0.6f);
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, "the clip would click at its edges");
    }

    [Fact]
    public void The_recipe_library_serves_every_recipe_and_every_variant_of_a_sound_list()
    {
        GameBoot.RegisterContent();
        var library = ClipLibrary.WithRecipes();

        Assert.Equal(Recipes.Names, library.Names);
        foreach (var sound in new[] { "Pump", "Hit", "Star", "GuysAdded", "GuysRemoved" })
        {
            // Asking for a variant must return a clip carrying that same name, not its base sound.
            Assert.All(Recipes.VariantsOf(sound), name => Assert.Equal(name, library.Get(name).Name));
        }
    }
}
