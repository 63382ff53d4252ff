/*
 * Turns a requested kind of sound into a one-shot on one of four shared audio sources.
 * PushAudioToPlay hands each request to a small play method, which checks its clip and source, in
 * most cases sets the pitch, and for frequent sounds also checks a counter that an earlier sound
 * may have raised. Update lowers those counters again as their windows run out, so playing and
 * throttling meet only in these fields. Awake has to run first, since it reads the base pitch,
 * fills the empty clips and publishes Instance. Pitch belongs to the source, so sounds sharing one
 * inherit whatever the previous sound left unless they set it.
 */
using System.Collections;
using Furrow.Platform.Audio;
using Furrow.Platform.Scenes;
using Furrow.Platform.Timing;
using Furrow.Platform.Ui;

namespace Furrow.Game.Sound;

/// <summary>
/// Plays every sound effect through <see cref="PushAudioToPlay"/>: picks the clip and the source, cycles
/// variants, raises the pitch of coin and pump streaks, and thins out bursts with three short windows
/// (0.03 s for coins, final start and pumps; 0.02 s for hits; 0.05 s, started by the first sound, for
/// guys added and trampolines). Every button's click sounds too, and the win and fail sounds dip the
/// music. Empty clip fields are filled on creation with the synthesised sounds of the same names.
/// </summary>
public sealed class SoundManager : Component
{
    public const float Window1 = 0.03f;
    public const float Window2 = 0.02f;
    public const float Window3 = 0.05f;

    public AudioClip? Open;
    public AudioClip? Close;
    public AudioClip? HoleFall;
    public List<AudioClip?>? Hit;
    public AudioClip? LevelUp;
    public AudioClip? Win;
    public AudioClip? Win2;
    public AudioClip? Fail;
    public List<AudioClip?>? Pump;
    public List<AudioClip?>? Star;
    public List<AudioClip?>? Tramp;
    public List<AudioClip?>? GuysRemoved;
    public List<AudioClip?>? GuysAdded;
    public AudioClip? FinalStart;
    public AudioClip? Multiply;

    /// <summary>Every button's click, on source 1.</summary>
    public AudioClip? Click;

    /// <summary>Quiet time after the last coin sound before the coin pitch falls back.</summary>
    public float pitchChangeMaxTime = 2f;
    /// <summary>
    /// An upper limit on the source's pitch itself, not on the amount added. From pitch 1 with
    /// steps of 0.05, the eighth coin of a streak reaches 1.4 and later ones stay there.
    /// </summary>
    public float MaxStarsPitchChange = 1.4f;
    public float PitchStarsDeltaChange = 0.05f;
    /// <summary>
    /// Also a limit on the resulting pitch. With the defaults, a pump past the end of the list goes
    /// from 1 straight to 2 and stays there.
    /// </summary>
    public float MaxPitchChange = 2f;
    public float PitchDeltaChange = 1f;

    /// <summary>The base pitch, read from source 1 on creation.</summary>
    [NotDesigner]
    public float orgPitch = 1f;

    /// <summary>Source 1: single clips, win, fail, final start.</summary>
    public AudioSource? _MainAudioSource;

    /// <summary>Source 2: coins and trampolines.</summary>
    public AudioSource? _MainAudioSource_2;

    /// <summary>Source 3: pumps, guys added and removed.</summary>
    public AudioSource? _MainAudioSource_3;

    /// <summary>Source 4: hits.</summary>
    public AudioSource? _MainAudioSource_4;

    /// <summary>The music that steps back while the win and fail sounds play.</summary>
    public MusicPlayer? Music;

    /// <summary>When set, empty clip fields take the synthesised sounds of the same names on creation.</summary>
    public bool FillEmptyClips = true;

    /// <summary>
    /// Gate shared by coins and the final start, and also obeyed by pumps: above zero means a sound
    /// has already played in the current window. The methods here raise it only after finding it at
    /// zero.
    /// </summary>
    [NotDesigner]
    public int soundRuned;

    [NotDesigner]
    public int soundRuned2;

