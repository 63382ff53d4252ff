using Furrow.Game.Fighters;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Crowd;

/// <summary>
/// What makes the camera follow the crowd in a level longer than the screen: it hands the level player's
/// guys to the <see cref="CameraManager"/> beside it whenever the crowd changes (the manager then slides the
/// camera along the level's forward axis), gives the manager the main camera as its holder when the level
/// names none (the camera lives in the main scene, out of a level file's reach), and keeps the follow true
/// when the camera is fitted anew to a resized window.
/// </summary>
public sealed class CrowdCameraFollow : Component
{
    public CameraManager? cameraManager;

    /// <summary>Seconds between looks at the crowd.</summary>
    public float checkRate = 0.2f;

    private float _timer;
    private int _handedCount = -1;
    private GuyController? _handedFirst;
    private CameraFit? _fit;
    private int _fitCount;
    private System.Numerics.Vector3 _fittedAt;

    protected override void Awake()
    {
        cameraManager ??= GetComponent<CameraManager>();
        if (cameraManager.Exists() && !cameraManager!.CameraHolder.Exists() && Camera.GetMain(World) is { } main)
        {
            cameraManager.CameraHolder = main.Owner;
        }
    }

    protected override void Start()
    {
        if (cameraManager.Exists() && cameraManager!.CameraHolder.Exists())
        {
            _fit = cameraManager.CameraHolder!.GetComponent<CameraFit>();
            _fitCount = _fit?.FitCount ?? 0;
            _fittedAt = cameraManager.CameraHolder.Transform.Position;
        }
    }

    protected override void Update()
    {
        if (!cameraManager.Exists() || !cameraManager!.CameraHolder.Exists())
        {
            return;
        }
        _timer += World.Clock.DeltaTime;
        if (_timer < checkRate)
        {
            return;
        }
        _timer = 0f;
        var player = Player.Instance;
        if (player is null || !player.Exists() || player.World != World)
        {
            return;
        }
        var guys = player._guyController;
        guys.RemoveAll(static g => !g.Exists());
        if (guys.Count > 0 && (guys.Count != _handedCount || !ReferenceEquals(guys[0], _handedFirst)))
        {
            cameraManager.UpdatePositions(guys.ToArray());
            _handedCount = guys.Count;
            _handedFirst = guys[0];
        }
    }

    // After the manager has moved the camera: a fit to a new window size moved it too; shift the follow by
    // what the fit changed, so the crowd keeps its place on the screen.
    protected override void LateUpdate()
    {
        if (_fit is null || !_fit.Exists() || _fit.FitCount == _fitCount || !cameraManager.Exists())
        {
            return;
        }
        var holder = cameraManager!.CameraHolder!.Transform.Position;
        _fitCount = _fit.FitCount;
        var dz = holder.Z - _fittedAt.Z;
        _fittedAt = holder;
        cameraManager.OffsetPos.Z -= dz;
        cameraManager.currentPos.X = holder.X;
        cameraManager.currentPos.Y = holder.Y;
    }
}
