using Furrow.Platform.Audio;

namespace Furrow.Game.Sound;

/// <summary>
/// The game's one book of ready-made sounds, all synthesised: short, soft and rounded. Sounds with
/// variants are named "Hit 1" ... "Hit 4"; a second variant of a sound that has its own clip is "GuysAdded 2".
/// <see cref="VariantsOf"/> lists them for a sound list. Peaks stay well below full scale so that a few
/// sounds at once (Win and Win2 always together) still do not clip.
/// </summary>
public static class Recipes
{
    private static readonly (string Name, Func<AudioClip> Build)[] Table =
    [
        ("Pump 1", () => Pump(1)),
        ("Pump 2", () => Pump(2)),
        ("Pump 3", () => Pump(3)),
        ("Hit 1", () => Hit(1)),
        ("Hit 2", () => Hit(2)),
        ("Hit 3", () => Hit(3)),
        ("Hit 4", () => Hit(4)),
        ("Star 1", () => Star(1)),
        ("Star 2", () => Star(2)),
        ("Star 3", () => Star(3)),
        ("Win", Win),
        ("Win2", Win2),
        ("Fail", Fail),
        ("LevelUp", LevelUp),
        ("Multiply", Multiply),
        ("GuysAdded", GuysAdded),
        ("GuysRemoved", GuysRemoved),
        ("Open", Open),
        ("Close", Close),
        ("Click", Click),
        ("Dig", Dig),
        ("HoleFall", HoleFall),
        ("Tramp 1", () => Tramp(1)),
        ("Tramp 2", () => Tramp(2)),
        ("Tramp 3", () => Tramp(3)),
        ("FinalStart", FinalStart),
        ("GuysAdded 2", GuysAddedBright),
        ("GuysRemoved 2", GuysRemovedLow),
    ];

    public static IReadOnlyList<string> Names { get; } = Table.Select(t => t.Name).ToArray();

