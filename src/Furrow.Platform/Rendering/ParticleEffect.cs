using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Rendering;

/// <summary>
/// A particle emitter simulated in the world's scaled time (the desktop only draws it): a burst on
/// <see cref="Play"/>, an optional continuous rate for <see cref="Duration"/> seconds (0: until stopped),
/// speed within a cone around <see cref="Direction"/>, gravity, colour and size over life. Randomness
/// comes from the world's <c>GameRandom</c>, so runs with one seed repeat exactly. At most
/// <see cref="MaxParticles"/> live at once. The storage grows with use up to that cap (a fighter's puff of six
/// never asks for room for 256), and is kept once grown.
/// </summary>
public sealed class ParticleEffect : Component
{
    public int Burst = 12;

    /// <summary>Particles per second while emitting; 0 for bursts only.</summary>
    public float Rate;

    /// <summary>Seconds of continuous emission after Play; 0 emits until <see cref="Stop"/>.</summary>
    public float Duration;

    public float Lifetime = 0.8f;

    /// <summary>Lifetime varies by up to this fraction either way.</summary>
    public float LifetimeJitter = 0.25f;

    public float Speed = 3f;

    public float SpeedJitter = 0.4f;

    /// <summary>Emission direction in the object's space.</summary>
    public Vector3 Direction = Vector3.UnitY;

    /// <summary>Half-angle of the emission cone in degrees (180: every direction).</summary>
    public float Spread = 35f;

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity = 9f;

    /// <summary>Velocity kept per second (1: no drag).</summary>
    public float Damping = 0.6f;

    public Rgba StartColor = Rgba.White;

    public Rgba EndColor = Rgba.White.WithAlpha(0f);

    public float StartSize = 0.18f;

    public float EndSize = 0.05f;

    public int MaxParticles = 256;

    public bool PlayOnAwake;

    private const int MinStorage = 8;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;

    // The cap taken at the last Play: emission stops there, whatever the storage holds so far.
    private int _limit;
    private float _emitTime;
    private float _emitDebt;
    private bool _emitting;

    /// <summary>True while emitting or while any particle is alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Emits the burst now and starts continuous emission if <see cref="Rate"/> is set.</summary>
    public void Play()
    {
        CheckSettings();
        EnsureStorage();
        Reserve((int)Math.Min(_limit, (long)_count + Burst));
        for (var i = 0; i < Burst; i++)
        {
            Emit();
        }
        _emitTime = 0f;
        _emitDebt = 0f;
        _emitting = Rate > 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
        {
            _count = 0;
        }
    }

    public Rgba ColorAt(float life) => Rgba.Lerp(StartColor, EndColor, Math.Clamp(life, 0f, 1f));

    public float SizeAt(in Particle p) => (StartSize + (EndSize - StartSize) * p.Life) * p.SizeFactor;

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (the world calls it every frame).</summary>
    public void Simulate(float dt)
    {
        if (!(dt >= 0f) || !float.IsFinite(dt))
        {
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "Time step must be finite and at least 0.");
        }
        if (_emitting)
        {
            _emitTime += dt;
            _emitDebt += Rate * dt;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                Emit();
            }
            if (Duration > 0f && _emitTime >= Duration)
            {
                _emitting = false;
            }
        }
        var drag = Damping >= 1f ? 1f : MathF.Pow(Math.Clamp(Damping, 0f, 1f), dt);
        var gravity = new Vector3(0, -Gravity * dt, 0);
        var span = _particles.AsSpan(0, _count);
        var write = 0;
        for (var i = 0; i < span.Length; i++)
        {
            var p = span[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * drag;
            p.Position += p.Velocity * dt;
            span[write++] = p;
        }
        _count = write;
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnEnable() => World.Renderers.Add(this);

    protected internal override void OnDisable() => World.Renderers.Remove(this);

    protected internal override void Update() => Simulate(World.Clock.DeltaTime);

    private void EnsureStorage()
    {
        _limit = MaxParticles;
        _count = Math.Min(_count, _limit);
        if (_particles.Length > _limit)
        {
            Array.Resize(ref _particles, _limit);
        }
    }

    // Room for at least `needed` particles (at most the cap), doubling so that a steady rate grows it rarely.
    private void Reserve(int needed)
    {
        if (needed <= _particles.Length)
        {
            return;
        }
        var size = Math.Min(_limit, Math.Max(needed, Math.Max(MinStorage, _particles.Length * 2)));
        Array.Resize(ref _particles, size);
    }

    private void Emit()
    {
        if (_count >= _limit)
        {
            return;
        }
        Reserve(_count + 1);
        var random = World.Random;
        var dir = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        dir = Vector3.Normalize(Transform.TransformDirection(dir));
        // A direction inside the cone: tilt away from the axis by up to Spread, at a random turn around it.
        var cosMax = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * MathF.PI / 180f);
        var cos = random.Range(cosMax, 1f);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var turn = random.Range(0f, MathF.Tau);
        var side = MathF.Abs(dir.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY)) : Vector3.UnitX;
        var up = Vector3.Cross(side, dir);
        var v = dir * cos + (side * MathF.Cos(turn) + up * MathF.Sin(turn)) * sin;
        var speed = Speed * (1f + random.Range(-SpeedJitter, SpeedJitter));
        var life = Lifetime * (1f + random.Range(-LifetimeJitter, LifetimeJitter));
        _particles[_count++] = new Particle
        {
            Position = Transform.Position,
            Velocity = v * speed,
            Age = 0f,
            Lifetime = MathF.Max(0.01f, life),
            SizeFactor = random.Range(0.75f, 1.25f),
        };
    }

    private void CheckSettings()
    {
        if (MaxParticles is < 1 or > 100_000)
        {
            throw new InvalidOperationException($"{this}: MaxParticles must be between 1 and 100000, got {MaxParticles}.");
        }
        if (Burst < 0 || !(Rate >= 0f) || !(Lifetime > 0f))
        {
            throw new InvalidOperationException($"{this}: Burst and Rate must be at least 0 and Lifetime positive (got {Burst}, {Rate}, {Lifetime}).");
        }
    }
}
