using Furrow.Game.Fighters;
using Furrow.Game.Flow;
using Furrow.Platform.Physics;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Crowd;

/// <summary>
/// What makes the camera follow the crowd in a level longer than the screen: it hands the level player's
/// guys to the <see cref="CameraManager"/> beside it whenever the crowd changes (the manager then slides the
/// camera along the level's forward axis), gives the manager the main camera as its holder when the level
/// names none (the camera lives in the main scene, out of a level file's reach), and keeps the follow true
/// when the camera is fitted anew to a resized window. It also looks ahead: while no finger is down, the
/// camera is taken far enough up the level to show the next marker of the route and the nearest enemy group
/// ahead below the top bars, as far as the crowd stays in view (<see cref="ViewAhead"/>). A finger on the
/// field holds that look-ahead where it was, so the ground does not slide away under a stroke.
/// </summary>
public sealed class CrowdCameraFollow : Component
{
    public CameraManager? cameraManager;

    /// <summary>Seconds between looks at the crowd.</summary>
    public float checkRate = 0.2f;

    /// <summary>Room below the top bars for a badge or a flag, as a fraction of the screen height.</summary>
    public float AheadPadding = 0.07f;

    /// <summary>The lowest row the crowd's centre is let down to by the look-ahead, as a fraction of the screen height.</summary>
    public float CrowdRow = 0.86f;

    private float _timer;
    private readonly List<Collider> _markers = new();
    private readonly List<EnemeyCrowd> _groups = new();
    private bool _gathered;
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
        LookAhead();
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

    /// <summary>The top of the screen the bars take, as a fraction of its height: the fit's inset.</summary>
    public float TopBars => _fit is not null && _fit.Exists() ? Math.Clamp(_fit.TopInset, 0f, 0.5f) : 0f;

    private void LookAhead()
    {
        var player = Player.Instance;
        var camera = cameraManager!.CameraHolder!.GetComponentInChildren<Camera>();
        if (player is null || !player.Exists() || camera is null || World.Input.FingerCount > 0)
        {
            return;
        }
        var guys = player._guyController;
        var count = 0;
        var centre = System.Numerics.Vector3.Zero;
        foreach (var guy in guys)
        {
            if (guy.Exists())
            {
                centre += guy.Transform.Position;
                count++;
            }
        }
        if (count == 0)
        {
            return;
        }
        centre /= count;
        Gather(player);
        var width = World.Screen.Width;
        var height = World.Screen.Height;
        var top = (TopBars + AheadPadding) * height;
        var need = Need(camera, ViewAhead.NextMarker(_markers, player.movementPositions, centre, Player.MarkerRadius), top, width, height);
        if (Need(camera, ViewAhead.NearestGroupAhead(_groups, centre), top, width, height) is { } forGroup)
        {
            need = need is { } n ? MathF.Max(n, forGroup) : forGroup;
        }
        var limit = ViewAhead.CameraZShowing(camera, centre, CrowdRow * height, width, height);
        cameraManager.leadZ = need is { } wanted && limit is { } most ? MathF.Min(wanted, most) : null;
    }

    private static float? Need(Camera camera, System.Numerics.Vector3? target, float row, int width, int height) =>
        target is { } p ? ViewAhead.CameraZShowing(camera, p, row, width, height) : null;

    // The level's markers and enemy groups, taken once: props that appear later are not looked ahead to.
    private void Gather(Player player)
    {
        if (_gathered || !player.levelContainer.Exists())
        {
            return;
        }
        _gathered = true;
        var mask = GameManager.Instance?.enemeyLayerMask ?? player.enemeyLayerMask;
        foreach (var collider in player.levelContainer!.GetComponentsInChildren<Collider>())
        {
            if (mask.Contains(collider.Owner.Layer))
            {
                _markers.Add(collider);
            }
        }
        player.levelContainer.GetComponentsInChildren(_groups);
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
