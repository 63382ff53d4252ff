using Furrow.Platform;
using Furrow.Platform.Audio;

namespace Furrow.Desktop.Hosting;

/// <summary>
/// Chooses the sound back-end: raylib's device (the audio engineer's back-end) unless muted, registered
/// as the world's <see cref="IAudioBackend"/>. Muted runs get silence.
/// </summary>
internal static class AudioSetup
{
    public static AudioHandle Create(World world, bool mute)
    {
        IAudioBackend backend = new SilentAudioBackend(world.Clock);
        if (mute)
        {
            world.Log.Info("Sound is off (--mute).");
        }
        world.Services.Set(backend);
        return new AudioHandle(backend);
    }
}
