/*
 * Starts the desktop program: Main hands the arguments and the console's writers to
 * DesktopCommandLine, with Start as the callback that takes the options. Start picks one job from
 * them, a tool command or the game, and returns that job's exit code.
 */
using Furrow.Desktop.CommandLine;
using Furrow.Desktop.Hosting;
using Furrow.Desktop.Options;
using Furrow.Desktop.Rendering;
using Furrow.Desktop.Tools;

namespace Furrow.Desktop;

public static class Program
{
    public static int Main(string[] args) =>
        DesktopCommandLine.Run(args, Start, Console.Out, Console.Error);

    /// <summary>
    /// The first match wins, so order matters: with CheckLevels and LevelFile both set the
    /// single-file check runs, and the plain check is reached only without a file. Crowd alone is
    /// enough to start the crowd benchmark.
    /// </summary>
    private static int Start(DesktopOptions options) =>
        options.WriteIconPath is { } icon ? WriteIcon(icon)
        : options.GenerateBots is not null ? GenerateBotsCommand.Run(options, Console.Out, Console.Error)
        : options.GenerateLevelSeed is not null ? GenerateLevelCommand.Run(options, Console.Out, Console.Error)
        : options.CheckLevels && options.LevelFile is not null ? GenerateLevelCommand.Check(options, Console.Out, Console.Error)
        : options.CheckLevels ? LevelCheckCommand.Run(options, Console.Out, Console.Error)
        : options.PreviewLevelsDirectory is not null ? LevelPreviewCommand.Run(options, Console.Out, Console.Error)
        : options.CrowdsBench || options.Crowd is not null ? CrowdBenchCommand.Run(options, Console.Out, Console.Error)
        : GameHost.RunToExit(options, Console.Out, Console.Error);

    private static int WriteIcon(string path)
    {
        if (WindowIcon.WritePng(path))
        {
            return 0;
        }
        Console.Error.WriteLine($"error: the icon '{path}' could not be written.");
        return 1;
    }
}