    /// <summary>
    /// The clip names of a sound, in book order: "Hit" gives "Hit 1" to "Hit 4", "GuysAdded" gives
    /// "GuysAdded" and "GuysAdded 2"; a sound without variants gives its own name.
    /// </summary>
    public static IReadOnlyList<string> VariantsOf(string sound)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(sound);
        var variants = Names.Where(n => n == sound || IsNumberedVariant(n, sound)).ToArray();
        if (variants.Length > 0)
        {
            return variants;
        }
        throw new ArgumentException($"No sound named '{sound}' has a recipe.", nameof(sound));
    }

    /// <summary>Builds the named clip afresh (a <see cref="ClipLibrary"/> keeps built clips).</summary>
    public static AudioClip Build(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var (n, build) in Table)
        {
            if (n == name)
            {
                return build();
            }
        }
        throw new ArgumentException($"No sound named '{name}' has a recipe.", nameof(name));
    }

    /// <summary>Registers every recipe with the engine's <see cref="ClipRecipes"/>.</summary>
    public static void RegisterAll()
    {
        foreach (var (name, build) in Table)
        {
            ClipRecipes.Register(name, build);
        }
    }

    /// <summary>A rising blip; each variant starts higher, so a dig stroke climbs as it reaches waypoints.</summary>
    public static AudioClip Pump(int variant)
    {
        CheckVariant(variant, 3);
        var baseHz = Synth.NoteHz(72 + ((variant - 1) * 4));   // C5, E5, G#5
        var body = Synth.Tone(Waveform.Sine, new Sweep(baseHz, baseHz * 1.5f), 0.14f);
        var edge = Synth.Tone(Waveform.Triangle, new Sweep(baseHz * 2f, baseHz * 3f), 0.14f);
        var mix = Synth.Mix(new Layer(body), new Layer(edge, Gain: 0.2f));
        Synth.ApplyEnvelope(mix, new Envelope(0.006f, 0.07f, 0.4f, 0.05f));
        Synth.Normalize(mix, 0.5f);
        return Synth.ToClip($"Pump {variant}", mix);
    }

    /// <summary>
    /// A punch: a falling thump with a slap on top. The thump alone lives below 200 Hz, which small
    /// speakers drop, so the slap (a short band of noise and a knock) is what carries it there.
    /// </summary>
    public static AudioClip Hit(int variant)
    {
        CheckVariant(variant, 4);
        const float length = 0.2f;
        var thump = Synth.Tone(Waveform.Sine, new Sweep(150f + (18f * variant), 60f), length);
        Synth.ApplyEnvelope(thump, Envelope.Percussive(0.003f, 0.12f));
        var slap = Synth.Noise(length, (uint)(100 + variant));
        Synth.LowPass(slap, 1600f + (200f * variant));
        Synth.LowPass(slap, 2400f);
        Synth.HighPass(slap, 300f);
        Synth.ApplyEnvelope(slap, Envelope.Percussive(0.001f, 0.035f));
        Synth.Normalize(slap, 1f);
        var knock = Synth.Tone(Waveform.Sine, new Sweep(340f + (30f * variant), 240f), length);
        Synth.ApplyEnvelope(knock, Envelope.Percussive(0.002f, 0.05f));
        var mix = Synth.Mix(new Layer(thump, Gain: 0.45f), new Layer(slap, Gain: 0.6f), new Layer(knock, Gain: 0.6f));
        Synth.Normalize(mix, 0.85f);
        return Synth.ToClip($"Hit {variant}", mix);
    }

    /// <summary>A bright chime; the variants are the notes of a major chord.</summary>
    public static AudioClip Star(int variant)
    {
        CheckVariant(variant, 3);
        int[] notes = [84, 88, 91];   // C6, E6, G6
        var mix = Chime(Synth.NoteHz(notes[variant - 1]), 0.7f);
        Synth.Normalize(mix, 0.5f);
        return Synth.ToClip($"Star {variant}", mix);
    }

    /// <summary>The fanfare's melody: a quick rising C major arpeggio landing on a held top note.</summary>
    public static AudioClip Win()
    {
        float[] run = [Synth.NoteHz(72), Synth.NoteHz(76), Synth.NoteHz(79)];
        var notes = Synth.Arpeggio(run, 0f, 0.11f, 0.16f).Append(new Note(0.33f, Synth.NoteHz(84), 1.0f)).ToArray();
        var envelope = new Envelope(0.008f, 0.2f, 0.55f, 0.35f);
        var lead = Synth.Render(Waveform.Triangle, envelope, notes);
        var reed = Synth.Render(Waveform.SoftSquare, envelope, notes);
        Synth.LowPass(reed, 2200f);
        var mix = Synth.Mix(new Layer(lead), new Layer(reed, Gain: 0.3f), new Layer(Chime(Synth.NoteHz(96), 0.9f), 0.33f, 0.25f));
        Synth.Normalize(mix, 0.45f);
        return Synth.ToClip("Win", mix);
    }

    /// <summary>The fanfare's second layer, played with <see cref="Win"/>: a bass note and a warm chord under the top note.</summary>
    public static AudioClip Win2()
    {
        var bass = Synth.Render(Waveform.Triangle, Envelope.Percussive(0.01f, 0.5f), new Note(0f, Synth.NoteHz(48), 0.35f), new Note(0.33f, Synth.NoteHz(48), 1.0f));
        float[] chord = [Synth.NoteHz(60), Synth.NoteHz(64), Synth.NoteHz(67)];
        var pad = Synth.Render(Waveform.Sine, new Envelope(0.06f, 0.3f, 0.7f, 0.45f), Synth.Chord(chord, 0.33f, 1.0f));
        var mix = Synth.Mix(new Layer(bass), new Layer(pad, Gain: 0.6f));
        Synth.Normalize(mix, 0.45f);
        return Synth.ToClip("Win2", mix);
    }

    /// <summary>A falling "wah-wah": three short steps down, then a long sagging note.</summary>
    public static AudioClip Fail()
    {
        var steps = Synth.Render(
            Waveform.Triangle,
            new Envelope(0.01f, 0.05f, 0.7f, 0.05f),
            new Note(0f, Synth.NoteHz(67), 0.2f),
            new Note(0.22f, Synth.NoteHz(66), 0.2f),
            new Note(0.44f, Synth.NoteHz(65), 0.2f));
        var sag = Synth.Tone(Waveform.Triangle, new Sweep(Synth.NoteHz(64), Synth.NoteHz(59)), 0.6f);
        Synth.ApplyEnvelope(sag, new Envelope(0.01f, 0.3f, 0.6f, 0.25f));
        var body = Synth.Mix(new Layer(steps), new Layer(sag, 0.66f));
        var reed = body.ToArray();
        Synth.LowPass(reed, 900f);
        var mix = Synth.Mix(new Layer(body), new Layer(reed, Gain: 0.5f));
        Synth.Normalize(mix, 0.45f);
        return Synth.ToClip("Fail", mix);
    }

    /// <summary>A short bright run upwards: the last enemy of a crowd falls.</summary>
    public static AudioClip LevelUp()
    {
        float[] run = [Synth.NoteHz(79), Synth.NoteHz(84), Synth.NoteHz(88), Synth.NoteHz(91)];
        var notes = Synth.Arpeggio(run, 0f, 0.06f, 0.22f);
        var mix = Synth.Mix(
            new Layer(Synth.Render(Waveform.Triangle, Envelope.Percussive(0.004f, 0.18f), notes)),
            new Layer(Synth.Render(Waveform.Sine, Envelope.Percussive(0.004f, 0.25f), notes), Gain: 0.6f));
        Synth.Normalize(mix, 0.5f);
        return Synth.ToClip("LevelUp", mix);
    }

    /// <summary>A gate multiplies the crowd: a rounded square gliding up two octaves.</summary>
    public static AudioClip Multiply() => Glide("Multiply", Waveform.SoftSquare, 300f, 1200f, 0.36f, 2800f);

    /// <summary>Guys join the crowd: a lighter sine glide up an octave with a fifth above it.</summary>
    public static AudioClip GuysAdded() => Glide("GuysAdded", Waveform.Sine, 440f, 880f, 0.26f, 6000f);

    /// <summary>Guys leave the crowd: a sine glide down an octave.</summary>
    public static AudioClip GuysRemoved() => Glide("GuysRemoved", Waveform.Sine, 760f, 380f, 0.26f, 6000f);

    /// <summary>A door opens: two wooden knocks, the second higher.</summary>
    public static AudioClip Open()
    {
        var mix = Synth.Mix(new Layer(Knock(520f, 1)), new Layer(Knock(640f, 2), 0.09f, 0.8f));
        Synth.Normalize(mix, 0.75f);
        return Synth.ToClip("Open", mix);
    }

    /// <summary>A door closes: two lower knocks, falling.</summary>
    public static AudioClip Close()
    {
        var mix = Synth.Mix(new Layer(Knock(430f, 3)), new Layer(Knock(330f, 4), 0.08f, 0.9f));
        Synth.Normalize(mix, 0.75f);
        return Synth.ToClip("Close", mix);
    }

    /// <summary>A UI click: a tiny high tick.</summary>
    public static AudioClip Click()
    {
        const float length = 0.04f;
        var tick = Synth.Tone(Waveform.Sine, new Sweep(2200f, 1500f), length);
        Synth.ApplyEnvelope(tick, Envelope.Percussive(0.0008f, 0.012f));
        var grit = Synth.Noise(length, 7);
        Synth.HighPass(grit, 2500f);
        Synth.ApplyEnvelope(grit, Envelope.Percussive(0.0005f, 0.004f));
        var mix = Synth.Mix(new Layer(tick), new Layer(grit, Gain: 0.3f));
        Synth.Normalize(mix, 0.4f);
        return Synth.ToClip("Click", mix, fadeSeconds: 0.001f);
    }

    /// <summary>
    /// The looping dig sound: two shovel strokes of soft, muffled crunch in 0.8 s. Each stroke swells from
    /// and back to silence, and its grains stay inside the swell, so the loop joins its end to its start
    /// without a step. The game drives it by volume alone.
    /// </summary>
    public static AudioClip Dig()
    {
        const float length = 0.8f;
        const int strokes = 2;
        var n = Synth.SamplesFor(length);
        var strokeSamples = n / strokes;
        var bed = Synth.Noise(length, 31);
        Synth.LowPass(bed, 900f);
        Synth.HighPass(bed, 120f);
        Synth.Normalize(bed, 1f);
        var loop = new float[n];
        var random = new NoiseGenerator(47);
        for (var s = 0; s < strokes; s++)
        {
            var start = s * strokeSamples;
            var grains = new float[strokeSamples];
            for (var g = 0; g < 9; g++)
            {
                var grainLength = 0.012f + (0.018f * random.NextUnit());
                var grain = Synth.Noise(grainLength, (uint)(1000 + (s * 100) + g));
                Synth.LowPass(grain, 1800f + (1800f * random.NextUnit()));
                Synth.ApplyEnvelope(grain, Envelope.Percussive(0.001f, grainLength * 0.6f));
                var at = (int)((0.12f + (0.74f * random.NextUnit())) * (strokeSamples - grain.Length));
                var gain = 0.5f + (0.5f * random.NextUnit());
                for (var i = 0; i < grain.Length; i++)
                {
                    grains[at + i] += grain[i] * gain;
                }
            }
            Synth.Normalize(grains, 1f);
            for (var i = 0; i < strokeSamples; i++)
            {
                // sin² swell: silent at both ends of the stroke, fullest in its middle.
                var swell = MathF.Sin(MathF.PI * i / strokeSamples);
                swell *= swell;
                loop[start + i] = swell * ((0.55f * bed[start + i]) + (0.6f * grains[i]));
            }
        }
        Synth.LowPass(loop, 3500f, periodic: true);
        Synth.Normalize(loop, 0.6f);
        return Synth.ToClip("Dig", loop, fadeSeconds: 0f);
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
        CheckVariant(variant, 3);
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

    /// <summary>Guys join: a brighter, shorter glide than the first one, a fifth higher.</summary>
    public static AudioClip GuysAddedBright() => BrightGlide("GuysAdded 2", 660f, 1320f);

    /// <summary>Guys leave: a lower glide than the first one.</summary>
    public static AudioClip GuysRemovedLow() => BrightGlide("GuysRemoved 2", 560f, 260f);

    private static float[] Chime(float hz, float seconds)
    {
        // Slightly stretched partials with shorter decays up high: a small bell rather than an organ.
        (float Ratio, float Gain, float Decay)[] partials = [(1f, 1f, 1f), (2.01f, 0.45f, 0.6f), (3.02f, 0.22f, 0.4f), (4.17f, 0.1f, 0.25f)];
        var layers = new List<Layer>();
        foreach (var (ratio, gain, decay) in partials)
        {
            if (hz * ratio >= Synth.SampleRate / 2.5f)
            {
                continue;
            }
            var partial = Synth.Tone(Waveform.Sine, Sweep.Constant(hz * ratio), seconds);
            Synth.ApplyEnvelope(partial, Envelope.Percussive(0.002f, seconds * decay));
            layers.Add(new Layer(partial, Gain: gain));
        }
        return Synth.Mix(layers.ToArray());
    }

    private static AudioClip Glide(string name, Waveform waveform, float fromHz, float toHz, float seconds, float cutoffHz)
    {
        var main = Synth.Tone(waveform, new Sweep(fromHz, toHz), seconds);
        var fifth = Synth.Tone(Waveform.Sine, new Sweep(fromHz * 1.5f, toHz * 1.5f), seconds);
        var mix = Synth.Mix(new Layer(main), new Layer(fifth, Gain: 0.3f));
        Synth.LowPass(mix, cutoffHz);
        Synth.ApplyEnvelope(mix, new Envelope(0.012f, 0.12f, 0.7f, 0.1f));
        Synth.Normalize(mix, 0.42f);
        return Synth.ToClip(name, mix);
    }

    private static AudioClip BrightGlide(string name, float fromHz, float toHz)
    {
        var main = Synth.Tone(Waveform.Triangle, new Sweep(fromHz, toHz), 0.22f);
        var octave = Synth.Tone(Waveform.Sine, new Sweep(fromHz * 2f, toHz * 2f), 0.22f);
        var mix = Synth.Mix(new Layer(main), new Layer(octave, Gain: 0.25f));
        Synth.LowPass(mix, 5000f);
        Synth.ApplyEnvelope(mix, new Envelope(0.01f, 0.1f, 0.6f, 0.08f));
        Synth.Normalize(mix, 0.42f);
        return Synth.ToClip(name, mix);
    }

    private static float[] Knock(float hz, uint seed)
    {
        // A hollow wooden body: a quickly damped resonance, an inharmonic overtone, and a brief contact click.
        const float length = 0.14f;
        var body = Synth.Tone(Waveform.Sine, new Sweep(hz * 1.04f, hz), length);
        Synth.ApplyEnvelope(body, Envelope.Percussive(0.001f, 0.07f));
        var overtone = Synth.Tone(Waveform.Sine, Sweep.Constant(hz * 2.7f), length);
        Synth.ApplyEnvelope(overtone, Envelope.Percussive(0.001f, 0.03f));
        var click = Synth.Noise(length, seed);
        Synth.LowPass(click, 3000f);
        Synth.HighPass(click, 400f);
        Synth.ApplyEnvelope(click, Envelope.Percussive(0.0005f, 0.008f));
        Synth.Normalize(click, 1f);
        return Synth.Mix(new Layer(body), new Layer(overtone, Gain: 0.35f), new Layer(click, Gain: 0.4f));
    }

    // "Hit 2" is a variant of "Hit"; "Hit Hard" would be a sound of its own.
    private static bool IsNumberedVariant(string name, string sound) =>
        name.Length > sound.Length + 1
        && name.StartsWith(sound + " ", StringComparison.Ordinal)
        && !name.AsSpan(sound.Length + 1).ContainsAnyExceptInRange('0', '9');

    private static void CheckVariant(int variant, int count)
    {
        if (variant < 1 || variant > count)
        {
            throw new ArgumentOutOfRangeException(nameof(variant), variant, $"Variant must be between 1 and {count}.");
        }
    }
}
