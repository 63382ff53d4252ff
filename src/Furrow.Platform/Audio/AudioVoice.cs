namespace Furrow.Platform.Audio;

/// <summary>A handle to a voice started by an <see cref="IAudioBackend"/>; the default value is no voice.</summary>
public readonly record struct AudioVoice(int Id)
{
    public static AudioVoice None => default;

    public bool IsValid => Id != 0;
}
