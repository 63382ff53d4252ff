using System.Numerics;
using Furrow.Game.Flow;
using Furrow.Platform.Input;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Tests.Tools;

/// <summary>
/// A stand-in for the level's player that digs where the finger's ray meets the ground, as the player does:
/// while play is on and the finger is down it records the dig points and the markers of its group that a
/// dig point passes within <see cref="recordRadius"/> of (the first one starts the timer). When the finger
/// lifts the crowd "walks" for <see cref="walkSeconds"/>, drifting by random steps; then the run is won if
/// every marker was passed in the group's order, and lost otherwise.
/// </summary>
public sealed class FixtureRouteDigger : Component, IPlayerRun
{
    public SceneObject? markers;
    public SceneObject? walker;
    public float recordRadius = 0.8f;
    public float walkSeconds = 1.5f;

    [NotDesigner]
    public bool Live = true;

    [NotDesigner]
    public List<string> Recorded = new();

    [NotDesigner]
    public List<Vector3> DigPoints = new();

    private double? _walkUntil;

    public bool IsLive => Live;

    public void LateStart()
    {
        Recorded.Clear();
        DigPoints.Clear();
        _walkUntil = null;
    }

    protected override void OnEnable() => World.Input.FingerUp += OnFingerUp;

    protected override void OnDisable() => World.Input.FingerUp -= OnFingerUp;

    protected override void Update()
    {
        var manager = GameManager.Instance;
        if (manager is null || !manager.onGame)
        {
            return;
        }
        if (_walkUntil is { } until)
        {
            Walk(manager, until);
            return;
        }
        if (!World.Input.IsFingerDown(0) || Camera.GetMain(World) is not { } camera)
        {
            return;
        }
        if (!World.Physics.Raycast(camera.ScreenPointToRay(World.Input.PrimaryPosition), out var hit, 500f))
        {
            return;
        }
        DigPoints.Add(hit.Point);
        if (!markers.Exists())
        {
            return;
        }
        foreach (var marker in markers.Children)
        {
            var m = marker.Transform.Position;
            if (!Recorded.Contains(marker.Name) && Vector2.Distance(new Vector2(m.X, m.Z), new Vector2(hit.Point.X, hit.Point.Z)) <= recordRadius)
            {
                Recorded.Add(marker.Name);
                manager.StartTimer();
            }
        }
    }

    private void OnFingerUp(Finger finger)
    {
        if (GameManager.Instance is { onGame: true } && Recorded.Count > 0)
        {
            _walkUntil ??= World.Clock.Time + walkSeconds;
        }
    }

    private void Walk(GameManager manager, double until)
    {
        if (walker.Exists())
        {
            walker.Transform.LocalPosition += new Vector3(World.Random.Range(-0.02f, 0.02f), 0f, World.Random.Range(-0.02f, 0.02f));
        }
        if (World.Clock.Time < until)
        {
            return;
        }
        var inOrder = markers.Exists() && markers.Children.Select(c => c.Name).SequenceEqual(Recorded);
        if (inOrder)
        {
            foreach (var enemy in Owner.Parent!.GetComponentsInChildren<Fixtures.FixtureEnemy>())
            {
                enemy.Owner.SetActive(false);
            }
        }
        else
        {
            Live = false;
        }
        manager.GameFinished();
    }
}
