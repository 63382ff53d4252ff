using Furrow.Game.Boot;
using Furrow.Game.Sound;
using Furrow.Platform.Audio;

namespace Furrow.Game.Tests.Sound;

/// <summary>
/// Every clip rendered by the game's synthesis, and the busiest moments mixed as the window mixes
/// them, measured in memory: nobody can listen on the build machine, so the numbers must hold.
/// </summary>
public sealed class SoundCheckTests
{
    // The sound manager's source volumes (Game.json): 1 plain clips, 2 coins and trampolines, 3 pumps and crowd glides, 4 hits.
    private const float Source1 = 0.9f;
    private const float Source2 = 0.8f;
    private const float Source3 = 0.8f;
    private const float Source4 = 0.75f;

    /// <summary>The feedback sounds, each at the volume its source plays it.</summary>
    private static readonly (string Name, float Volume)[] Feedback =
    [
        ("Pump 1", Source3), ("Pump 2", Source3), ("Pump 3", Source3),
        ("Hit 1", Source4), ("Hit 2", Source4), ("Hit 3", Source4), ("Hit 4", Source4),
        ("Star 1", Source2), ("Star 2", Source2), ("Star 3", Source2),
        ("Tramp 1", Source2), ("Tramp 2", Source2), ("Tramp 3", Source2),
        ("Multiply", Source1), ("GuysAdded", Source3), ("GuysAdded 2", Source3), ("GuysRemoved", Source3), ("GuysRemoved 2", Source3),
        ("Open", Source1), ("Close", Source1), ("HoleFall", Source1), ("LevelUp", Source1), ("Click", Source1),
    ];

    private static readonly ClipLibrary Library = MakeLibrary();

    public static TheoryData<string> ClipNames => new(MakeLibrary().Names);

    public static TheoryData<string> BusyMixes => new(Busy.Keys);

