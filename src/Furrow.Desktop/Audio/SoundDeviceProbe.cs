namespace Furrow.Desktop.Audio;

/// <summary>
/// Whether this machine may have somewhere to play sound. On Linux, opening audio with no device
/// makes ALSA print a screenful of errors and miniaudio fall back to nothing, so the device is only
/// opened when there is a sign of one: a sound card, a PulseAudio or PipeWire server, or an ALSA
/// configuration of the user's own (which may name a network or virtual device).
/// </summary>
public static class SoundDeviceProbe
{
    /// <summary>The first sign of a device found, or null when there is none.</summary>
    public static string? FindDevice()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "not Linux: the system's audio service";
        }
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any())
        {
            return "/dev/snd";
        }
        foreach (var name in new[] { "PULSE_SERVER", "AUDIODEV", "ALSA_CONFIG_PATH" })
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name)))
            {
                return "$" + name;
            }
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime))
        {
            foreach (var socket in new[] { "pulse/native", "pipewire-0" })
            {
                var path = Path.Combine(runtime, socket);
                if (File.Exists(path))
                {
                    return path;
                }
            }
        }
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home) && File.Exists(Path.Combine(home, ".asoundrc")))
        {
            return "~/.asoundrc";
        }
        return File.Exists("/etc/asound.conf") ? "/etc/asound.conf" : null;
    }
}
