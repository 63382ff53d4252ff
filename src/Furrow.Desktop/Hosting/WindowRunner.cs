using Furrow.Desktop.Input;
using Furrow.Desktop.Options;
using Furrow.Desktop.Rendering;
using Furrow.Platform.Storage;
using Raylib_cs;

namespace Furrow.Desktop.Hosting;

/// <summary>
/// The raylib window: resizable, edges smoothed by the renderer at the chosen quality, 60 frames per second unless uncapped. Each frame the window
/// size goes to the world's screen and the mouse and keys to its input, the world steps by the real
/// frame time (at most 0.1 s, so a stall does not become a jump), the haptic shake advances, and the
/// scene and overlay are drawn. With --frames the last frame is saved (--screenshot) and the loop ends.
/// </summary>
internal sealed class WindowRunner
{
    private const float MaxFrameSeconds = 0.1f;

    private readonly GameHost _host;
    private readonly DesktopOptions _options;
    private readonly TextWriter _output;
    private readonly TextWriter _error;

    public WindowRunner(GameHost host, DesktopOptions options, TextWriter output, TextWriter error)
    {
        _host = host;
        _options = options;
        _output = output;
        _error = error;
    }

    public int Run()
    {
        var world = _host.World;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A recorded or replayed run keeps the size its fingers were aimed on.
        // No multisampling: it would be fixed at window creation, and the renderer smooths edges itself so the
        // quality setting can switch it while playing.
        Raylib.SetConfigFlags(_host.HoldsScreen ? 0 : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_host.StartWindow.Width, _host.StartWindow.Height, "Furrow");
        if (!Raylib.IsWindowReady())
        {
            _error.WriteLine("error: the window could not be created (an OpenGL 3.3 display is needed).");
            return 2;
        }
        WindowIcon.Apply();
        long frame = 0;
        X11Watch.Install(() => _host.EndAfterDisplayLost(frame, connectionLost: true), () => _host.EndAfterDisplayLost(frame, connectionLost: false));
        try
        {
            return Loop(ref frame);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private int Loop(ref long frame)
    {
        var world = _host.World;
        Raylib.SetWindowMinSize(WindowSize.MinWidth, WindowSize.MinHeight);
        // Escape edits text fields; closing is the window's own button.
        Raylib.SetExitKey(KeyboardKey.Null);
        var targetFps = _options.Uncapped ? 0 : world.Clock.TargetFrameRate;
        // The cap is kept here, not by raylib: its wait would hide how long a frame's work took, which the
        // dynamic render scale follows.
        Raylib.SetTargetFPS(0);

        using var scene = new SceneRenderer();
        using var smoothing = new EdgeSmoothing();
        using var fonts = new FontSet(world.Log);
        var overlay = new OverlayPainter(new TextPainter(fonts));
        // Screenshot runs draw the same picture every time: at full scale, unless --render-scale says otherwise.
        var resolution = new DynamicResolution
        {
            Fixed = _options.RenderScale ?? (_options.ScreenshotPath is not null ? 1f : null),
        };
        resolution.StartFor(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var composer = new FrameComposer(scene, smoothing, overlay, resolution);
        using var audio = AudioSetup.Create(world, _options.Mute);
        var input = new RaylibInputFeed();
        // Tool runs (recorded, replayed, driven or counted in frames) leave the stored window size alone.
        var rememberSize = !_host.HoldsScreen && !_host.ToolDrivesInput && _options.Frames is null;
        var sizeVersion = world.Screen.Version;
        double? sizeChangedAt = null;
        // A recorded or replayed run keeps its size, so it neither switches nor follows the stored choice.
        var fullscreen = _host.HoldsScreen ? null : new FullscreenSwitch(_host.StartWindow);
        if (_options.Fullscreen)
        {
            world.Screen.WantsFullscreen = true;
        }

        var startTime = Raylib.GetTime();
        var screenshotSaved = false;
        // Kept only when it is reported: a play session would otherwise grow the list for as long as it runs.
        var stats = _options.FpsReport ? new FrameStats() : null;
        var firstLevel = _options.FirstLevelBench ? new FirstLevelBench(_host, _output) : null;
        var frameStart = startTime;
        while (!Raylib.WindowShouldClose() && !world.Screen.CloseRequested && !X11Watch.WindowLost && !_host.StopRequested)
        {
            // The game may ask for another frame rate at any time.
            if (!_options.Uncapped)
            {
                targetFps = world.Clock.TargetFrameRate;
            }
            // Last frame's F11 or Alt+Enter (the keys are read with the input, below).
            if (fullscreen is not null)
            {
                if (input.FullscreenAsked)
                {
                    FullscreenSwitch.Toggle(world);
                }
                fullscreen.Follow(world.Screen.WantsFullscreen);
            }
            var width = Math.Max(1, Raylib.GetScreenWidth());
            var height = Math.Max(1, Raylib.GetScreenHeight());
            // A replay aims on the recorded screen whatever size the window manager gave.
            if (_options.Replay is null)
            {
                world.Screen.Resize(width, height);
            }
            // A size the player has settled on for a second is kept at once, not only at a clean exit.
            if (rememberSize && world.Screen.Version != sizeVersion)
            {
                sizeVersion = world.Screen.Version;
                sizeChangedAt = Raylib.GetTime();
            }
            // The desktop's size is not the player's window size: while fullscreen the windowed one is kept.
            if (rememberSize && sizeChangedAt is { } changed && Raylib.GetTime() - changed >= 1.0)
            {
                sizeChangedAt = null;
                WindowSizeMemory.Save(world.Services.Find<Preferences>(), fullscreen?.WindowedSize ?? new WindowSize(world.Screen.Width, world.Screen.Height));
            }
            // A tool-driven run plays on whatever the window manager does with the focus.
            world.Screen.SetFocused(_host.ToolDrivesInput || _options.Frames is not null || Raylib.IsWindowFocused());
            // While autoplay or a replay drives the finger the mouse is ignored; a recording takes the mouse only.
            if (!_host.ToolDrivesInput)
            {
                input.Feed(world.Input, keys: !_host.HoldsScreen);
            }
            // The first frame has no real duration yet: step it by the fixed frame. A replay steps by its recorded frames.
            var dt = _host.FrameSeconds(frame == 0 || _options.RenderBench || _options.FirstLevelBench ? GameHost.FixedStep : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameSeconds));
            var allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            var stepStart = Raylib.GetTime();
            world.Step(dt);
            _host.AfterStep();
            // After the first step, which loads the stored settings, so the command line has the last word.
            if (frame == 0 && _options.Quality is { } quality)
            {
                world.RenderSettings.Quality = quality;
            }
            audio.Update();
            var stepEnd = Raylib.GetTime();

            Raylib.BeginDrawing();
            composer.Draw(world, width, height);
            Rlgl.DrawRenderBatchActive();
            var submitEnd = Raylib.GetTime();
            frame++;
            var last = _options.Frames is { } n && frame >= n;
            if (last && _options.ScreenshotPath is { } path)
            {
                screenshotSaved = SaveScreenshot(path);
            }
            Raylib.EndDrawing();
            X11Watch.EndFrame();
            var workEnd = Raylib.GetTime();
            composer.FrameDone(world, (workEnd - frameStart) * 1000.0);
            if (targetFps > 0 && 1.0 / targetFps - (workEnd - frameStart) is > 0 and var rest)
            {
                Raylib.WaitTime(rest);
            }
            var frameEnd = Raylib.GetTime();
            // The first frame loads the level's meshes: it is not what a player's frame costs.
            if (frame > 1)
            {
                stats?.Add((frameEnd - frameStart) * 1000.0, (stepEnd - stepStart) * 1000.0, (submitEnd - stepEnd) * 1000.0, scene.DrawCalls, scene.Vertices,
                    GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart, composer.Scale);
            }
            firstLevel?.AfterFrame((frameEnd - frameStart) * 1000.0, (stepEnd - stepStart) * 1000.0, (submitEnd - stepEnd) * 1000.0, scene.DrawCalls, scene.Vertices);
            frameStart = frameEnd;
            if (last || firstLevel?.Done == true)
            {
                break;
            }
        }

        // The size the player left the window at opens the next start.
        if (rememberSize)
        {
            WindowSizeMemory.Save(world.Services.Find<Preferences>(), fullscreen?.WindowedSize ?? new WindowSize(world.Screen.Width, world.Screen.Height));
        }
        var seconds = Raylib.GetTime() - startTime;
        if (_options.FpsReport)
        {
            _output.WriteLine($"fps frames={frame} seconds={seconds:0.000} fps={(seconds > 0 ? frame / seconds : 0):0.0} uncapped={(_options.Uncapped ? "yes" : "no")} window={world.Screen.Width}x{world.Screen.Height}");
            _output.WriteLine(stats!.Line($"window={world.Screen.Width}x{world.Screen.Height}"));
            if (_options.Crowd is { } guys)
            {
                _output.WriteLine(stats.CrowdLine(guys, CrowdBenchSizes.EnemiesFor(guys), $"window={world.Screen.Width}x{world.Screen.Height}"));
            }
        }
        if (_host.StopRequested)
        {
            _host.LogStopSignal();
        }
        world.Log.Info(X11Watch.WindowLost
            ? $"The window was destroyed from outside after {frame} frames ({seconds:0.0} s)."
            : $"Window closed after {frame} frames ({seconds:0.0} s).");
        if (_options.ScreenshotPath is not null && !screenshotSaved)
        {
            _error.WriteLine($"error: the screenshot '{_options.ScreenshotPath}' was not saved" + (_options.Frames is { } f && frame < f ? $" (the window closed after {frame} of {f} frames)." : "."));
            return 1;
        }
        return _host.FinishRun();
    }

    // TakeScreenshot drops the folder of its path, so read the back buffer and export it ourselves.
    private bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var ok = Raylib.ExportImage(image, full);
            if (ok)
            {
                _host.World.Log.Info($"Screenshot saved to {full}.");
            }
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
