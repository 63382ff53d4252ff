using System.Numerics;
using Furrow.Game.Boot;
using Furrow.Platform;
using Furrow.Platform.Audio;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Input;
using Furrow.Platform.Scenes.Serialization;
using Furrow.Platform.Services;
using Furrow.Platform.Storage;

namespace Furrow.Testing;

/// <summary>
/// A world wired with the test back-ends: recorders for sound, haptics, analytics and app events,
/// in-memory preferences, a captured log and a scripted finger. Frames are a fixed 1/60 s.
/// A component hook that throws fails the next step, so errors never pass silently.
/// </summary>
public sealed class WorldHarness : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private int _errorsSeen;

    public WorldHarness(int seed = 1, int width = 1280, int height = 720, string? contentRoot = null)
    {
        GameBoot.RegisterContent();
        World = new World(seed);
        World.Screen.Resize(width, height);
        Log = new MemoryLogSink();
        World.Log.AddSink(Log);
        var services = ServicesSetup.UseRecorders(World);
        Haptics = services.Haptics;
        Analytics = services.Analytics;
        AppEvents = services.AppEvents;
        Preferences = services.Preferences;
        Sounds = new RecordingAudioBackend(World.Clock);
        World.Services.Set<IAudioBackend>(Sounds);
        Finger = new ScriptedFinger(World.Input);
        if (contentRoot is not null)
        {
            World.Content = new ContentLibrary(World, contentRoot);
        }
    }

    public World World { get; }

    public MemoryLogSink Log { get; }

    public RecordingAudioBackend Sounds { get; }

    public RecordingHaptics Haptics { get; }

    public RecordingAnalytics Analytics { get; }

    public RecordingAppEvents AppEvents { get; }

    public Preferences Preferences { get; }

    public ScriptedFinger Finger { get; }

    /// <summary>Set false in a test that provokes errors on purpose.</summary>
    public bool FailOnErrors { get; set; } = true;

    public long Frame => World.Clock.FrameCount;

    public double Time => World.Clock.Time;

    /// <summary>Steps <paramref name="frames"/> frames of 1/60 s.</summary>
    public WorldHarness Step(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameSeconds);
            ThrowOnNewErrors();
        }
        return this;
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public WorldHarness StepSeconds(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        var end = World.Clock.UnscaledTime + seconds - 1e-6;
        while (World.Clock.UnscaledTime < end)
        {
            Step();
        }
        return this;
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 60 * 60, string? what = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }
            Step();
        }
        if (condition())
        {
            return maxFrames;
        }
        throw new TimeoutException($"Condition {what ?? "given"} did not hold within {maxFrames} frames (frame {Frame}).");
    }

    /// <summary>Steps until the scripted finger has played its whole plan.</summary>
    public WorldHarness RunFinger(int maxFrames = 60 * 60)
    {
        RunUntil(() => Finger.IsIdle, maxFrames, "finger plan done");
        return this;
    }

    /// <summary>Screen pixel of a world point through the main camera (for finger scripts).</summary>
    public Vector2 ScreenOf(Vector3 worldPoint)
    {
        var camera = Furrow.Platform.Rendering.Camera.GetMain(World)
            ?? throw new InvalidOperationException("The world has no main camera to project through.");
        var p = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X, p.Y);
    }

    public void Dispose()
    {
        foreach (var scene in World.Scenes.ToArray())
        {
            World.UnloadScene(scene);
        }
    }

    private void ThrowOnNewErrors()
    {
        if (World.ErrorCount == _errorsSeen)
        {
            return;
        }
        _errorsSeen = World.ErrorCount;
        if (FailOnErrors)
        {
            var last = Log.Entries.LastOrDefault(e => e.Level == LogLevel.Error).Message;
            throw new InvalidOperationException($"A game callback failed at frame {Frame}: {last}");
        }
    }
}
