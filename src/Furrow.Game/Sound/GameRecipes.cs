using Furrow.Platform.Audio;

namespace Furrow.Game.Sound;

/// <summary>
/// The sounds the main recipe book (<see cref="Recipes"/>) lacks: a fall into a hole, three trampoline boings, the start of the
/// final push, and second variants of the crowd's gain and loss glides (those two lists share one
/// counter, so alternating variants is what makes the cycling audible). Same rules as the shared book:
/// soft edges and peaks well below full scale.
/// </summary>
public static class GameRecipes
{
    public static readonly IReadOnlyList<string> TrampNames = ["Tramp 1", "Tramp 2", "Tramp 3"];

    /// <summary>Registers these recipes with the engine's <see cref="ClipRecipes"/>.</summary>
    public static void RegisterAll()
    {
        ClipRecipes.Register("HoleFall", HoleFall);
        ClipRecipes.Register("Tramp 1", () => Tramp(1));
        ClipRecipes.Register("Tramp 2", () => Tramp(2));
        ClipRecipes.Register("Tramp 3", () => Tramp(3));
        ClipRecipes.Register("FinalStart", FinalStart);
        ClipRecipes.Register("GuysAdded 2", GuysAddedBright);
        ClipRecipes.Register("GuysRemoved 2", GuysRemovedLow);
    }

    /// <summary>A whistle falling an octave and a half, ending in a muffled bump.</summary>
    public static AudioClip HoleFall()
    {
        var whistle = Synth.Tone(Waveform.Sine, new Sweep(1400f, 420f), 0.45f);
        Synth.ApplyEnvelope(whistle, new Envelope(0.01f, 0.3f, 0.5f, 0.12f));
        var bump = Synth.Tone(Waveform.Sine, new Sweep(140f, 55f), 0.22f);
        Synth.ApplyEnvelope(bump, Envelope.Percussive(0.002f, 0.12f));
        var dust = Synth.Noise(0.22f, 61);
        Synth.LowPass(dust, 600f);
        Synth.ApplyEnvelope(dust, Envelope.Percussive(0.002f, 0.06f));
        Synth.Normalize(dust, 1f);
        var mix = Synth.Mix(new Layer(whistle, Gain: 0.6f), new Layer(bump, 0.42f), new Layer(dust, 0.42f, 0.35f));
        Synth.Normalize(mix, 0.5f);
        return Synth.ToClip("HoleFall", mix);
    }

    /// <summary>A springy boing: a wobbling upward glide; each variant a whole tone higher.</summary>
    public static AudioClip Tramp(int variant)
    {
        if (variant is < 1 or > 3)
        {
            throw new ArgumentOutOfRangeException(nameof(variant), variant, "Variant must be between 1 and 3.");
        }
        var baseHz = Synth.NoteHz(55 + ((variant - 1) * 2));
        const float length = 0.32f;
        var n = Synth.SamplesFor(length);
        var samples = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Synth.SampleRate;
            // The spring: a rise of an octave with a fast wobble that calms down.
            var hz = baseHz * (1f + (t / length)) * (1f + (0.06f * MathF.Sin(2f * MathF.PI * 18f * t) * (1f - (t / length))));
            phase += 2.0 * Math.PI * hz / Synth.SampleRate;
            samples[i] = (float)Math.Sin(phase) + (0.25f * (float)Math.Sin(2.0 * phase));
        }
        Synth.ApplyEnvelope(samples, new Envelope(0.004f, 0.18f, 0.35f, 0.1f));
        Synth.LowPass(samples, 3000f);
        Synth.Normalize(samples, 0.5f);
        return Synth.ToClip($"Tramp {variant}", samples);
    }

    /// <summary>Two short horn calls and a long one a fourth up: the push begins.</summary>
    public static AudioClip FinalStart()
    {
        var notes = new[]
        {
            new Note(0f, Synth.NoteHz(67), 0.12f),
            new Note(0.16f, Synth.NoteHz(67), 0.12f),
            new Note(0.32f, Synth.NoteHz(72), 0.5f),
        };
        var envelope = new Envelope(0.012f, 0.08f, 0.7f, 0.12f);
        var horn = Synth.Render(Waveform.SoftSquare, envelope, notes);
        Synth.LowPass(horn, 1800f);
        var body = Synth.Render(Waveform.Triangle, envelope, notes);
        var mix = Synth.Mix(new Layer(horn, Gain: 0.6f), new Layer(body));
        Synth.Normalize(mix, 0.45f);
        return Synth.ToClip("FinalStart", mix);
    }

    /// <summary>Guys join: a brighter, shorter glide than the shared one, a fifth higher.</summary>
    public static AudioClip GuysAddedBright() => Glide("GuysAdded 2", 660f, 1320f);

    /// <summary>Guys leave: a lower glide than the shared one.</summary>
    public static AudioClip GuysRemovedLow() => Glide("GuysRemoved 2", 560f, 260f);

    private static AudioClip Glide(string name, float fromHz, float toHz)
    {
        var main = Synth.Tone(Waveform.Triangle, new Sweep(fromHz, toHz), 0.22f);
        var octave = Synth.Tone(Waveform.Sine, new Sweep(fromHz * 2f, toHz * 2f), 0.22f);
        var mix = Synth.Mix(new Layer(main), new Layer(octave, Gain: 0.25f));
        Synth.LowPass(mix, 5000f);
        Synth.ApplyEnvelope(mix, new Envelope(0.01f, 0.1f, 0.6f, 0.08f));
        Synth.Normalize(mix, 0.42f);
        return Synth.ToClip(name, mix);
    }
}
