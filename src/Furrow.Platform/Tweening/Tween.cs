using System.Numerics;
using Furrow.Platform.Scenes;
using Furrow.Platform.Timing;

namespace Furrow.Platform.Tweening;

/// <summary>
/// Handle of one tween or delayed call made by <see cref="TweenRunner"/>. Configure it right after creating
/// it (the settings return the tween for chaining); it starts advancing on the next frame. Start values of
/// transform tweens are read when the tween starts moving (after its delay). On completion the end value is
/// applied exactly, then the callbacks run once.
/// </summary>
public sealed class Tween
{
    private readonly TweenRunner _runner;
    private readonly Transform? _transform;
    private Vector3 _from;
    private Vector3 _to;
    private float _fromValue;
    private float _toValue;
    private Action<float>? _floatSetter;
    private Action<Vector3>? _vectorSetter;
    private Action? _callback;
    private Action? _onComplete;
    private float _jumpPower;
    private int _jumps;
    private double _delayElapsed;
    private double _elapsed;
    private bool _started;

    internal Tween(TweenRunner runner, TweenKind kind, Transform? transform, float duration, bool unscaled, Ease ease, long createdFrame)
    {
        _runner = runner;
        Kind = kind;
        _transform = transform;
        Target = transform;
        Duration = duration;
        IsUnscaled = unscaled;
        Ease = ease;
        CreatedFrame = createdFrame;
    }

    /// <summary>Still running: not completed and not killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Ran to its end (or was killed with completion).</summary>
    public bool IsComplete { get; private set; }

    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>Runs on real time (true) or on scaled time (false).</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>What <see cref="TweenRunner.Kill(object, bool)"/> matches: the transform, or what SetTarget gave.</summary>
    public object? Target { get; private set; }

    /// <summary>Seconds of the tween's own time run so far, after its delay.</summary>
    public float Elapsed => (float)_elapsed;

    internal TweenKind Kind { get; }

    internal long CreatedFrame { get; }

    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease))
        {
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
        Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds (of the tween's own time) before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be a finite number of seconds, at least 0.");
        }
        if (_started || _delayElapsed > 0)
        {
            throw new InvalidOperationException("A tween's delay must be set before it starts.");
        }
        Delay = seconds;
        return this;
    }

    /// <summary>Real (unscaled) time when <paramref name="unscaled"/> is true, else scaled time.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Sets the callback run once at the end (replacing an earlier one).</summary>
    public Tween OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _onComplete = callback;
        return this;
    }

    /// <summary>
    /// Ties the tween to an object for <see cref="TweenRunner.Kill(object, bool)"/>. A scene object or
    /// component target also stops the tween silently when it is destroyed.
    /// </summary>
    public Tween SetTarget(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Target = target;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and runs its callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete)
        {
            Complete();
        }
        else
        {
            IsActive = false;
        }
    }

    internal void SetMotion(Vector3 to) => _to = to;

    internal void SetJump(Vector3 to, float power, int jumps)
    {
        _to = to;
        _jumpPower = power;
        _jumps = jumps;
    }

    internal void SetFloat(float from, float to, Action<float> setter)
    {
        _fromValue = from;
        _toValue = to;
        _floatSetter = setter;
    }

    internal void SetVector(Vector3 from, Vector3 to, Action<Vector3> setter)
    {
        _from = from;
        _to = to;
        _vectorSetter = setter;
    }

    internal void SetCallback(Action callback) => _callback = callback;

    /// <summary>True when the target the tween drives or is tied to has been destroyed.</summary>
    internal bool IsTargetGone() => Target switch
    {
        Transform t => t.Owner.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => _transform is not null && _transform.Owner.IsDestroyed,
    };

    internal void Advance(float deltaTime)
    {
        if (!IsActive)
        {
            return;
        }
        double dt = deltaTime;
        if (!_started)
        {
            if (Delay > 0f)
            {
                _delayElapsed += dt;
                if (_delayElapsed < Delay - TimeTolerance.Seconds)
                {
                    return;
                }
                // The part of this frame past the delay already counts for the tween.
                dt = Math.Max(0.0, _delayElapsed - Delay);
            }
            Begin();
            if (!IsActive)
            {
                return;
            }
        }
        _elapsed += dt;
        if (_elapsed >= Duration - TimeTolerance.Seconds)
        {
            Complete();
            return;
        }
        Apply(Easing.Evaluate(Ease, (float)(_elapsed / Duration)));
    }

    private void Begin()
    {
        _started = true;
        if (_transform is null)
        {
            return;
        }
        _from = Kind switch
        {
            TweenKind.MoveLocal => _transform.LocalPosition,
            TweenKind.Scale => _transform.LocalScale,
            _ => _transform.Position,
        };
    }

    private void Complete()
    {
        if (!_started)
        {
            Begin();
        }
        IsActive = false;
        IsComplete = true;
        if (Kind != TweenKind.DelayedCall && !(_transform is not null && _transform.Owner.IsDestroyed))
        {
            if (!Apply(1f))
            {
                return;
            }
        }
        if (_callback is not null)
        {
            _runner.Invoke(_callback);
        }
        if (_onComplete is not null)
        {
            _runner.Invoke(_onComplete);
        }
    }

    // Sets the driven value at eased progress p; false (and the tween killed) when a setter threw.
    private bool Apply(float p)
    {
        try
        {
            switch (Kind)
            {
                case TweenKind.Move:
                    _transform!.Position = Vector3.Lerp(_from, _to, p);
                    break;
                case TweenKind.MoveLocal:
                    _transform!.LocalPosition = Vector3.Lerp(_from, _to, p);
                    break;
                case TweenKind.Scale:
                    _transform!.LocalScale = Vector3.Lerp(_from, _to, p);
                    break;
                case TweenKind.Jump:
                    _transform!.Position = Vector3.Lerp(_from, _to, p) + Vector3.UnitY * HopHeight(p);
                    break;
                case TweenKind.Float:
                    _floatSetter!(_fromValue + (_toValue - _fromValue) * p);
                    break;
                case TweenKind.Vector:
                    _vectorSetter!(Vector3.Lerp(_from, _to, p));
                    break;
            }
            return true;
        }
        catch (Exception e)
        {
            IsActive = false;
            _runner.Report(e);
            return false;
        }
    }

    // Height above the straight line: one parabola per hop, peaking at the jump power halfway through it.
    private float HopHeight(float p)
    {
        if (p <= 0f || p >= 1f)
        {
            return 0f;
        }
        var x = p * _jumps;
        var u = x - MathF.Floor(x);
        return _jumpPower * 4f * u * (1f - u);
    }
}
