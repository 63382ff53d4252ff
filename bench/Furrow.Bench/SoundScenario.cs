using System.Diagnostics;
using Furrow.Game.Boot;
using Furrow.Game.Sound;
using Furrow.Game.Tools;
using Furrow.Platform;
using Furrow.Platform.Audio;
using Furrow.Platform.Scenes.Serialization;
using Furrow.Platform.Services;

namespace Furrow.Bench;

/// <summary>
/// The sound's own costs: the time to build each band's music loop (done on a worker in the game,
/// never in a frame), and the window mixer's time per device block (1536 samples, about 35 ms of
/// sound, rendered on the main thread) for a busy effects mix with the music loop on and off.
/// ratio = with_music_us_p50 / without_music_us_p50. Then catalogue position 5 autoplayed headless
/// three ways, interleaved run by run (runs=K, default 5): silent, mixed by the window's mixer without
/// music, and mixed with music, each frame rendering its 1/60 s of sound inside the timed step.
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
        LevelFrames(Math.Max(1, LevelOption(args)));
        return 0;
    }

    private const int RaylibBlock = 1536;
    private const float Frame = 1f / 60f;

    private static int LevelOption(string[] args) =>
        args.Where(a => a.StartsWith("runs=", StringComparison.Ordinal)).Select(a => int.Parse(a[5..], System.Globalization.CultureInfo.InvariantCulture)).DefaultIfEmpty(5).First();

    private static void LevelFrames(int runs)
    {
        MusicPlayer.LoopOf(0).Wait();
        var content = ContentFolder();
        string[] modes = ["silent", "mixed_no_music", "mixed_music"];
        var frames = modes.ToDictionary(m => m, _ => new List<double>());
        Play(content, "mixed_music"); // warm-up
        for (var r = 0; r < runs; r++)
        {
            foreach (var mode in modes)
            {
                frames[mode].AddRange(Play(content, mode));
            }
        }
        Console.WriteLine("sound level position=5 runs=" + runs + " " + string.Join(' ', modes.Select(m =>
            $"{m}_ms_p50={Stats.Percentile(frames[m], 50):0.000} {m}_ms_p95={Stats.Percentile(frames[m], 95):0.000}")) +
            $" p95_ratio_music_on_off={Stats.Percentile(frames["mixed_music"], 95) / Stats.Percentile(frames["mixed_no_music"], 95):0.00}");
    }

    private static List<double> Play(string content, string mode)
    {
        var world = new World(seed: 1);
        world.Screen.Resize(1280, 720);
        ServicesSetup.UseRecorders(world);
        var mixing = mode == "silent" ? null : new MixingAudioBackend();
        world.Services.Set<IAudioBackend>(mixing is null ? new SilentAudioBackend(world.Clock) : mixing);
        world.Content = new ContentLibrary(world, content);
        GameBoot.Start(world, 4);
        var autoplay = new Autoplay(world);
        using var watch = new RunWatch(world);
        var block = new float[AudioClip.DefaultSampleRate / 60];
        var times = new List<double>();
        for (var i = 0; i < 60 * 180 && !watch.IsOver; i++)
        {
            if (SoundManager.Instance?.Music is { } music)
            {
                music.Enabled = mode == "mixed_music";
            }
            var t0 = Stopwatch.GetTimestamp();
            world.Step(Frame);
            mixing?.Render(block);
            if (autoplay.Phase != AutoplayPhase.WaitingForStart)
            {
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }
        foreach (var scene in world.Scenes.ToArray())
        {
            world.UnloadScene(scene);
        }
        return times;
    }

    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes", "Game.json")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("No content folder with scenes/Game.json above " + AppContext.BaseDirectory);
    }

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
