using Furrow.Game.Tools;
using Furrow.Platform.Rendering;

namespace Furrow.Desktop.Options;

/// <summary>What the command line asked for, checked and complete.</summary>
public sealed record DesktopOptions
{
    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? DataDirectory { get; init; }

    public int Seed { get; init; } = 1;

    public WindowSize Window { get; init; } = WindowSize.Default;

    /// <summary>True when --window was given: it wins over the stored window size.</summary>
    public bool WindowGiven { get; init; }

    public bool Mute { get; init; }

    public bool Verbose { get; init; }

    public int? Level { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>Write every finger event of the run to this file at exit (--record).</summary>
    public string? RecordPath { get; init; }

    /// <summary>The replay file given with --replay, as given (for messages).</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The run to play back, read and checked from <see cref="ReplayPath"/>; its seed, level and window are in the options too.</summary>
    public InputRecording? Replay { get; init; }

    /// <summary>A demo scene to run instead of the game (one of the demo scene names), or null for the game.</summary>
    public string? Demo { get; init; }

    /// <summary>With the dig demo: dig its scripted stroke at the start.</summary>
    public bool Stroke { get; init; }

    /// <summary>For screenshots of the result screens: decide the run as won (true) or lost once the level has loaded.</summary>
    public bool? ShowOutcome { get; init; }

    /// <summary>For screenshots of the menus: "pause", "settings", "levels", "shop" or "stuck", opened once the level has loaded.</summary>
    public string? ShowScreen { get; init; }

    /// <summary>No frame-rate cap (for measuring how fast the renderer can go).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Print the measured frame rate on exit.</summary>
    public bool FpsReport { get; init; }

    /// <summary>Read scenes and prefabs from this folder instead of the one beside the program (--content).</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Check every catalogue level headless and exit (--check-levels).</summary>
    public bool CheckLevels { get; init; }

    /// <summary>With --check-levels: check this generated level file at its position (--level-file).</summary>
    public string? LevelFile { get; init; }

    /// <summary>Generate the level of this seed and write it to <see cref="OutPath"/> (--generate-level).</summary>
    public int? GenerateLevelSeed { get; init; }

    /// <summary>Where --generate-level writes its level (--out).</summary>
    public string? OutPath { get; init; }

    /// <summary>The level number whose budget and band --generate-level composes for (--level-number).</summary>
    public int? LevelNumber { get; init; }

    /// <summary>Write a start-view screenshot of every level and a contact sheet here, then exit (--preview-levels).</summary>
    public string? PreviewLevelsDirectory { get; init; }

    /// <summary>The render benchmark (--render-bench): every frame steps the fixed 1/60 s, so each run draws the same frames.</summary>
    public bool RenderBench { get; init; }

    /// <summary>The first-level stutter measure (--first-level-bench): the level's first 10 s cold, then again warm.</summary>
    public bool FirstLevelBench { get; init; }

    /// <summary>The crowds benchmark (--crowds-bench): the render benchmark over every crowd size of <see cref="CrowdBenchSizes.Sizes"/>.</summary>
    public bool CrowdsBench { get; init; }

    /// <summary>The render benchmark's crowd (--crowd N): position 0 with N guys against 0.6 N enemies; null plays the level as it is.</summary>
    public int? Crowd { get; init; }

    /// <summary>A fixed render scale for the 3D scene (--render-scale), instead of the dynamic one; null lets it follow the frame time.</summary>
    public float? RenderScale { get; init; }

    /// <summary>The render quality for this run (--quality), over the stored setting; null keeps the setting.</summary>
    public RenderQuality? Quality { get; init; }

    /// <summary>Open borderless fullscreen this run, over the stored setting (--fullscreen).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Write the game's icon as a PNG here and exit (--write-icon).</summary>
    public string? WriteIconPath { get; init; }

    /// <summary>Rewrite the catalogue's bot lists and exit (--generate-bots).</summary>
    public GenerateBotsRequest? GenerateBots { get; init; }
}
