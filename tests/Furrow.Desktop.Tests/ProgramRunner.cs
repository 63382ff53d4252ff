using System.Diagnostics;

namespace Furrow.Desktop.Tests;

/// <summary>Runs the built program (src/Furrow.Desktop's Furrow.dll) as a separate process, as a player or CI would.</summary>
internal static class ProgramRunner
{
    public static string ProgramPath
    {
        get
        {
            // The test binaries sit in tests/Furrow.Desktop.Tests/bin/<Configuration>/<tfm>/; the program in src/Furrow.Desktop/bin/<Configuration>/<tfm>/.
            var here = new DirectoryInfo(AppContext.BaseDirectory);
            // This folder's name and its parent's are reused in the program's path, so tests built
            // as Debug start the Debug program.
            var tfm = here.Name;
            var configuration = here.Parent!.Name;
            var root = here;
            // Climbs until a folder holds the solution file; above the top folder Parent is null,
            // which ends the loop.
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Furrow.sln")))
            {
                root = root.Parent;
            }
            if (root is null)
            {
                throw new InvalidOperationException($"Cannot find Furrow.sln above {AppContext.BaseDirectory}.");
            }
            var path = Path.Combine(root.FullName, "src", "Furrow.Desktop", "bin", configuration, tfm, "Furrow.dll");
            if (!File.Exists(path))
            {
                throw new InvalidOperationException($"The program was not built: {path} is missing.");
            }
            return path;
        }
    }

    public static (int ExitCode, string Output, string Error) Run(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null, int timeoutSeconds = 120)
    {
        using var process = Start(args, environment);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Furrow did not exit within {timeoutSeconds} s.");
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts the program with its output redirected, for tests that act on it while it runs; the caller reads the output and waits.</summary>
    /// <param name="defaultSignals">
    /// Start it with the stop signals at their defaults (through coreutils' env, which keeps the process id): a
    /// test run started in the background of a shell inherits SIGINT ignored, and an ignored SIGINT stays
    /// ignored in every program it starts, as a background job's should.
    /// </param>
    public static Process Start(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null, bool defaultSignals = false)
    {
        var info = new ProcessStartInfo(defaultSignals ? "env" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (defaultSignals)
        {
            info.ArgumentList.Add("--default-signal=INT,TERM,HUP");
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        environment?.Invoke(info.Environment);
        return Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start.");
    }
}
