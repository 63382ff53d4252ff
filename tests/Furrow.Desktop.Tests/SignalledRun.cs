using System.Diagnostics;
using System.Text.Json;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The program run as a process in its own data folder, stopped by a signal once a condition on its files
/// holds: the stop path's results (exit code, log, preferences, analytics) are then read back from the folder.
/// </summary>
internal sealed class SignalledRun
{
    private SignalledRun(string data, int exitCode, string output)
    {
        Data = data;
        ExitCode = exitCode;
        Output = output;
    }

    public string Data { get; }

    public int ExitCode { get; }

    /// <summary>Standard output and error together, for the test's log.</summary>
    public string Output { get; }

    public string[] Log => File.ReadAllLines(Path.Combine(Data, "furrow.log"));

    public JsonElement Prefs
    {
        get
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "prefs.json")));
            return doc.RootElement.Clone();
        }
    }

    /// <summary>Every analytics line, each parsed (a torn line fails the parse).</summary>
    public JsonElement[] Analytics => File.ReadAllLines(Path.Combine(Data, "analytics.jsonl"))
        .Select(l =>
        {
            using var doc = JsonDocument.Parse(l);
            return doc.RootElement.Clone();
        })
        .ToArray();

    /// <summary>
    /// Starts the program on <paramref name="data"/>, waits (up to 60 s) until <paramref name="ready"/> holds for
    /// the folder, then sends <paramref name="signal"/> three times, the second and third while the first one's
    /// stop runs, and waits for the exit.
    /// </summary>
    public static SignalledRun Stop(string signal, string data, IEnumerable<string> args, Func<string, bool> ready, bool display)
    {
        using var game = ProgramRunner.Start(["--data-dir", data, .. args], env =>
        {
            if (!display)
            {
                env.Remove("DISPLAY");
            }
        }, defaultSignals: true);
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        try
        {
            // Each wait for the exit is also the pause between two looks: 3,000 looks of 20 ms make the minute.
            for (var look = 0; !Ready(ready, data); look++)
            {
                if (game.WaitForExit(20))
                {
                    throw new InvalidOperationException($"The program ended before it was signalled: {output.Result}{error.Result}");
                }
                if (look > 3000)
                {
                    throw new TimeoutException("The program did not reach the moment to signal it within 60 s.");
                }
            }
            Send(signal, game.Id);
            game.WaitForExit(5);
            Send(signal, game.Id);
            game.WaitForExit(5);
            Send(signal, game.Id);
            Assert.True(game.WaitForExit(30_000), $"the program did not stop within 30 s of SIG{signal}");
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }
        return new SignalledRun(data, game.ExitCode, output.Result + error.Result);
    }

    /// <summary>The text of <paramref name="file"/> in <paramref name="data"/>, or empty while it cannot be read.</summary>
    public static string Read(string data, string file)
    {
        try
        {
            return File.ReadAllText(Path.Combine(data, file));
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }

    private static bool Ready(Func<string, bool> ready, string data)
    {
        try
        {
            return ready(data);
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            // A file caught mid-write: ask again.
            return false;
        }
    }

    private static void Send(string signal, int pid)
    {
        // Once the program has exited a late signal finds no process: that is fine.
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-s", signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        kill.StandardError.ReadToEnd();
        kill.WaitForExit();
    }
}
