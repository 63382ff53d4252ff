using System.Numerics;
using Furrow.Platform.Animation;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Props;

/// <summary>
/// The keyhole of a locked door. While it watches (<see cref="detectNearKey"/>) and its own key, held by a
/// guy of the crowd, comes within <see cref="minimumeActivateRange"/>, it takes the key: the key glides to
/// the keyhole, turns a quarter, and the locker reports once that it is open.
/// </summary>
public sealed class Locker : Component
{
    /// <summary>A quarter turn about the keyhole's z axis ends the key's turn.</summary>
    public static readonly Quaternion TurnedRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    /// <summary>The locker has accepted its key; never cleared.</summary>
    [NotDesigner]
    public bool lockerIsOpen;

    public float minimumeActivateRange = 1f;

    public float keyTravellDuration = 0.5f;

    public AnimationCurve keyTravellAnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public float keyRotateDuration = 0.5f;

    public AnimationCurve keyRotateAnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>The locker watches for its key.</summary>
    public bool detectNearKey;

    /// <summary>The one key this locker takes.</summary>
    public Key? key;

    /// <summary>The keyhole point: the key ends at its origin.</summary>
    public SceneObject? keyContainer;

    [NotDesigner]
    public float travellTime;

    [NotDesigner]
    public float rotateTime;

    /// <summary>The key has turned and the event was raised.</summary>
    [NotDesigner]
    public bool animationEnded;

    [NotDesigner]
    public Vector3 keyStartPosition;

    [NotDesigner]
    public Quaternion keyStartRotation = Quaternion.Identity;

    /// <summary>Raised once, with true, on the frame the key's turn completes.</summary>
    public event Action<bool>? onLockerChanged;

    /// <summary>Starts watching for the key (for designer-wired events of the level).</summary>
    public void startDetectKey() => detectNearKey = true;

    /// <summary>Takes <paramref name="targetKey"/> if it is this locker's key and the locker is still shut.</summary>
    public void GetKey(Key? targetKey)
    {
        if (!targetKey.Exists() || targetKey != key || lockerIsOpen)
        {
            return;
        }
        travellTime = 0f;
        rotateTime = 0f;
        keyStartRotation = targetKey.Transform.LocalRotation;
        lockerIsOpen = true;
        animationEnded = false;
        if (keyContainer.Exists())
        {
            targetKey.Owner.SetParent(keyContainer, worldPositionStays: true);
        }
        keyStartPosition = targetKey.Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (lockerIsOpen && key.Exists() && !animationEnded)
        {
            Animate(key, World.Clock.DeltaTime);
            return;
        }
        if (lockerIsOpen)
        {
            return;
        }
        if (key.Exists() && detectNearKey && key.isHolded &&
            Vector3.Distance(key.Transform.Position, Transform.Position) <= minimumeActivateRange)
        {
            GetKey(key);
        }
    }

    // The glide, then the turn; the event on the frame the turn reaches its end.
    private void Animate(Key target, float dt)
    {
        var t = target.Transform;
        travellTime += dt;
        var a = Curve(keyTravellAnimationCurve, travellTime, keyTravellDuration);
        var glide = Math.Clamp(a, 0f, 1f);
        t.LocalPosition = keyStartPosition + ((Vector3.Zero - keyStartPosition) * glide);
        t.LocalRotation = Quaternion.Lerp(keyStartRotation, Quaternion.Identity, glide);
        if (a < 1f)
        {
            return;
        }
        rotateTime += dt;
        var r = Curve(keyRotateAnimationCurve, rotateTime, keyRotateDuration);
        t.LocalRotation = Quaternion.Lerp(Quaternion.Identity, TurnedRotation, Math.Clamp(r, 0f, 1f));
        if (r >= 1f)
        {
            animationEnded = true;
            onLockerChanged?.Invoke(lockerIsOpen);
        }
    }

    // A missing curve is a straight line; a zero duration ends at once.
    private static float Curve(AnimationCurve? curve, float time, float duration)
    {
        var x = duration > 0f ? time / duration : 1f;
        return curve is null ? Math.Clamp(x, 0f, 1f) : curve.Evaluate(x);
    }
}
