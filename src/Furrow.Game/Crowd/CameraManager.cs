using System.Numerics;
using Furrow.Game.Fighters;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Crowd;

/// <summary>
/// Slides the camera's holder along the level's forward axis (world z) after a set of guys, smoothly,
/// keeping the z offset it had from the first guy when it was first given guys. It follows only once a
/// caller hands it guys through <see cref="UpdatePositions"/>; until then the holder stays where the
/// level put it.
/// </summary>
public sealed class CameraManager : Component
{
    /// <summary>Backward tolerance of the followed z.</summary>
    public float returnOffset = 3f;

    /// <summary>Follow rate per second.</summary>
    public float smoothTransition = 5f;

    /// <summary>The object that carries the camera.</summary>
    public SceneObject? CameraHolder;

    /// <summary>The followed point; only its z changes.</summary>
    [NotDesigner]
    public Vector3 currentPos;

    /// <summary>First guy's position minus the holder's, taken when guys are first handed over; only z is used.</summary>
    [NotDesigner]
    public Vector3 OffsetPos;

    /// <summary>
    /// The least z the holder is taken to while it follows, set by whatever looks ahead of the crowd
    /// (<see cref="CrowdCameraFollow"/>); null follows the guys alone.
    /// </summary>
    [NotDesigner]
    public float? leadZ;

    /// <summary>The guys to follow.</summary>
    [NotDesigner]
    public GuyController[] guyControllers = [];

    public static CameraManager? Instance { get; private set; }

    /// <summary>Hands over the guys to follow; the offset is taken only by the first hand-over that brings guys.</summary>
    public void UpdatePositions(GuyController[] _guyControllers)
    {
        ArgumentNullException.ThrowIfNull(_guyControllers);
        if (guyControllers.Length == 0)
        {
            // An empty hand-over has no first guy to measure from: the offset waits for guys.
            if (_guyControllers.Length > 0 && _guyControllers[0].Exists() && CameraHolder.Exists())
            {
                OffsetPos = _guyControllers[0].Transform.Position - CameraHolder.Transform.Position;
            }
        }
        guyControllers = _guyControllers;
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (CameraHolder.Exists())
        {
            currentPos = CameraHolder.Transform.Position;
        }
    }

    protected override void Update()
    {
        if (guyControllers.Length == 0 || !CameraHolder.Exists())
        {
            return;
        }
        foreach (var guy in guyControllers)
        {
            if (!guy.Exists())
            {
                continue;
            }
            var z = guy.Transform.Position.Z;
            if (z > currentPos.Z)
            {
                currentPos.Z = z;
            }
            else if (z < currentPos.Z + returnOffset)
            {
                currentPos.Z = z;
            }
        }
        var targetZ = currentPos.Z - OffsetPos.Z;
        if (leadZ is { } lead && lead > targetZ)
        {
            targetZ = lead;
        }
        var target = new Vector3(currentPos.X, currentPos.Y, targetZ);
        var t = Math.Clamp(World.Clock.DeltaTime * smoothTransition, 0f, 1f);
        var from = CameraHolder.Transform.Position;
        CameraHolder.Transform.Position = from + ((target - from) * t);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
