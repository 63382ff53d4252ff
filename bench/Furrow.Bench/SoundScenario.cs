using System.Diagnostics;
using Furrow.Game.Content;
using Furrow.Platform.Audio;

namespace Furrow.Bench;

/// <summary>
/// The sound's own costs: the time to build each band's music loop (done on a worker in the game,
/// never in a frame), and the window mixer's time per device block (1536 samples, about 35 ms of
/// sound, rendered on the main thread) for a busy effects mix with the music loop on and off.
/// ratio = with_music_us_p50 / without_music_us_p50.
/// </summary>
public static class SoundScenario
{
    private const int Blocks = 400;

    public static int Run(string[] args)
    {
        var builds = new List<string>();
        MusicRecipes.Loop(0); // first call pays the JIT
        for (var band = 0; band < MusicRecipes.BandCount; band++)
        {
            var t0 = Stopwatch.GetTimestamp();
            var loop = MusicRecipes.Loop(band);
            builds.Add($"band{band + 1}_build_ms={Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0.0} band{band + 1}_s={loop.LengthSeconds:0.0}");
        }
        Console.WriteLine("sound loops " + string.Join(' ', builds));

        var music = MusicRecipes.Loop(0);
        var without = BlockTimes(null);
        var with = BlockTimes(music);
        var p50Without = Stats.Percentile(without, 50);
        var p50With = Stats.Percentile(with, 50);
        Console.WriteLine(
            $"sound mix block_samples={RaylibBlock} without_music_us_p50={p50Without:0.0} without_music_us_p95={Stats.Percentile(without, 95):0.0} " +
            $"with_music_us_p50={p50With:0.0} with_music_us_p95={Stats.Percentile(with, 95):0.0} ratio={p50With / p50Without:0.00}");
        return 0;
    }

    private const int RaylibBlock = 1536;

    // Twelve effect voices kept sounding (about the busiest moment) plus the dig loop.
    private static List<double> BlockTimes(AudioClip? music)
    {
        var mixer = new VoiceMixer();
        string[] effects = ["Hit 1", "Hit 2", "Star 1", "Pump 1", "GuysAdded", "Win", "Win2", "Open", "Multiply", "Hit 3", "Star 2", "Pump 2"];
        var clips = effects.Select(Recipes.Build).ToArray();
        mixer.Start(Recipes.Build("Dig"), 1f, 1f, loop: true);
        if (music is not null)
        {
            mixer.Start(music, 0.45f, 1f, loop: true);
        }
        var block = new float[RaylibBlock];
        var times = new List<double>();
        for (var b = 0; b < Blocks + 20; b++)
        {
            foreach (var clip in clips)
            {
                mixer.Start(clip, 0.8f, 1.1f, loop: false);
            }
            var t0 = Stopwatch.GetTimestamp();
            mixer.Render(block);
            if (b >= 20)
            {
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            }
        }
        return times;
    }
}
