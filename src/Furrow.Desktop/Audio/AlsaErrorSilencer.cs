using System.Runtime.InteropServices;

namespace Furrow.Desktop.Audio;

/// <summary>
/// ALSA reports every failed configuration step on stderr through a process-wide error handler.
/// Installing an empty handler keeps those lines out of the player's terminal; raylib's own
/// result (IsAudioDeviceReady) says whether audio works. Where libasound is absent this does nothing.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int> _setHandler;
    private static bool _looked;

    public static bool IsSilenced { get; private set; }

    public static void Silence()
    {
        var set = Find();
        if (set is not null)
        {
            set(&Ignore);
            IsSilenced = true;
        }
    }

    public static void Restore()
    {
        var set = Find();
        if (set is not null && IsSilenced)
        {
            // A null handler puts ALSA's default (printing) handler back.
            set(null);
            IsSilenced = false;
        }
    }

    private static delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int> Find()
    {
        if (!_looked)
        {
            _looked = true;
            if (OperatingSystem.IsLinux() &&
                NativeLibrary.TryLoad("libasound.so.2", out var alsa) &&
                NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set))
            {
                _setHandler = (delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)set;
            }
        }
        return _setHandler;
    }

    // The C handler is variadic (file, line, function, err, fmt, ...); the fixed arguments are all we
    // receive and the rest is ignored, which the calling convention allows.
    [UnmanagedCallersOnly]
    private static void Ignore(byte* file, int line, byte* function, int err, byte* fmt)
    {
    }
}
