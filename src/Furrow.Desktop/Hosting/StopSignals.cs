using System.Runtime.InteropServices;

namespace Furrow.Desktop.Hosting;

/// <summary>
/// SIGINT (Ctrl+C), SIGTERM and SIGHUP ask the program to stop rather than kill it: the runtime's default
/// (an exit that skips every finally block, so progress, settings and the analytics would be lost) is
/// cancelled and a flag is set, which the frame loop reads; the loop then ends as when the window is closed
/// and the normal stop path runs. Further signals while it runs change nothing; the handlers stay in place
/// until the stop path is over, so a second Ctrl+C cannot cut it short.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = [];
    // 0 until the first signal, then that signal (PosixSignal's values are all non-zero).
    private int _first;

    private StopSignals()
    {
    }

    /// <summary>True once one of the signals arrived.</summary>
    public bool Requested => Volatile.Read(ref _first) != 0;

    /// <summary>The first signal's name ("SIGTERM"), or null while none arrived.</summary>
    public string? Name => Volatile.Read(ref _first) is var s and not 0 ? ((PosixSignal)s).ToString() : null;

    /// <summary>Starts catching the signals; where a platform does not have one, it is left to the runtime.</summary>
    public static StopSignals Listen()
    {
        var signals = new StopSignals();
        foreach (var signal in Handled)
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGHUP of its own; the others are mapped to console events there.
            }
        }
        return signals;
    }

    public void Dispose()
    {
        // Once stopping on a signal, the handlers stay for the rest of the process: a second or third signal
        // that lands after the stop path (which can take a few milliseconds only) would otherwise meet the
        // runtime's default and end a clean stop with 128 + the signal instead of 0.
        if (Requested)
        {
            return;
        }
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
        _registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Interlocked.CompareExchange(ref _first, (int)context.Signal, 0);
    }
}
