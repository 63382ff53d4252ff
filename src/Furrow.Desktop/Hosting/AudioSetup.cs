using Furrow.Desktop.Audio;
using Furrow.Platform;
using Furrow.Platform.Audio;

namespace Furrow.Desktop.Hosting;

/// <summary>
/// Chooses the sound back-end: raylib's device unless muted or there is none, registered as the world's
/// <see cref="IAudioBackend"/>; otherwise silence.
/// </summary>
internal static class AudioSetup
{
    public static AudioHandle Create(World world, bool mute)
    {
        // TryCreate logs its one line when it gives silence (muted, or no device).
        IAudioBackend backend = (IAudioBackend?)RaylibAudioBackend.TryCreate(world.Log, mute) ?? new SilentAudioBackend(world.Clock);
        world.Services.Set(backend);
        // The settings card shows this run's mute, not only the stored one.
        world.AudioMix.MutedForRun = mute;
        return new AudioHandle(backend);
    }
}