    /// <summary>
    /// Gate shared by guys added and trampolines, so either one holds back the other. Removed guys
    /// do not consult it.
    /// </summary>
    [NotDesigner]
    public int soundRuned3;

    /// <summary>
    /// Counts finished coin streaks rather than coins: it moves on only when the pitch reset
    /// completes, so one streak keeps repeating a single clip while its pitch climbs.
    /// </summary>
    [NotDesigner]
    public int StarIndex;

    /// <summary>
    /// Pumps requested since the last ResetPumpIndex, including those that made no sound.
    /// </summary>
    [NotDesigner]
    public int PumpIndex;

    [NotDesigner]
    public int HitIndex;

    /// <summary>
    /// Shared by guys added and removed, so the variants alternate across both: an addition at 0
    /// plays "GuysAdded", and a removal right after it, at 1, plays "GuysRemoved 2".
    /// </summary>
    [NotDesigner]
    public int GuysAddedIndex;

    [NotDesigner]
    public float time;

    [NotDesigner]
    public float time2;

    [NotDesigner]
    public float time3;

    /// <summary>
    /// The latest coin wait. It may be a finished coroutine, which is why IsPitchResetPending looks
    /// at IsDone as well as null.
    /// </summary>
    private Coroutine? _pitchReset;

    public static SoundManager? Instance { get; private set; }

    /// <summary>True while a coin pitch reset is waiting.</summary>
    public bool IsPitchResetPending => _pitchReset is { IsDone: false };

    /// <summary>Plays the sound for <paramref name="_audio"/>; <paramref name="index"/> matters only for Tramp.</summary>
    public void PushAudioToPlay(clip _audio, int index)
    {
        // There is no default case, so a value not listed here is ignored silently.
        switch (_audio)
        {
            case clip.Open:
                PlayPlain(Open);
                break;
            case clip.Close:
                PlayPlain(Close);
                break;
            case clip.HoleFall:
                PlayPlain(HoleFall);
                break;
            case clip.Multiply:
                PlayPlain(Multiply);
                break;
            case clip.LevelUp:
                PlayPlain(LevelUp);
                break;
            case clip.Fail:
                PlayPlain(Fail);
                if (Fail is not null)
                {
                    Music?.Duck(Fail.LengthSeconds);
                }
                break;
            case clip.Hit:
                PlayHit();
                break;
            case clip.Pump:
                PlayPump();
                break;
            case clip.Star:
                PlayStar();
                break;
            case clip.Win:
                PlayWin();
                break;
            case clip.GuysRemoved:
                PlayGuysRemoved();
                break;
            case clip.GuysAdded:
                PlayGuysAdded();
                break;
            case clip.Tramp:
                PlayTramp(index);
                break;
            case clip.FinalStart:
                PlayFinalStart();
                break;
        }
    }

    /// <summary>Each dig stroke starts the pump sequence anew.</summary>
    public void ResetPumpIndex() => PumpIndex = 0;

    protected override void Awake()
    {
        Instance = this;
        // Read before any sound plays, because playing changes the pitch of the sources. The value
        // is then used as the base for the other sources too.
        orgPitch = _MainAudioSource.Exists() ? _MainAudioSource.Pitch : 1f;
        if (FillEmptyClips)
        {
            FillFromLibrary(GameClips.Of(World));
        }
        World.Ui.ButtonClicked += OnButtonClicked;
    }

    protected override void Update()
    {
        var dt = World.Clock.DeltaTime;
        // This clock runs whether or not anything plays, so a sound late in a window blocks for
        // only the rest of it. Windows end on whole frames: at 0.016 s a frame, 0.03 s takes two.
        // A frame longer than the window reopens the gate on every Update.
        time += dt;
        if (time >= Window1)
        {
            time = 0f;
            soundRuned = 0;
        }
        time2 += dt;
        if (time2 >= Window2)
        {
            time2 = 0f;
            soundRuned2 = 0;
        }
        // This clock stands at zero until a sound raises the counter, so the window is counted
        // from that sound and not from a running cycle.
        if (soundRuned3 > 0)
        {
            time3 += dt;
            if (time3 >= Window3)
            {
                time3 = 0f;
                soundRuned3 = 0;
            }
        }
    }

