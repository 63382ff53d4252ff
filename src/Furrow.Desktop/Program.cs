using Furrow.Desktop.CommandLine;
using Furrow.Desktop.Hosting;

namespace Furrow.Desktop;

public static class Program
{
    public static int Main(string[] args) =>
        DesktopCommandLine.Run(args, options => GameHost.RunToExit(options, Console.Out, Console.Error), Console.Out, Console.Error);
}
