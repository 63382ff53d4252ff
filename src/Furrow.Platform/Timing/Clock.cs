namespace Furrow.Platform.Timing;

/// <summary>
/// The world's only source of time. Scaled time (pauses and slow motion) drives game logic and
/// coroutines; unscaled time drives tweens and delayed calls, which run in real time.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;
    private int _targetFrameRate = 60;

    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled length of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real length of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames stepped so far; the current frame's number while a step runs.</summary>
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number of at least 0.");
            }
            _timeScale = value;
        }
    }

    /// <summary>The frame rate the host should aim for; 60 unless the game asks otherwise.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            if (value <= 0 || value > 1000)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Target frame rate must be between 1 and 1000.");
            }
            _targetFrameRate = value;
        }
    }

    internal void Advance(float realSeconds)
    {
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * _timeScale;
        UnscaledTime += realSeconds;
        Time += DeltaTime;
        FrameCount++;
    }
}