    protected override void OnDestroy()
    {
        // Pairs with the subscription in Awake; without it the UI would keep calling a destroyed
        // component.
        World.Ui.ButtonClicked -= OnButtonClicked;
        // A newer manager may already have taken over Instance in its own Awake, and must not be
        // cleared by the old one leaving.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    // Straight to the back-end at source 1's volume: a one-shot through a source is skipped while paused,
    // and the pause card's buttons should click too.
    private void OnButtonClicked(UiButton button)
    {
        var gain = World.AudioMix.InterfaceGain;
        if (Click is null || !_MainAudioSource.Exists() || _MainAudioSource.Mute || gain <= 0f)
        {
            return;
        }
        // Bypassing the source means its volume and mute have to be applied by hand. The base
        // pitch is passed instead of the source's current one.
        World.Services.Find<IAudioBackend>()?.PlayOneShot(Click, Math.Clamp(_MainAudioSource.Volume * gain, 0f, 1f), orgPitch);
    }

    private void FillFromLibrary(GameClips clips)
    {
        // Only null fields are filled. A list that was assigned but is empty, or holds null
        // entries, is kept as it is, so the play methods check for both.
        Open ??= clips.Get("Open");
        Close ??= clips.Get("Close");
        HoleFall ??= clips.Get("HoleFall");
        Hit ??= clips.List("Hit 1", "Hit 2", "Hit 3", "Hit 4");
        LevelUp ??= clips.Get("LevelUp");
        Win ??= clips.Get("Win");
        Win2 ??= clips.Get("Win2");
        Fail ??= clips.Get("Fail");
        Pump ??= clips.List("Pump 1", "Pump 2", "Pump 3");
        Star ??= clips.List("Star 1", "Star 2", "Star 3");
        Tramp ??= clips.List("Tramp 1", "Tramp 2", "Tramp 3");
        GuysRemoved ??= clips.List("GuysRemoved", "GuysRemoved 2");
        GuysAdded ??= clips.List("GuysAdded", "GuysAdded 2");
        FinalStart ??= clips.Get("FinalStart");
        Multiply ??= clips.Get("Multiply");
        Click ??= clips.Get("Click");
    }

    private void PlayPlain(AudioClip? audio)
    {
        if (audio is null || !_MainAudioSource.Exists())
        {
            return;
        }
        // The pitch is set on every play, so a change made elsewhere to source 1 does not carry
        // into this sound.
        _MainAudioSource.Pitch = orgPitch;
        _MainAudioSource.PlayOneShot(audio);
    }

    private void PlayHit()
    {
        if (Hit is null || soundRuned2 > 0 || Hit.Count == 0)
        {
            return;
        }
        var audio = Hit[HitIndex % Hit.Count];
        if (audio is null || !_MainAudioSource_4.Exists())
        {
            return;
        }
        _MainAudioSource_4.Pitch = orgPitch;
        _MainAudioSource_4.PlayOneShot(audio);
        // Advances only after a hit has sounded, so hits dropped by the window do not use up
        // variants.
        HitIndex++;
        soundRuned2++;
    }

    private void PlayPump()
    {
        if (Pump is null || Pump.Count == 0)
        {
            return;
        }
        var k = PumpIndex + 1;
        // Counted before the gate is checked, so a silenced pump still moves the sequence on and
        // the next audible one matches its place in the stroke.
        PumpIndex = k;
        // Unlike hits, pumps do not wrap round: with three clips, the fourth and later pumps all
        // use the third.
        var audio = Pump[Math.Min(k - 1, Pump.Count - 1)];
        if (audio is null || soundRuned > 0 || !_MainAudioSource_3.Exists())
        {
            return;
        }
        // The first pass through the list plays at base pitch, since the clips themselves differ.
        // After that the pitch builds on the source's current value, which a guys sound on the
        // same source sets back to base.
        _MainAudioSource_3.Pitch = k <= Pump.Count
            ? orgPitch
            : MathF.Min(_MainAudioSource_3.Pitch + PitchDeltaChange, MaxPitchChange);
        _MainAudioSource_3.PlayOneShot(audio);
    }

    private void PlayStar()
    {
        if (Star is null || Star.Count == 0)
        {
            return;
        }
        var audio = Star[StarIndex % Star.Count];
        if (audio is null || soundRuned > 0 || !_MainAudioSource_2.Exists())
        {
            return;
        }
        // Each coin that sounds restarts the wait, so the pitch falls back only after a full quiet
        // spell following the last one.
        StopPitchReset();
        _pitchReset = StartCoroutine(PitchReset());
        _MainAudioSource_2.Pitch = MathF.Min(_MainAudioSource_2.Pitch + PitchStarsDeltaChange, MaxStarsPitchChange);
        _MainAudioSource_2.PlayOneShot(audio);
        soundRuned++;
    }

    private void PlayWin()
    {
        if (Win is null || !_MainAudioSource.Exists())
        {
            return;
        }
        _MainAudioSource.Pitch = orgPitch;
        _MainAudioSource.PlayOneShot(Win);
        if (Win2 is not null)
        {
            _MainAudioSource.PlayOneShot(Win2);
        }
        // Both clips start together, so the music stays down for the longer of the two.
        Music?.Duck(MathF.Max(Win.LengthSeconds, Win2?.LengthSeconds ?? 0f));
    }

    private void PlayGuysRemoved()
    {
        if (GuysRemoved is null || GuysRemoved.Count == 0)
        {
            return;
        }
        var audio = GuysRemoved[GuysAddedIndex % GuysRemoved.Count];
        if (audio is null || !_MainAudioSource_3.Exists())
        {
            return;
        }
        _MainAudioSource_3.Pitch = orgPitch;
        _MainAudioSource_3.PlayOneShot(audio);
        GuysAddedIndex++;
    }

    private void PlayGuysAdded()
    {
        if (GuysAdded is null || soundRuned3 > 0 || GuysAdded.Count == 0)
        {
            return;
        }
        var audio = GuysAdded[GuysAddedIndex % GuysAdded.Count];
        if (audio is null || !_MainAudioSource_3.Exists())
        {
            return;
        }
        _MainAudioSource_3.Pitch = orgPitch;
        _MainAudioSource_3.PlayOneShot(audio);
        GuysAddedIndex++;
        soundRuned3++;
    }

    private void PlayTramp(int index)
    {
        if (Tramp is null || Tramp.Count == 0)
        {
            return;
        }
        // The caller picks the variant, and out-of-range values are pulled to the ends: with three
        // clips, -1 plays the first and 7 the last.
        var audio = Tramp[Math.Clamp(index, 0, Tramp.Count - 1)];
        if (audio is null || soundRuned3 > 0 || !_MainAudioSource_2.Exists())
        {
            return;
        }
        // Cancels the coin wait on this shared source and leaves the pitch alone, so the
        // trampoline sounds at the pitch the coins had reached. StarIndex does not advance for a
        // cancelled wait.
        StopPitchReset();
        _MainAudioSource_2.PlayOneShot(audio);
        soundRuned3++;
    }

    private void PlayFinalStart()
    {
        if (FinalStart is null || !_MainAudioSource.Exists())
        {
            return;
        }
        // Happens before the window check, so source 1 returns to base pitch even when the sound
        // is then dropped.
        _MainAudioSource.Pitch = orgPitch;
        if (soundRuned > 0)
        {
            return;
        }
        _MainAudioSource.PlayOneShot(FinalStart);
        soundRuned++;
    }

    private void StopPitchReset()
    {
        if (_pitchReset is not null)
        {
            StopCoroutine(_pitchReset);
            _pitchReset = null;
        }
    }

    private IEnumerator PitchReset()
    {
        yield return new WaitForSeconds(pitchChangeMaxTime);
        if (_MainAudioSource_2.Exists())
        {
            _MainAudioSource_2.Pitch = orgPitch;
        }
        // The streak is over, so the next one moves on to another clip, wrapping round in
        // PlayStar.
        StarIndex++;
    }
}