    private static readonly Dictionary<string, Func<List<Cue>>> Busy = new()
    {
        ["digging"] = () => Concat(Dig(), Pumps(0f, 12), Hits(0.3f, 40)),
        ["fight"] = () => Concat(Hits(0f, 50), Glides(0f, 20, "GuysRemoved"), [new Cue(0.9f, Clip("LevelUp"), Source1)]),
        ["coin burst"] = () => Concat(Dig(), Music(), Stars(0f, 20), Pumps(0f, 8)),
        ["gates"] = () => Concat([new Cue(0f, Clip("Multiply"), Source1)], Glides(0f, 20, "GuysAdded"), Hits(0.2f, 30)),
        ["everything at the finish"] = () => Concat(
            Dig(), Music(), Hits(0f, 50), Stars(0f, 20), Pumps(0f, 10), Glides(0.1f, 16, "GuysAdded"),
            [new Cue(0.2f, Clip("Win"), Source1), new Cue(0.2f, Clip("Win2"), Source1), new Cue(0.05f, Clip("FinalStart"), Source1),
             new Cue(0.1f, Clip("Open"), Source1), new Cue(0.15f, Clip("Close"), Source1), new Cue(0.25f, Clip("Multiply"), Source1)]),
    };

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_clip_is_under_its_peak_carries_no_dc_and_ends_in_silence(string name)
    {
        var clip = Library.Get(name);

        Assert.InRange(clip.Peak, 0.2f, Synth.MaxPeak);
        Assert.InRange(MathF.Abs(clip.Samples.ToArray().Average()), 0f, 0.01f);
        Assert.InRange(MathF.Abs(clip.Samples[0]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(clip.Samples[^1]), 0f, 0.01f);
    }

    [Fact]
    public void Feedback_sounds_weigh_the_same_on_small_speakers_within_6_db()
    {
        var levels = Feedback.ToDictionary(f => f.Name, f => SoundMeter.SpeakerDb(Library.Get(f.Name).Samples, f.Volume));

        var loudest = levels.MaxBy(l => l.Value);
        var quietest = levels.MinBy(l => l.Value);
        Assert.True(loudest.Value - quietest.Value <= 6f, $"{loudest.Key} {loudest.Value:0.0} dB against {quietest.Key} {quietest.Value:0.0} dB");
        // Punches were 8 to 12 dB under coin and pump; doors were far under the gates.
        var punches = levels.Where(l => l.Key.StartsWith("Hit", StringComparison.Ordinal)).Max(l => l.Value);
        var pumps = levels.Where(l => l.Key.StartsWith("Pump", StringComparison.Ordinal)).Max(l => l.Value);
        Assert.InRange(pumps - punches, -3f, 3f);
        Assert.InRange(levels["Open"] - levels["Multiply"], -2f, 2f);
        Assert.InRange(levels["Close"] - levels["Multiply"], -2f, 2f);
    }

    [Fact]
    public async Task The_music_sits_under_the_effects_and_stays_audible()
    {
        var feedback = Feedback.Average(f => SoundMeter.SpeakerDb(Library.Get(f.Name).Samples, f.Volume));

        foreach (var band in Enumerable.Range(0, MusicRecipes.BandCount))
        {
            var loop = await MusicPlayer.LoopOf(band);
            var level = SoundMeter.SpeakerDb(loop.Samples, MusicPlayer.DefaultLevel);
            Assert.InRange(level, feedback - 15f, feedback - 6f);
        }
    }

    [Theory]
    [MemberData(nameof(BusyMixes))]
    public void A_busy_moment_stays_under_full_scale_and_clear(string moment)
    {
        var cues = Busy[moment]();

        var sum = SoundMeter.Render(2.5f, cues);

        Assert.InRange(Synth.Peak(sum), 0.3f, PeakLimiter.Ceiling);
    }

    [Fact]
    public void A_coin_streak_steals_voices_without_a_click()
    {
        var streak = Stars(0f, 20);
        var mixers = new List<VoiceMixer>();

        var sixVoices = SoundMeter.Render(1.5f, streak, () => Track(mixers, new VoiceMixer()));
        var plenty = SoundMeter.Render(1.5f, streak, () => Track(mixers, new VoiceMixer(voicesPerClip: 64)));

        Assert.True(mixers[0].Steals >= 10, $"the streak stole {mixers[0].Steals} voices; the check needs it to");
        Assert.Equal(0, mixers[1].Steals);
        // A stolen voice that restarted would step by its ringing level; a 5 ms fade adds next to nothing.
        Assert.InRange(SoundMeter.LargestStep(sixVoices), 0f, SoundMeter.LargestStep(plenty) + 0.01f);
    }

    private static VoiceMixer Track(List<VoiceMixer> list, VoiceMixer mixer)
    {
        list.Add(mixer);
        return mixer;
    }

    private static ClipLibrary MakeLibrary()
    {
        GameBoot.RegisterContent();
        return ClipLibrary.WithRecipes();
    }

    private static AudioClip Clip(string name) => Library.Get(name);

    private static List<Cue> Concat(params IEnumerable<Cue>[] parts) => parts.SelectMany(p => p).ToList();

    // The dig loop at the digging system's full sound volume, all the way through.
    private static IEnumerable<Cue> Dig() => [new Cue(0f, Clip("Dig"), 1f, Loop: true)];

    // The meadow loop at the music player's level (the finish's duck left out: the loudest case).
    private static IEnumerable<Cue> Music() => [new Cue(0f, MusicPlayer.LoopOf(0).GetAwaiter().GetResult(), MusicPlayer.DefaultLevel, Loop: true)];

    // The sound manager's rules: a coin every 0.03 s window on one clip, its pitch climbing 0.05 to 1.4.
    private static IEnumerable<Cue> Stars(float from, int count) =>
        Enumerable.Range(0, count).Select(i => new Cue(from + (i * 0.034f), Clip("Star 1"), Source2, MathF.Min(1f + ((i + 1) * 0.05f), 1.4f)));

    // Pumps climb through the three variants, then the last one an octave up.
    private static IEnumerable<Cue> Pumps(float from, int count) =>
        Enumerable.Range(0, count).Select(i => new Cue(from + (i * 0.09f), Clip($"Pump {Math.Min(i + 1, 3)}"), Source3, i < 3 ? 1f : 2f));

    // One hit per 0.02 s window, cycling the variants.
    private static IEnumerable<Cue> Hits(float from, int count) =>
        Enumerable.Range(0, count).Select(i => new Cue(from + (i * 0.02f), Clip($"Hit {(i % 4) + 1}"), Source4));

    // Crowd glides every 0.05 s, alternating the two variants as the shared counter does.
    private static IEnumerable<Cue> Glides(float from, int count, string sound) =>
        Enumerable.Range(0, count).Select(i => new Cue(from + (i * 0.05f), Clip(i % 2 == 0 ? sound : sound + " 2"), Source3));
}
