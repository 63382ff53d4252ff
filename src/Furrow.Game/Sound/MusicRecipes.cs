using Furrow.Platform.Audio;

namespace Furrow.Game.Sound;

/// <summary>
/// The music: one loop per theme band (meadow, autumn, desert, snow, night, volcanic), four bars of
/// bass, a soft chord, a melody and a light beat, synthesised like the effects. Every note that rings
/// past the loop's end is folded onto its start, so the loop joins without a gap or a step. Building
/// a loop takes a noticeable moment: the music player builds them on a worker, never in a frame.
/// </summary>
public static class MusicRecipes
{
    public const int BandCount = 6;

    private const int Bars = 4;
    private const int StepsPerBar = 8;

    // Chord roots in semitones above the key's root, and whether the chord is minor.
    private static readonly Style[] Styles =
    [
        new("Meadow", 112, 60, [(0, false), (7, false), (9, true), (5, false)], Waveform.Triangle, 0.25f, 21),
        new("Autumn", 96, 57, [(0, true), (8, false), (3, false), (10, false)], Waveform.SoftSquare, 0.3f, 22),
        new("Desert", 104, 62, [(0, true), (1, false), (0, true), (10, false)], Waveform.SoftSquare, 0.35f, 23),
        new("Snow", 88, 65, [(0, false), (9, true), (5, false), (7, false)], Waveform.Sine, 0.45f, 24),
        new("Night", 92, 64, [(0, true), (8, false), (10, false), (7, true)], Waveform.Sine, 0.4f, 25),
        new("Volcanic", 120, 55, [(0, true), (8, false), (10, false), (7, false)], Waveform.SoftSquare, 0.15f, 26),
    ];

    /// <summary>The band (0 to 5) of a 1-based catalogue position, as the themes go: five positions each, 26 and on share the last.</summary>
    public static int BandOf(int position) => Math.Clamp((position - 1) / 5, 0, BandCount - 1);

    public static string NameOf(int band) => $"Music {Styles[CheckBand(band)].Place}";

    /// <summary>Builds band <paramref name="band"/>'s loop (0 to 5) afresh; the same band always gives the same samples.</summary>
    public static AudioClip Loop(int band)
    {
        var style = Styles[CheckBand(band)];
        var beat = 60f / style.Bpm;
        var step = beat / 2f;
        var loop = new float[Synth.SamplesFor(beat * 4 * Bars)];
        var random = new NoiseGenerator(style.Seed);
        for (var bar = 0; bar < Bars; bar++)
        {
            var (chordRoot, minor) = style.Chords[bar];
            var root = style.Key + chordRoot;
            int[] chord = [root, root + (minor ? 3 : 4), root + 7];
            var barStart = bar * beat * 4;
            Bass(loop, style, root - 24, barStart, beat);
            foreach (var note in chord)
            {
                Add(loop, Note(Waveform.Sine, note - 12, beat * 4, new Envelope(0.12f, 0.6f, 0.6f, 0.5f)), barStart, 0.07f);
            }
            Melody(loop, style, chord, barStart, step, random);
            Beat(loop, style, barStart, beat, bar);
        }
        // The beat's thumps would carry DC and rumble that small speakers only muddy.
        Synth.HighPass(loop, 40f, periodic: true);
        Synth.Normalize(loop, 0.5f);
        return Synth.ToClip(NameOf(band), loop, fadeSeconds: 0f);
    }

    private static void Bass(float[] loop, Style style, int note, float barStart, float beat)
    {
        var envelope = new Envelope(0.01f, 0.25f, 0.5f, 0.08f);
        // Root on one and three, the fifth as a pickup before three and before the next bar.
        (float At, int Offset, float Length)[] pattern = [(0f, 0, 1.4f), (1.5f, 7, 0.5f), (2f, 0, 1.4f), (3.5f, 7, 0.5f)];
        foreach (var (at, offset, length) in pattern)
        {
            Add(loop, Note(Waveform.Triangle, note + offset, length * beat, envelope), barStart + (at * beat), 0.32f);
        }
    }

    private static void Melody(float[] loop, Style style, int[] chord, float barStart, float step, NoiseGenerator random)
    {
        var envelope = new Envelope(0.008f, 0.12f, 0.45f, 0.1f);
        for (var s = 0; s < StepsPerBar; s++)
        {
            // Calmer places rest more: the melody is a hint, not a tune that tires over many levels.
            if (random.NextUnit() < style.Rest)
            {
                continue;
            }
            var tone = chord[(int)(random.NextUnit() * 3f) % 3] + (random.NextUnit() < 0.3f ? 12 : 0);
            var length = (random.NextUnit() < 0.4f ? 2f : 1f) * step;
            var note = Note(style.Lead, tone, length, envelope);
            Synth.LowPass(note, 3200f);
            Add(loop, note, barStart + (s * step), 0.2f);
        }
    }

    private static void Beat(float[] loop, Style style, float barStart, float beat, int bar)
    {
        for (var b = 0; b < 4; b++)
        {
            var at = barStart + (b * beat);
            if (b % 2 == 0)
            {
                var kick = Synth.Tone(Waveform.Sine, new Sweep(130f, 48f), 0.18f);
                Synth.ApplyEnvelope(kick, Envelope.Percussive(0.002f, 0.12f));
                Add(loop, kick, at, 0.4f);
            }
            else
            {
                var snap = Synth.Noise(0.12f, (uint)(style.Seed * 100 + (bar * 4) + b));
                Synth.HighPass(snap, 900f);
                Synth.LowPass(snap, 5000f);
                Synth.ApplyEnvelope(snap, Envelope.Percussive(0.001f, 0.05f));
                Add(loop, snap, at, 0.12f);
            }
            var hat = Synth.Noise(0.04f, (uint)(style.Seed * 1000 + (bar * 8) + b));
            Synth.HighPass(hat, 6000f);
            Synth.ApplyEnvelope(hat, Envelope.Percussive(0.0005f, 0.015f));
            Add(loop, hat, at + (beat / 2f), 0.06f);
        }
    }

    private static float[] Note(Waveform waveform, int midi, float seconds, Envelope envelope)
    {
        var samples = Synth.Tone(waveform, Sweep.Constant(Synth.NoteHz(midi)), seconds);
        Synth.ApplyEnvelope(samples, envelope);
        return samples;
    }

    // Adds at a time, wrapping what rings past the end onto the start.
    private static void Add(float[] loop, float[] sound, float at, float gain)
    {
        var start = (int)MathF.Round(at * Synth.SampleRate);
        for (var i = 0; i < sound.Length; i++)
        {
            loop[(start + i) % loop.Length] += sound[i] * gain;
        }
    }

    private static int CheckBand(int band)
    {
        if (band is < 0 or >= BandCount)
        {
            throw new ArgumentOutOfRangeException(nameof(band), band, $"Band must be between 0 and {BandCount - 1}.");
        }
        return band;
    }

    private sealed record Style(string Place, int Bpm, int Key, (int Root, bool Minor)[] Chords, Waveform Lead, float Rest, uint Seed);
}
