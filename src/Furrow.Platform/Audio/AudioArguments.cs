namespace Furrow.Platform.Audio;

/// <summary>The argument rules every back-end applies, so a bad value fails the same way in tests and on the desktop.</summary>
public static class AudioArguments
{
    public const float MaxPitch = 16f;

    public static void CheckVolume(float volume, string paramName)
    {
        if (!(volume >= 0f && volume <= 1f))
        {
            throw new ArgumentOutOfRangeException(paramName, volume, "Volume must be between 0 and 1.");
        }
    }

    public static void CheckPitch(float pitch, string paramName)
    {
        if (!(pitch > 0f && pitch <= MaxPitch))
        {
            throw new ArgumentOutOfRangeException(paramName, pitch, $"Pitch must be above 0 and at most {MaxPitch}.");
        }
    }
}
