using Furrow.Game.Flow;
using Furrow.Platform.Audio;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Sound;

/// <summary>
/// Plays the loop of the loaded level's theme band under the effects: crossfades to the next band's
/// loop when the band changes, dips under the win and fail sounds (<see cref="Duck"/>), and fades out
/// while the game is paused. Its level follows the mix's music volume and mute at once. With no sound
/// device (or muted from the command line) the back-end is silent and nothing is built. Loops are built
/// on a worker the first time a band is wanted; the band's loop starts when it is ready.
/// </summary>
public sealed class MusicPlayer : Component
{
    /// <summary>The music's level at full music volume: about 10 dB under the feedback sounds on small speakers.</summary>
    public const float DefaultLevel = 0.5f;

    public float Level = DefaultLevel;

    public float CrossfadeSeconds = 1.5f;

    /// <summary>What the music is multiplied by while ducked.</summary>
    public float DuckGain = 0.25f;

    /// <summary>How fast the duck and the pause fade move (seconds for the whole way).</summary>
    public float FadeSeconds = 0.25f;

    private static readonly Task<AudioClip>?[] Loops = new Task<AudioClip>?[MusicRecipes.BandCount];
    private static readonly Lock LoopsGate = new();

    private readonly List<Playing> _playing = new();
    private int _band = -1;
    private float _duck = 1f;
    private float _pause = 1f;
    private double _duckUntil;
    private bool _warned;

    /// <summary>The band whose loop is wanted now (-1 before the first frame or with no sound).</summary>
    public int Band => _band;

    /// <summary>The loop heard loudest now, or null.</summary>
    public AudioClip? Current => _playing.Count == 0 ? null : _playing.MaxBy(p => p.Weight)!.Clip;

    /// <summary>Builds (or waits for) band <paramref name="band"/>'s loop; shared by every world.</summary>
    public static Task<AudioClip> LoopOf(int band)
    {
        lock (LoopsGate)
        {
            return Loops[band] ??= Task.Run(() => MusicRecipes.Loop(band));
        }
    }

    /// <summary>Dips the music for <paramref name="seconds"/> of real time (the win and fail sounds).</summary>
    public void Duck(float seconds) =>
        _duckUntil = Math.Max(_duckUntil, World.Clock.UnscaledTime + Math.Max(0f, seconds));

    protected override void Update()
    {
        var backend = World.Services.Find<IAudioBackend>();
        if (backend is null or SilentAudioBackend)
        {
            return;
        }
        var dt = World.Clock.UnscaledDeltaTime;
        var mix = World.AudioMix;
        var band = MusicRecipes.BandOf(LoadedPosition());
        if (band != _band)
        {
            _band = band;
            LoopOf(band);
        }
        StartWanted(backend);
        var ducked = World.Clock.UnscaledTime < _duckUntil;
        _duck = Toward(_duck, ducked ? DuckGain : 1f, dt / FadeSeconds);
        _pause = Toward(_pause, mix.Paused ? 0f : 1f, dt / FadeSeconds);
        var gain = Level * mix.MusicGain * _duck * _pause;
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var p = _playing[i];
            p.Weight = Toward(p.Weight, p.Band == _band ? 1f : 0f, dt / CrossfadeSeconds);
            if (p.Weight <= 0f && p.Band != _band)
            {
                backend.StopVoice(p.Voice);
                _playing.RemoveAt(i);
                continue;
            }
            backend.SetVoice(p.Voice, Math.Clamp(gain * p.Weight, 0f, 1f), 1f);
        }
    }

    protected override void OnDestroy()
    {
        if (World.Services.Find<IAudioBackend>() is { } backend)
        {
            foreach (var p in _playing)
            {
                backend.StopVoice(p.Voice);
            }
        }
        _playing.Clear();
    }

    private void StartWanted(IAudioBackend backend)
    {
        // A loop, not a predicate: this runs every frame and must not allocate.
        foreach (var p in _playing)
        {
            if (p.Band == _band)
            {
                return;
            }
        }
        var ready = LoopOf(_band);
        if (ready.IsFaulted && !_warned)
        {
            _warned = true;
            World.Log.Warning($"music: the loop of band {_band + 1} could not be built ({ready.Exception?.GetBaseException().Message}); playing none");
        }
        if (!ready.IsCompletedSuccessfully)
        {
            return;
        }
        // Starts silent and fades in: the crossfade and the first loop alike.
        var voice = backend.StartVoice(ready.Result, 0f, 1f, loop: true);
        if (voice.IsValid)
        {
            _playing.Add(new Playing(_band, ready.Result, voice));
        }
    }

    private static int LoadedPosition()
    {
        var manager = GameManager.Instance;
        return manager?._currentLevel is { } entry ? manager.Levels.IndexOf(entry) + 1 : 1;
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    private sealed class Playing(int band, AudioClip clip, AudioVoice voice)
    {
        public int Band { get; } = band;

        public AudioClip Clip { get; } = clip;

        public AudioVoice Voice { get; } = voice;

        public float Weight { get; set; }
    }
}
