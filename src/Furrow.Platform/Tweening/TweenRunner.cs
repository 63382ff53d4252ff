using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tweening;

/// <summary>
/// The world's tween engine, advanced once per frame in the timed-work phase (4).
/// <list type="bullet">
/// <item>Time: <see cref="DelayedCall"/> runs on real (unscaled) time by default, so result screens and
/// delayed hits still happen while the game is paused; transform and value tweens run on scaled time by
/// default. <see cref="Tween.SetUpdate"/> switches either way.</item>
/// <item>A tween made during a frame starts counting on the next frame: the current frame's time has already
/// passed when it is made. Tweens advance in the order they were made.</item>
/// <item>The default ease is <see cref="DefaultEase"/> (OutQuad, as common tween engines use).</item>
/// <item>A tween whose transform (or SetTarget scene object or component) is destroyed stops silently,
/// without its callbacks.</item>
/// <item>Completion applies the exact end value, then the callbacks, once. Exceptions from callbacks and
/// setters are reported through <see cref="World.ReportError"/> as "tween"; a throwing setter ends its tween.</item>
/// </list>
/// </summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(World world) => _world = world;

    /// <summary>Ease given to new tweens.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens and delayed calls still running.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Runs <paramref name="callback"/> after <paramref name="seconds"/> of real time (see SetUpdate).</summary>
    public Tween DelayedCall(float seconds, Action callback)
    {
        CheckDuration(seconds, nameof(seconds));
        ArgumentNullException.ThrowIfNull(callback);
        var tween = Add(TweenKind.DelayedCall, null, seconds, unscaled: true);
        tween.SetCallback(callback);
        return tween;
    }

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public Tween Move(Transform transform, Vector3 to, float duration) => Motion(TweenKind.Move, transform, to, duration);

    /// <summary>Moves the local position to <paramref name="to"/>.</summary>
    public Tween MoveLocal(Transform transform, Vector3 to, float duration) => Motion(TweenKind.MoveLocal, transform, to, duration);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public Tween Scale(Transform transform, Vector3 to, float duration) => Motion(TweenKind.Scale, transform, to, duration);

    /// <summary>
    /// Moves the world position to <paramref name="to"/> in <paramref name="numJumps"/> parabolic hops, each
    /// rising <paramref name="jumpPower"/> above the straight path at its middle; ends exactly at <paramref name="to"/>.
    /// </summary>
    public Tween Jump(Transform transform, Vector3 to, float jumpPower, int numJumps, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        CheckFinite(to, nameof(to));
        if (!float.IsFinite(jumpPower))
        {
            throw new ArgumentOutOfRangeException(nameof(jumpPower), jumpPower, "Jump power must be a finite height.");
        }
        if (numJumps < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(numJumps), numJumps, "A jump needs at least one hop.");
        }
        CheckDuration(duration, nameof(duration));
        var tween = Add(TweenKind.Jump, transform, duration, unscaled: false);
        tween.SetJump(to, jumpPower, numJumps);
        return tween;
    }

    /// <summary>Drives any float (an alpha, a size) from <paramref name="from"/> to <paramref name="to"/> through <paramref name="setter"/>.</summary>
    public Tween Float(float from, float to, float duration, Action<float> setter)
    {
        if (!float.IsFinite(from) || !float.IsFinite(to))
        {
            throw new ArgumentOutOfRangeException(float.IsFinite(from) ? nameof(to) : nameof(from), "Tween values must be finite.");
        }
        CheckDuration(duration, nameof(duration));
        ArgumentNullException.ThrowIfNull(setter);
        var tween = Add(TweenKind.Float, null, duration, unscaled: false);
        tween.SetFloat(from, to, setter);
        return tween;
    }

    /// <summary>Drives any vector value through <paramref name="setter"/>.</summary>
    public Tween Vector(Vector3 from, Vector3 to, float duration, Action<Vector3> setter)
    {
        CheckFinite(from, nameof(from));
        CheckFinite(to, nameof(to));
        CheckDuration(duration, nameof(duration));
        ArgumentNullException.ThrowIfNull(setter);
        var tween = Add(TweenKind.Vector, null, duration, unscaled: false);
        tween.SetVector(from, to, setter);
        return tween;
    }

    /// <summary>
    /// Kills every running tween whose target is <paramref name="target"/> (a transform, or what SetTarget
    /// gave; a scene object also matches the tweens of its transform); returns how many.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var transform = (target as SceneObject)?.Transform;
        var killed = 0;
        // Index loop: completion callbacks may start new tweens, which are not killed by this call.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && (ReferenceEquals(t.Target, target) || (transform is not null && ReferenceEquals(t.Target, transform))))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>Kills every running tween and delayed call.</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive)
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    internal void Advance(float unscaledDeltaTime, float scaledDeltaTime)
    {
        if (_tweens.Count == 0)
        {
            return;
        }
        var frame = _world.Clock.FrameCount;
        // Tweens made by callbacks during this pass wait for the next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.CreatedFrame >= frame)
            {
                continue;
            }
            if (t.IsTargetGone())
            {
                t.Kill();
                continue;
            }
            t.Advance(t.IsUnscaled ? unscaledDeltaTime : scaledDeltaTime);
        }
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            if (_tweens[read].IsActive)
            {
                _tweens[write++] = _tweens[read];
            }
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    internal void Invoke(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    internal void Report(Exception e) => _world.ReportError(null, "tween", e);

    private Tween Motion(TweenKind kind, Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        CheckFinite(to, nameof(to));
        CheckDuration(duration, nameof(duration));
        var tween = Add(kind, transform, duration, unscaled: false);
        tween.SetMotion(to);
        return tween;
    }

    private Tween Add(TweenKind kind, Transform? transform, float duration, bool unscaled)
    {
        if (transform is not null && transform.Owner.IsDestroyed)
        {
            throw new ArgumentException($"Cannot tween the transform of destroyed '{transform.Owner.Name}'.", nameof(transform));
        }
        var tween = new Tween(this, kind, transform, duration, unscaled, DefaultEase, _world.Clock.FrameCount);
        _tweens.Add(tween);
        return tween;
    }

    private static void CheckDuration(float seconds, string name)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(name, seconds, "A duration must be a finite number of seconds, at least 0.");
        }
    }

    private static void CheckFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            throw new ArgumentOutOfRangeException(name, v, "Tween values must be finite.");
        }
    }
}
