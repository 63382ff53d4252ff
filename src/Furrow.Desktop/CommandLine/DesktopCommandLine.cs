/*
 * Turns the command line into one DesktopOptions value and passes it to the caller's run function,
 * whose result becomes the exit code. Run declares the options, whose own parsers reject single
 * bad values while parsing, and stops there on any parse error. Otherwise the action builds the
 * options from the typed values, lets ReadGenerateBots, CheckCombination and LoadReplay examine
 * them in that order, and then fills in what the benchmark and screenshot modes imply. Those
 * helpers share one convention: null means all is well, and a string is the text to print after
 * "error: ".
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Furrow.Desktop.Demo;
using Furrow.Desktop.Hosting;
using Furrow.Desktop.Options;
using Furrow.Game.Tools;
using Furrow.Platform.Rendering;

namespace Furrow.Desktop.CommandLine;

/// <summary>
/// The program's options. Bad values and bad combinations print one "error:" line each and give exit
/// code 2 (usage errors), so scripts can tell them from a game that ran and failed (1).
/// </summary>
public static class DesktopCommandLine
{
    public const int UsageError = 2;

    /// <summary>The render benchmark's level: the catalogue's busiest on screen (the most fighters mid-fight).</summary>
    public const int RenderBenchLevel = 5;

    /// <summary>
    /// At the benchmark's fixed 1/60 s per frame this is 7.5 s of play. It applies when --frames is
    /// absent and no crowd option has already set a count.
    /// </summary>
    public const int RenderBenchFrames = 450;

    /// <summary>Frames of each crowd in the crowds benchmark: the walk along the route and the fight.</summary>
    public const int CrowdBenchFrames = 540;

    /// <summary>Parses <paramref name="args"/> and runs <paramref name="run"/> with the options; returns the exit code.</summary>
    public static int Run(string[] args, Func<DesktopOptions, int> run, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);

        // The options are kept in locals because the action below looks up each value by its
        // option object. The option types matter too: a nullable one stays null when it was not
        // typed, and the later checks and the ?? defaults rely on that to tell "left out" from
        // "given".
        var headless = new Option<bool>("--headless") { Description = "Run the simulation without a window (with --frames N, or --autoplay)." };
        // The lower bound of 1 means a frame count that reaches the game is at least one frame; 0
        // and negative counts are refused while parsing. Left out, the value stays null and the
        // action may fill it with 450, 540 or 60, depending on the mode.
        var frames = new Option<int?>("--frames")
        {
            Description = "Run N frames, then exit (after saving --screenshot).",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--frames", 1, 10_000_000),
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame to FILE and exit (60 frames unless --frames says otherwise).", HelpName = "FILE" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for preferences, analytics and the log (default: FURROW_DATA_DIR, else $XDG_DATA_HOME/furrow, else ~/.local/share/furrow).", HelpName = "DIR" };
        // The default factory makes an untyped seed 1, and the parse result marks that value as
        // implicit, which is how LoadReplay tells it from a typed "--seed 1". The "?? 1" in the
        // parser is there for the non-nullable type: when ParseInt returns null it has already
        // added an error, so that 1 never reaches the game.
        var seed = new Option<int>("--seed")
        {
            Description = "Seed of the game's random numbers.",
            HelpName = "N",
            DefaultValueFactory = _ => 1,
            CustomParser = r => ParseInt(r, "--seed", int.MinValue, int.MaxValue) ?? 1,
        };
        var window = new Option<WindowSize>("--window")
        {
            // No default in the help: without the option the window opens at the size it was last left at.
            Description = "Window size in pixels, WIDTHxHEIGHT; without it the window opens at the size it was last left at (1280x720 the first time).",
            HelpName = "WxH",
            CustomParser = r =>
            {
                // An option without a value token reads as an empty string, so it goes through the
                // same error message as any other bad value instead of failing on the index.
                var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
                if (WindowSize.TryParse(token, out var size, out var message))
                {
                    return size;
                }
                r.AddError(message);
                // A value has to be returned because WindowSize is not nullable here. The error
                // added above makes Run stop before the action, so this size is not used.
                return WindowSize.Default;
            },
        };
        var mute = new Option<bool>("--mute") { Description = "No sound." };
        var verbose = new Option<bool>("--verbose") { Description = "Also print the log on the console." };
        // Positions count from 0, so 0 is a real choice and differs from null, which means no
        // level was typed. The upper bound only catches absurd numbers; whether the catalogue has
        // such a position is not checked here.
        var level = new Option<int?>("--level")
        {
            Description = "Start at level N.",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--level", 0, 100_000),
        };
        var autoplay = new Option<bool>("--autoplay") { Description = "The level's designed route drives the finger; with --headless, print the result line and exit 0 on a win, 1 otherwise." };
        var record = new Option<string?>("--record") { Description = "Write every finger event of the run, with the seed, level and window size, to FILE (JSON) at exit.", HelpName = "FILE" };
        var replay = new Option<string?>("--replay")
        {
            Description = "Play a recorded run back exactly, with its seed, level and window size; the mouse and keys are ignored. With --headless, print the result line.",
            HelpName = "FILE",
        };
        var uncapped = new Option<bool>("--uncapped") { Description = "Do not cap the frame rate at 60 (to measure the renderer)." };
        var fpsReport = new Option<bool>("--fps-report") { Description = "Print the measured frame rate on exit." };
        var renderBench = new Option<bool>("--render-bench")
        {
            Description = $"Measure the renderer: play level N (default {RenderBenchLevel}) by itself in the window, uncapped, {RenderBenchFrames} frames (or --frames) of 1/60 s each, and print the frame times, draw calls and vertices.",
        };
        var renderScale = new Option<float?>("--render-scale")
        {
            Description = "Draw the 3D scene at this share of the window's size (0.25 to 1) for the whole run, instead of the dynamic scale; the interface keeps the window's size. For measuring and screenshots.",
            HelpName = "S",
            CustomParser = r =>
            {
                var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
                // The range test is written as a negated "inside" test on purpose. float.TryParse
                // accepts "NaN", and NaN fails both comparisons, so the negation rejects it, while
                // "value < 0.25f || value > 1f" would let it through. The invariant culture makes
                // "0.5" mean the same on a machine whose decimal sign is a comma.
                if (!float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !(value >= 0.25f && value <= 1f))
                {
                    r.AddError($"--render-scale must be a number from 0.25 to 1, got '{token}'.");
                    return null;
                }
                return value;
            },
        };
        var crowdsBench = new Option<bool>("--crowds-bench")
        {
            Description = $"Measure big crowds: play catalogue position 0 with N guys against 0.6 N enemies, for N = {string.Join(", ", CrowdBenchSizes.Sizes)}, each as the render benchmark plays ({CrowdBenchFrames} frames, or --frames), and print one line per N.",
        };
        var crowd = new Option<int?>("--crowd")
        {
            Description = "With --render-bench: play catalogue position 0 with N guys against 0.6 N enemies, and print the crowds line too.",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--crowd", 1, CrowdBenchSizes.MaxGuys),
        };
        var quality = new Option<RenderQuality?>("--quality")
        {
            Description = "Draw at this quality for this run (low or high), whatever the settings say; for measuring the renderer.",
            HelpName = "low|high",
            CustomParser = r =>
            {
                var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
                // The match is exact and case-sensitive: "high" is accepted, "High" is an error.
                // Null is returned on failure, but it is the added error that stops the run, since
                // null by itself means the option was not typed.
                switch (token)
                {
                    case "low":
                        return RenderQuality.Low;
                    case "high":
                        return RenderQuality.High;
                    default:
                        r.AddError($"--quality must be low or high, got '{token}'.");
                        return null;
                }
            },
        };
        var stroke = new Option<bool>("--stroke") { Description = "With --demo dig: dig a scripted stroke across the field first." };
        var demo = new Option<string?>("--demo")
        {
            Description = "Run a demo scene instead of the game: " + string.Join(", ", DemoScenes.Names) + ".",
            HelpName = "NAME",
            CustomParser = r =>
            {
                var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
                // The scene table decides which names are valid, and the error text lists the
                // names from the same class, so a new scene needs no change here. The option keeps
                // the name itself, not the scene it maps to.
                if (DemoScenes.SceneOf(token) is null)
                {
                    r.AddError($"--demo must be one of {string.Join(", ", DemoScenes.Names)}, got '{token}'.");
                    return null;
                }
                return token;
            },
        };
        var showOutcome = new Option<string?>("--show-outcome")
        {
            Description = "For screenshots of the result screens: end the run as won or lost once the level has loaded.",
            HelpName = "win|fail",
            CustomParser = r =>
            {
                var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
                if (token is not ("win" or "fail"))
                {
                    r.AddError($"--show-outcome must be win or fail, got '{token}'.");
                    return null;
                }
                return token;
            },
        };

        var content = new Option<string?>("--content") { Description = "Read scenes and prefabs from DIR (for example the source tree's content/), so an edit shows at the next start without a rebuild.", HelpName = "DIR" };
        var checkLevels = new Option<bool>("--check-levels") { Description = "Load every catalogue level headless, play its designed route (must win with three stars within par), its trap routes (must lose) and the human model's runs of the route (aims off, slow and fast drags, several strokes, a short first stroke, a first stroke to a shut door; all must win, most with three stars); --level N checks one position; one line per level and a summary; exit 0 only if all pass." };
        var previewLevels = new Option<string?>("--preview-levels") { Description = "Write a start-view screenshot of every level and a contact sheet levels.png to DIR (needs a display), then exit.", HelpName = "DIR" };

        var levelFile = new Option<string?>("--level-file") { Description = "With --check-levels: check this generated level file (written by --generate-level) at the catalogue position of its scene, with the par in its header, in a copy of the content; nothing is changed.", HelpName = "FILE" };
        // The full int range is allowed, so 0 and negative seeds are valid. Code that asks whether
        // a level is to be generated must therefore test for null, not for a particular number.
        var generateLevel = new Option<int?>("--generate-level")
        {
            Description = "Level design: generate the level of seed SEED (a composition of the level blocks kept only when the level check passes it, else the next candidate), write it to --out FILE as a level scene with its catalogue entry (par, bots) in its header; then exit.",
            HelpName = "SEED",
            CustomParser = r => ParseInt(r, "--generate-level", int.MinValue, int.MaxValue),
        };
        var outPath = new Option<string?>("--out") { Description = "With --generate-level: the level file to write.", HelpName = "FILE" };
        var levelNumber = new Option<int?>("--level-number")
        {
            Description = "With --generate-level: the level number whose difficulty and theme band to compose for (1 or more; default 1).",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--level-number", 1, 100_000),
        };
        var generateBots = new Option<string?>("--generate-bots")
        {
            Description = "Level design: give catalogue entries bots named from the names text NAMES ({\"Names\": [...]}), with --min-time, --max-time and --count (and --entries), rewriting content/scenes/Game.json (or --content DIR's) in place; then exit.",
            HelpName = "NAMES",
        };
        // The two times stay text at this stage because a number may carry a unit suffix, such as
        // 12.5, 0.8x or 1.05r. ReadGenerateBots parses them together, as they have to be compared
        // with each other.
        var minTime = new Option<string?>("--min-time") { Description = "With --generate-bots: the fastest bot time, in seconds (12.5), times the entry's par (0.8x) or times its designed route's measured time (1.05r, at least 1r).", HelpName = "T" };
        var maxTime = new Option<string?>("--max-time") { Description = "With --generate-bots: the slowest bot time, in seconds, times the entry's par (3x) or times its designed route's time (2.2r).", HelpName = "T" };
        // Read with the rest of the request, so a bad count is one error line like every other bad input of it.
        var botCount = new Option<string?>("--count") { Description = "With --generate-bots: bots per entry, 1 or more (at most the number of different names).", HelpName = "N" };
        var botEntries = new Option<string?>("--entries") { Description = "With --generate-bots: the catalogue positions to rewrite: all (default), N or N-M.", HelpName = "RANGE" };
        var showScreen = new Option<string?>("--show-screen")
        {
            Description = "For screenshots of the menus: open the pause card, the settings, the level select, the shop or the stuck hint once the level has loaded.",
            HelpName = "pause|settings|levels|shop|stuck",
            CustomParser = r =>
            {
                var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
                if (token is not ("pause" or "settings" or "levels" or "shop" or "stuck"))
                {
                    r.AddError($"--show-screen must be pause, settings, levels, shop or stuck, got '{token}'.");
                    return null;
                }
                return token;
            },
        };

        var firstLevelBench = new Option<bool>("--first-level-bench")
        {
            Description = "Measure first-level stutter: play the level (default 0) by itself in the window, uncapped, in fixed 1/60 s steps, for its first 10 s in this fresh process (cold) and again after reloading it (warm), and print both passes' frame times.",
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open borderless fullscreen at the desktop's size this run, whatever the settings say (F11 or Alt+Enter switches while playing)." };
        var writeIcon = new Option<string?>("--write-icon") { Description = "Write the game's icon as a PNG to FILE (for a launcher), then exit.", HelpName = "FILE" };

        // Declaring an option does not make it known to the parser. It must be listed here or
        // added to root.Options below, or typing it is reported as an unrecognized argument.
        var root = new RootCommand("Furrow: dig trenches and lead your crowd to victory.")
        {
            headless, frames, screenshot, dataDir, seed, window, mute, verbose, level, autoplay, record, replay, uncapped, fpsReport, demo, showOutcome, stroke, showScreen,
            content, checkLevels, previewLevels,
            generateBots, minTime, maxTime, botCount, botEntries,
            levelFile, generateLevel, outPath, levelNumber,
        };
        root.Options.Add(renderBench);
        root.Options.Add(quality);
        root.Options.Add(firstLevelBench);
        root.Options.Add(fullscreen);
        root.Options.Add(writeIcon);
        root.Options.Add(crowdsBench);
        root.Options.Add(crowd);
        root.Options.Add(renderScale);

        var exitCode = 0;
        // The action runs from Invoke, after Run has dealt with parse errors, so each value read
        // here has passed its own parser. A request for --help is answered by the library and does
        // not reach this code.
        root.SetAction(result =>
        {
            // For the window, GetResult gives null or an implicit result when the option was not
            // typed, so WindowGiven separates "--window 1280x720" from no option at all even if
            // the sizes are equal. ShowOutcome becomes three-valued: "win" is true, "fail" is
            // false, and null means the run is left to end by itself.
            var options = new DesktopOptions
            {
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames),
                ScreenshotPath = result.GetValue(screenshot),
                DataDirectory = result.GetValue(dataDir),
                Seed = result.GetValue(seed),
                Window = result.GetResult(window) is { Implicit: false } ? result.GetValue(window) : WindowSize.Default,
                WindowGiven = result.GetResult(window) is { Implicit: false },
                Mute = result.GetValue(mute),
                Verbose = result.GetValue(verbose),
                Level = result.GetValue(level),
                Autoplay = result.GetValue(autoplay),
                RecordPath = result.GetValue(record),
                ReplayPath = result.GetValue(replay),
                Uncapped = result.GetValue(uncapped),
                FpsReport = result.GetValue(fpsReport),
                Demo = result.GetValue(demo),
                Stroke = result.GetValue(stroke),
                ShowOutcome = result.GetValue(showOutcome) switch { "win" => true, "fail" => false, _ => null },
                ShowScreen = result.GetValue(showScreen),
                ContentDirectory = result.GetValue(content),
                CheckLevels = result.GetValue(checkLevels),
                LevelFile = result.GetValue(levelFile),
                GenerateLevelSeed = result.GetValue(generateLevel),
                OutPath = result.GetValue(outPath),
                LevelNumber = result.GetValue(levelNumber),
                PreviewLevelsDirectory = result.GetValue(previewLevels),
                RenderBench = result.GetValue(renderBench),
                Quality = result.GetValue(quality),
                FirstLevelBench = result.GetValue(firstLevelBench),
                Fullscreen = result.GetValue(fullscreen),
                WriteIconPath = result.GetValue(writeIcon),
                CrowdsBench = result.GetValue(crowdsBench),
                Crowd = result.GetValue(crowd),
                RenderScale = result.GetValue(renderScale),
            };
            // This comes before CheckCombination because it stores the finished request in the
            // options. The modes that compare the whole options value, such as --write-icon, then
            // see the request and refuse the mixture.
            var botsProblem = ReadGenerateBots(ref options, result.GetValue(generateBots), result.GetValue(minTime), result.GetValue(maxTime), result.GetValue(botCount), result.GetValue(botEntries));
            if (botsProblem is not null)
            {
                error.WriteLine("error: " + botsProblem);
                exitCode = UsageError;
                return exitCode;
            }
            // The rules must see the options as they were typed, so this has to stay ahead of the
            // mode defaults below. Were --crowds-bench to set its Level to 0 first, the rule that
            // it cannot be combined with --level would refuse every crowds run.
            var problem = CheckCombination(options);
            if (problem is not null)
            {
                error.WriteLine("error: " + problem);
                exitCode = UsageError;
                return exitCode;
            }
            if (options.ReplayPath is not null)
            {
                // The replay is read after the combination check, which has already refused a
                // blank path. The delegate answers whether an option was really typed, so that a
                // default value is not mistaken for a conflict with the recording.
                var replayProblem = LoadReplay(ref options, given: o => result.GetResult(o) is { Implicit: false }, seed, level, window);
                if (replayProblem is not null)
                {
                    error.WriteLine("error: " + replayProblem);
                    exitCode = UsageError;
                    return exitCode;
                }
            }
            if (options.FirstLevelBench)
            {
                // The level plays itself, so the finger is driven by the designed route and the
                // frame cap is off. A typed --level is kept; otherwise the level is 0.
                options = options with { Uncapped = true, Autoplay = true, Level = options.Level ?? 0 };
            }
            if (options.CrowdsBench || options.Crowd is not null)
            {
                // This step must come before the render benchmark's, because it switches that mode
                // on and fills the same fields first. With "--crowds-bench" alone, Frames becomes
                // 540 and Level 0, and the ?? operators in the next step then keep them instead of
                // putting in 450 and 5. A typed "--frames 300" survives both steps.
                options = options with { RenderBench = true, Frames = options.Frames ?? CrowdBenchFrames, Level = 0 };
            }
            if (options.RenderBench)
            {
                // Reached for a typed --render-bench and for the crowd modes alike. Frames and
                // Level are only filled if they are still null, so typed values and the crowd
                // values win over the benchmark's own.
                options = options with { Uncapped = true, FpsReport = true, Autoplay = true, Frames = options.Frames ?? RenderBenchFrames, Level = options.Level ?? RenderBenchLevel };
            }
            if (options.ScreenshotPath is not null && options.Frames is null)
            {
                // This is last so that a benchmark's frame count takes precedence: "--render-bench
                // --screenshot a.png" already has 450 frames here and keeps them, while
                // "--screenshot a.png" alone gets 60.
                options = options with { Frames = 60 };
            }
            exitCode = run(options);
            return exitCode;
        });

        var parsed = root.Parse(args);
        // Parsing has already run the custom parsers, so their AddError messages are in this list
        // next to the library's own, such as those for unknown options. Returning here is what
        // keeps the placeholder values of failed parsers away from the action.
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors)
            {
                error.WriteLine("error: " + e.Message);
            }
            error.WriteLine("Try 'Furrow --help' for the options.");
            return UsageError;
        }
        // With the library's exception handler off, an exception thrown by the run function
        // reaches the caller of Run instead of being turned into a message and an exit code by the
        // library. The given writers receive the library's own output, such as the help text.
        var code = parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        return code;
    }

    /// <summary>Takes the --generate-bots request into the options; its values alone make sense only together.</summary>
    private static string? ReadGenerateBots(ref DesktopOptions options, string? names, string? min, string? max, string? countText, string? entries)
    {
        // Here null means --count was not typed, and 0 stands for "typed but not yet parsed". The
        // text is parsed further down, so that a missing companion option is reported before a
        // malformed number.
        int? count = countText is null ? null : 0;
        if (names is null)
        {
            // Without --generate-bots its companions would have no effect, so any one of them is
            // an error. With none of them typed this is an ordinary run, and the options are left
            // as they are.
            return min is not null || max is not null || count is not null || entries is not null
                ? "--min-time, --max-time, --count and --entries belong to --generate-bots NAMES."
                : null;
        }
        // Null was handled above, so this catches a name that was typed but is empty or blank, as
        // in --generate-bots "".
        if (string.IsNullOrWhiteSpace(names))
        {
            return "--generate-bots needs the names text's file name.";
        }
        if (min is null || max is null || count is null)
        {
            return "--generate-bots needs --min-time, --max-time and --count.";
        }
        // A leading sign is accepted so that "-3" counts as a number and gets the range message
        // below, which is more helpful than being told it is not a whole number. Spaces, decimal
        // points and thousands separators are refused.
        if (!int.TryParse(countText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var bots))
        {
            return $"--count needs a whole number, got '{countText}'.";
        }
        // No bots at all would empty every leaderboard: at least one.
        if (bots is < 1 or > 10_000)
        {
            return $"--count must be between 1 and 10000, got {bots}.";
        }
        count = bots;
        // The || stops at the first failure, so problem holds the message for --min-time if that
        // one is bad, and the one for --max-time otherwise. Both times are set once this test is
        // passed.
        if (!BotTime.TryParse(min, "--min-time", out var minTime, out var problem)
            || !BotTime.TryParse(max, "--max-time", out var maxTime, out problem))
        {
            return problem;
        }
        // Two times can only be compared when they share a unit. "3x" with "0.8x" is refused here,
        // but "12.5" with "3x" passes, since the second depends on the par of each entry. Equal
        // times are allowed.
        if (minTime.Unit == maxTime.Unit && minTime.Value > maxTime.Value)
        {
            return $"--min-time {min} is above --max-time {max}.";
        }
        var range = BotEntryRange.All;
        if (entries is not null && !BotEntryRange.TryParse(entries, out range, out problem))
        {
            return problem;
        }
        // The options tested below choose another kind of run, which could not take place because
        // this mode rewrites the catalogue and exits. The test comes after the values are parsed,
        // so a malformed value is reported before a bad combination.
        var o = options;
        if (o.Headless || o.Frames is not null || o.ScreenshotPath is not null || o.Level is not null || o.Autoplay || o.RecordPath is not null
            || o.ReplayPath is not null || o.Demo is not null || o.ShowOutcome is not null || o.CheckLevels || o.PreviewLevelsDirectory is not null)
        {
            return "--generate-bots rewrites the catalogue and exits; it takes only --min-time, --max-time, --count, --entries, --content, --seed and --verbose.";
        }
        // The caller's options are replaced only here, once every value has been accepted. On each
        // earlier return they are unchanged.
        options = options with { GenerateBots = new GenerateBotsRequest(names, minTime, maxTime, count.Value, range) };
        return null;
    }

    /// <summary>
    /// Returns the message of the first rule that the typed options break, or null if none is
    /// broken. The order of the rules therefore decides which message the user sees, and later
    /// rules rely on earlier ones having passed. It also checks file and folder names here, before
    /// a run starts, and it does not change the options.
    /// </summary>
    private static string? CheckCombination(DesktopOptions o)
    {
        // The pattern matches any non-null string, so an empty name is reported as a bad file name
        // instead of being treated as if the option were absent.
        if (o.WriteIconPath is { } icon)
        {
            if (string.IsNullOrWhiteSpace(icon) || !icon.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                return $"--write-icon '{icon}': the icon is written as PNG, so the file name must end in .png.";
            }
            // A bare "icon.png" has an empty directory part, so the path is made absolute first
            // and the folder checked is then the current one.
            var iconFolder = Path.GetDirectoryName(Path.GetFullPath(icon));
            if (!string.IsNullOrEmpty(iconFolder) && !Directory.Exists(iconFolder))
            {
                return $"--write-icon '{icon}': the folder '{iconFolder}' does not exist.";
            }
            // Compares by value with a fresh options object that holds just what this mode
            // accepts, so a property added to DesktopOptions later is refused here without an
            // edit. In return, the defaults of DesktopOptions must equal what the action produces
            // when nothing is typed, the seed included; a mismatch would make this reject every
            // --write-icon run.
            if (o != new DesktopOptions { WriteIconPath = icon, Verbose = o.Verbose })
            {
                return "--write-icon writes the icon and exits; it takes no other option.";
            }
        }
        // A recording stores a window size and a replay takes its size from the file, whereas
        // fullscreen takes the desktop's size, so the two cannot both be obeyed.
        if (o.Fullscreen && (o.Headless || o.ReplayPath is not null || o.RecordPath is not null))
        {
            return "--fullscreen covers the desktop; it cannot be combined with --headless, --record or --replay.";
        }
        if (o.Quality is not null && o.Headless)
        {
            return "--quality is how the window draws; it cannot be combined with --headless.";
        }
        if (o.RenderScale is not null && o.Headless)
        {
            return "--render-scale is how the window draws; it cannot be combined with --headless.";
        }
        // The folder is checked before the modes below, so a bad --content is reported ahead of
        // their own rules. FindProblem gives null when it has nothing to report.
        if (o.ContentDirectory is not null && ContentFolder.FindProblem(o.ContentDirectory) is { } contentProblem)
        {
            return contentProblem;
        }
        if (o.GenerateLevelSeed is not null)
        {
            if (string.IsNullOrWhiteSpace(o.OutPath))
            {
                return "--generate-level SEED writes a level file: give --out FILE.";
            }
            // The same comparison as for --write-icon, with a longer list of accepted options.
            // Each one must be copied into the fresh object, or typing it would count as a
            // difference; an option newly allowed for this mode has to be added both here and in
            // the message.
            if (o != new DesktopOptions { GenerateLevelSeed = o.GenerateLevelSeed, OutPath = o.OutPath, LevelNumber = o.LevelNumber, ContentDirectory = o.ContentDirectory, Verbose = o.Verbose })
            {
                return "--generate-level writes a level and exits; it takes only --out, --level-number, --content and --verbose.";
            }
        }
        else if (o.OutPath is not null || o.LevelNumber is not null)
        {
            return "--out and --level-number go with --generate-level SEED.";
        }
        if (o.LevelFile is not null && (!o.CheckLevels || o.Level is not null))
        {
            return "--level-file FILE goes with --check-levels (the file's scene names its position; leave --level out).";
        }
        if (o.CheckLevels || o.PreviewLevelsDirectory is not null)
        {
            var name = o.CheckLevels ? "--check-levels" : "--preview-levels";
            if (o.CheckLevels && o.PreviewLevelsDirectory is not null)
            {
                return "--check-levels and --preview-levels are two runs; give one of them.";
            }
            // --level is the one difference between the two modes: the level check may be narrowed
            // to a single position, while the previews cover every level and refuse it.
            if (o.Headless || o.Frames is not null || o.ScreenshotPath is not null || (o.Level is not null && !o.CheckLevels) || o.Autoplay
                || o.RecordPath is not null || o.ReplayPath is not null || o.Demo is not null || o.ShowOutcome is not null)
            {
                return o.CheckLevels
                    ? "--check-levels plays the levels itself; it takes only --level (one catalogue position), --content, --seed, --window and --verbose."
                    : $"{name} plays every level itself; it takes only --content, --seed, --window and --verbose.";
            }
            if (o.PreviewLevelsDirectory is { } dir)
            {
                if (string.IsNullOrWhiteSpace(dir))
                {
                    return "--preview-levels needs a folder name.";
                }
                // A folder that does not exist passes; what is refused is a name that already
                // belongs to a file.
                if (File.Exists(dir))
                {
                    return $"--preview-levels '{dir}' is a file, not a folder.";
                }
            }
        }
        // --frames is refused here, unlike in the render benchmark, because this mode decides for
        // itself how long it measures.
        if (o.FirstLevelBench && (o.RenderBench || o.Headless || o.Frames is not null || o.Demo is not null || o.ReplayPath is not null || o.RecordPath is not null || o.ShowOutcome is not null || o.ScreenshotPath is not null))
        {
            return "--first-level-bench plays the level by itself in the window for as long as it measures; it cannot be combined with --render-bench, --headless, --frames, --screenshot, --demo, --record, --replay or --show-outcome.";
        }
        // --frames, --level and --screenshot are missing from this list because the benchmark
        // accepts them. RenderBench is still as typed at this point, so a plain --crowds-bench is
        // not covered and has its own list below.
        if (o.RenderBench && (o.Headless || o.Demo is not null || o.ReplayPath is not null || o.RecordPath is not null || o.ShowOutcome is not null || o.CheckLevels || o.PreviewLevelsDirectory is not null))
        {
            return "--render-bench plays a level by itself in the window; it cannot be combined with --headless, --demo, --record, --replay, --show-outcome, --check-levels or --preview-levels.";
        }
        // --crowds-bench does not count as --render-bench yet, because the action switches that on
        // after this check. So "--crowds-bench --crowd 20" is answered here, and the rule further
        // down about giving one of the two is reached when --render-bench is typed as well.
        if (o.Crowd is not null && !o.RenderBench)
        {
            return "--crowd N is the crowd of the render benchmark; give it with --render-bench (or use --crowds-bench for every size).";
        }
        // The action sets Level to 0 for both crowd modes, so a typed level would be dropped
        // without a word if it were not refused here.
        if ((o.CrowdsBench || o.Crowd is not null) && o.Level is not null)
        {
            return "--crowds-bench and --crowd play catalogue position 0 with the crowd raised; they cannot be combined with --level.";
        }
        if (o.CrowdsBench && (o.ScreenshotPath is not null || o.Headless || o.Demo is not null || o.ReplayPath is not null || o.RecordPath is not null || o.ShowOutcome is not null || o.CheckLevels || o.PreviewLevelsDirectory is not null))
        {
            return "--crowds-bench plays every crowd size by itself in the window; it cannot be combined with --headless, --screenshot, --demo, --record, --replay, --show-outcome, --check-levels or --preview-levels.";
        }
        if (o.CrowdsBench && o.Crowd is not null)
        {
            return "--crowds-bench plays every crowd size; --crowd N plays one. Give one of them.";
        }
        if (o.Headless && o.ScreenshotPath is not null)
        {
            return "--screenshot needs a window; it cannot be combined with --headless.";
        }
        // Without a window there is nobody to close the game, so something must end the run: a
        // frame count, the outcome of the designed route, or the end of a replay.
        if (o.Headless && o.Frames is null && !o.Autoplay && o.ReplayPath is null)
        {
            return "--headless needs --frames N (or --autoplay, or --replay) to know when to stop.";
        }
        if (o.Autoplay && o.ReplayPath is not null)
        {
            return "--autoplay and --replay both drive the finger; use one of them.";
        }
        if (o.ShowOutcome is not null && (o.Autoplay || o.ReplayPath is not null || o.RecordPath is not null))
        {
            return "--show-outcome decides the run by itself; it cannot be combined with --autoplay, --record or --replay.";
        }
        if (o.ShowScreen is not null && (o.Autoplay || o.ReplayPath is not null || o.RecordPath is not null || o.Headless || o.Demo is not null))
        {
            return "--show-screen opens a menu for a screenshot; it cannot be combined with --headless, --demo, --autoplay, --record or --replay.";
        }
        // A missing demo is null, which also differs from "dig", so --stroke alone is refused too.
        // The name is written out here and must change along with the scene's name.
        if (o.Stroke && o.Demo != "dig")
        {
            return "--stroke plays the dig demo's scripted stroke; use it with --demo dig.";
        }
        if (o.Demo is not null && (o.ShowOutcome is not null || o.Level is not null || o.Autoplay || o.RecordPath is not null || o.ReplayPath is not null))
        {
            return "--demo runs a demo scene; --level, --autoplay, --record, --replay and --show-outcome belong to the game.";
        }
        // LoadReplay and the comparison with --record below both use this path without testing it
        // again, so a blank one has to be stopped here.
        if (o.ReplayPath is not null && string.IsNullOrWhiteSpace(o.ReplayPath))
        {
            return "--replay needs a file name.";
        }
        if (o.RecordPath is not null)
        {
            if (string.IsNullOrWhiteSpace(o.RecordPath))
            {
                return "--record needs a file name.";
            }
            // The recording is written at exit, so a bad path is caught now, before a whole run
            // has been played that could not be saved. The absolute path serves all three checks
            // that follow.
            var full = Path.GetFullPath(o.RecordPath);
            if (Directory.Exists(full))
            {
                return $"--record '{o.RecordPath}' is a folder; give the file to write.";
            }
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            {
                return $"--record '{o.RecordPath}': the folder '{folder}' does not exist.";
            }
            // Both paths are made absolute, so "run.json" and "./run.json" count as the same file.
            // The comparison is case-sensitive, so "Run.json" and "run.json" count as different.
            if (o.ReplayPath is not null && string.Equals(full, Path.GetFullPath(o.ReplayPath), StringComparison.Ordinal))
            {
                return $"--record '{o.RecordPath}' would overwrite the replay being played; record to another file.";
            }
        }
        if (o.ScreenshotPath is not null)
        {
            if (string.IsNullOrWhiteSpace(o.ScreenshotPath))
            {
                return "--screenshot needs a file name.";
            }
            if (!o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                return $"--screenshot '{o.ScreenshotPath}': the picture is saved as PNG, so the file name must end in .png.";
            }
            // As with the icon, the path is made absolute so that a bare file name is checked
            // against the current folder. The picture is saved after the last frame, so a missing
            // folder would otherwise come to light only at the end of the run.
            var folder = Path.GetDirectoryName(Path.GetFullPath(o.ScreenshotPath));
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            {
                return $"--screenshot '{o.ScreenshotPath}': the folder '{folder}' does not exist.";
            }
        }
        if (o.DataDirectory is not null)
        {
            if (string.IsNullOrWhiteSpace(o.DataDirectory))
            {
                return "--data-dir needs a folder name.";
            }
            // Only an existing file of that name is a problem; a folder that does not exist yet is
            // accepted.
            if (File.Exists(o.DataDirectory))
            {
                return $"--data-dir '{o.DataDirectory}' is a file, not a folder.";
            }
        }
        return null;
    }

    /// <summary>
    /// Reads the replay file and takes its seed, level and window size into the options. An option given on
    /// the command line that says otherwise is a conflict, not a choice: the replay would not be the run it
    /// recorded.
    /// </summary>
    private static string? LoadReplay(ref DesktopOptions options, Func<Option, bool> given, Option<int> seed, Option<int?> level, Option<WindowSize> window)
    {
        InputRecording replay;
        try
        {
            // ReplayFileException is the one failure turned into a usage error. Any other
            // exception passes through the action and out of Run.
            replay = ReplayFile.Read(options.ReplayPath!);
        }
        catch (ReplayFileException e)
        {
            return e.Message;
        }
        var size = new WindowSize(replay.Width, replay.Height);
        // The recorded size is written out and parsed again so that it meets the same limits as a
        // typed --window, with the same wording on failure. This depends on WindowSize.ToString
        // producing the form that TryParse reads.
        if (!WindowSize.TryParse(size.ToString(), out _, out var sizeProblem))
        {
            return $"{options.ReplayPath}: {sizeProblem}";
        }
        // For a replay with seed 7: no --seed passes even though options.Seed is 1, because that 1
        // was not typed; "--seed 7" passes because it agrees; "--seed 1" is refused. The level and
        // window tests work the same way.
        if (given(seed) && options.Seed != replay.Seed)
        {
            return $"--seed {options.Seed} conflicts with the seed {replay.Seed} of the replay '{options.ReplayPath}'; leave --seed out.";
        }
        if (given(level) && options.Level != replay.Level)
        {
            return $"--level {options.Level} conflicts with the level {replay.Level} of the replay '{options.ReplayPath}'; leave --level out.";
        }
        if (given(window) && options.Window != size)
        {
            return $"--window {options.Window} conflicts with the window {size} of the replay '{options.ReplayPath}'; leave --window out.";
        }
        // The options are replaced only after all three comparisons, so a conflict leaves them as
        // typed. The parsed recording goes along with them, and the run need not read the file
        // again.
        options = options with { Seed = replay.Seed, Level = replay.Level, Window = size, Replay = replay };
        return null;
    }

    // Our own number parsing, so a bad value gets a plain message rather than a type name.
    private static int? ParseInt(ArgumentResult result, string name, int min, int max)
    {
        var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // Text that is no number and numbers too large for an int both end here, so "3000000000"
        // gets this message and not the range one. A leading sign is allowed, so "-5" goes on to
        // the range check.
        if (!int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            result.AddError($"{name} needs a whole number, got '{token}'.");
            return null;
        }
        // Both ends are allowed values: with --frames, 1 and 10000000 pass and 0 does not. For the
        // options that span the whole int range this test cannot fail, and the parse above is
        // their only limit.
        if (value < min || value > max)
        {
            result.AddError($"{name} must be between {min} and {max}, got {value}.");
            return null;
        }
        return value;
    }
}
