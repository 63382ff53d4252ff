namespace Furrow.Platform.Audio;

/// <summary>A one-shot as the recorder saw it: the clip's name, pitch, volume, the world's frame and scaled time.</summary>
public readonly record struct PlayedSound(string Clip, float Pitch, float Volume, long Frame, double Time);

/// <summary>A running voice: its clip, current volume and pitch, and whether it loops.</summary>
public readonly record struct VoiceState(AudioVoice Voice, string Clip, float Volume, float Pitch, bool Loop);

public enum VoiceChangeKind
{
    Started,
    Stopped,
}

/// <summary>A voice that started or was stopped, with its values at that moment.</summary>
public readonly record struct VoiceChange(VoiceChangeKind Kind, AudioVoice Voice, string Clip, float Volume, float Pitch, bool Loop, long Frame, double Time);
