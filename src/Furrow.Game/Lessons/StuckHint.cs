using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Game.Flow;
using Furrow.Platform.Input;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Lessons;

/// <summary>
/// Help when stuck: once the crowd has stood idle for <see cref="StuckSeconds"/> of play (no finger down, no
/// fight, nobody walking: a route used up, never set, or leading where the crowd cannot go) while enemies,
/// coins or the markers of a route level are left, a hint card says what to do and a pulsing arrow of dots
/// runs from the crowd along the way
/// <see cref="StuckHintWay"/> finds (the designed route's next step, else the strongest group the crowd can
/// beat). Dots that would cover a world label are left out. The next stroke (a touch that is not on a
/// widget) takes it away. Lives on an object that stays active during play.
/// </summary>
public sealed class StuckHint : Component
{
    public float StuckSeconds = 3f;

    /// <summary>How far the arrow reaches toward its target, in reference pixels at most.</summary>
    public float ArrowLength = 260f;

    public float PulseSpeed = 1.6f;

    /// <summary>Room left around the crowd and its counter before the first dot, in reference pixels.</summary>
    public float CounterClearance = 80f;

    public SceneObject? t_Card;
    public UiLabel? t_Text;

    /// <summary>The arrow's dots, from the crowd outward; the last one is its head.</summary>
    public List<UiRect> t_Arrow = new();

    public string FightText = "Dig a path to the red group: a bigger crowd wins!";
    public string CoinText = "Dig a path to the coins!";

    /// <summary>Shown when the arrow follows the level's own way (a gate, a door, a bridge, a marker next).</summary>
    public string RouteText = "Stuck? Dig on where the arrow points!";

    /// <summary>The least room between two dots' centres, in reference pixels.</summary>
    public float DotSpacing = 34f;

    /// <summary>How far short of its target the arrow's head stops, in reference pixels.</summary>
    public float TargetClearance = 40f;

    /// <summary>Room kept around world labels, in reference pixels: no dot is drawn over one.</summary>
    public float LabelClearance = 6f;

    [NotDesigner]
    public float idleTime;

    private readonly StuckHintWay _way = new();
    private readonly List<Vector2> _screenWay = new();
    private readonly List<WorldLabel> _labels = new();
    private readonly List<(Vector2 Min, Vector2 Max)> _labelRects = new();

    public bool IsShown => t_Card.Exists() && t_Card.ActiveSelf;

    /// <summary>What the arrow points at while shown (a prop, a group, a coin or a marker); none without an arrow.</summary>
    public SceneObject? Target => IsShown ? _way.Target : null;

    /// <summary>Shows the hint now (the screenshot tool; play shows it by itself).</summary>
    public void Show()
    {
        var manager = GameManager.Instance;
        var player = Player.Instance;
        var crowd = CrowdCentre();
        var found = manager is not null && player is not null && crowd is not null && _way.Find(manager, player, crowd.Value);
        if (t_Text.Exists())
        {
            t_Text.Text = manager is { isLevelBonus: true } ? CoinText : found && _way.Target?.GetComponent<EnemeyCrowd>() is null ? RouteText : FightText;
        }
        t_Card?.SetActive(true);
        PlaceArrow();
    }

    public void Hide()
    {
        if (IsShown)
        {
            t_Card!.SetActive(false);
        }
        HideDots();
    }

    protected override void OnEnable() => World.Input.FingerDown += OnFingerDown;

    protected override void OnDisable() => World.Input.FingerDown -= OnFingerDown;

    protected override void Update()
    {
        var manager = GameManager.Instance;
        if (manager is not { onGame: true, IsGameStarted: true, isLoading: false, IsOutcomeDecided: false })
        {
            idleTime = 0f;
            Hide();
            return;
        }
        if (manager.IsPaused)
        {
            return;
        }
        if (!IsIdle(manager))
        {
            idleTime = 0f;
            Hide();
            return;
        }
        idleTime += World.Clock.DeltaTime;
        if (idleTime >= StuckSeconds && !IsShown)
        {
            Show();
        }
        if (IsShown)
        {
            PlaceArrow();
        }
    }

    private void OnFingerDown(Finger finger)
    {
        if (finger.IsOverGui)
        {
            return;
        }
        idleTime = 0f;
        Hide();
    }

    /// <summary>Nothing going on: no finger on the field, no guy fighting, walking or pushing, and something left to win.</summary>
    private bool IsIdle(GameManager manager)
    {
        var player = Player.Instance;
        if (player is null || World.Input.FingerCount > 0 || player._guyController.Count == 0)
        {
            return false;
        }
        foreach (var guy in player._guyController)
        {
            if (guy.Exists() && (guy.isFighting || guy.isMoving || guy.isPusing || guy.enemeyController.Exists()))
            {
                return false;
            }
        }
        return manager.isLevelBonus ? manager.coinsCollected < manager.coinsTotal : manager.CountActiveEnemies() > 0 || player.HasMarkersToWalk(manager);
    }

    /// <summary>Lays the dots along the way's first <see cref="ArrowLength"/> on the screen, clear of the crowd and of every world label.</summary>
    private void PlaceArrow()
    {
        var camera = Camera.GetMain(World);
        var canvas = Owner.GetComponentInParent<UiCanvas>();
        var from = CrowdCentre();
        if (camera is null || canvas is null || from is null || _way.Points.Count < 2)
        {
            HideDots();
            return;
        }
        var scale = canvas.Scale;
        _screenWay.Clear();
        _screenWay.Add(ToVector2(camera.WorldToScreenPoint(from.Value)) / scale);
        var total = 0f;
        for (var i = 1; i < _way.Points.Count; i++)
        {
            var p = ToVector2(camera.WorldToScreenPoint(_way.Points[i])) / scale;
            total += Vector2.Distance(_screenWay[^1], p);
            _screenWay.Add(p);
        }
        if (total < 1f)
        {
            return;
        }
        CollectLabels(camera, scale);
        // The head stops short of the target, so that it points at it without covering it.
        var reach = MathF.Max(CounterClearance, MathF.Min(ArrowLength, total - TargetClearance));
        var count = t_Arrow.Count;
        var spacing = count > 1 ? MathF.Max(DotSpacing, (reach - CounterClearance) / (count - 1)) : 0f;
        var time = (float)World.Clock.UnscaledTime;
        for (var i = 0; i < count; i++)
        {
            var dot = t_Arrow[i];
            if (!dot.Exists())
            {
                continue;
            }
            // The head at the arrow's reach, the others behind it at least DotSpacing apart and clear of the
            // crowd and its counter (a short way shows fewer dots); the pulse runs outward along the arrow.
            var t = count == 1 ? 1f : (float)i / (count - 1);
            var along = reach - ((count - 1 - i) * spacing);
            var at = PointAlong(along);
            var pulse = 0.75f + 0.35f * MathF.Max(0f, MathF.Sin((time * PulseSpeed - t * 0.6f) * MathF.Tau));
            var shown = along >= CounterClearance - 0.5f && !CoversLabel(at, dot.SizeDelta * pulse * 0.5f);
            if (shown)
            {
                dot.AnchorMin = Vector2.Zero;
                dot.AnchorMax = Vector2.Zero;
                dot.Pivot = new Vector2(0.5f, 0.5f);
                dot.AnchoredPosition = at;
                dot.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
            }
            if (dot.Owner.ActiveSelf != shown)
            {
                dot.Owner.SetActive(shown);
            }
        }
    }

    /// <summary>The point <paramref name="distance"/> reference pixels along the way on the screen (its end beyond).</summary>
    private Vector2 PointAlong(float distance)
    {
        for (var i = 1; i < _screenWay.Count; i++)
        {
            var a = _screenWay[i - 1];
            var b = _screenWay[i];
            var length = Vector2.Distance(a, b);
            if (distance <= length && length > 0f)
            {
                return Vector2.Lerp(a, b, distance / length);
            }
            distance -= length;
        }
        return _screenWay[^1];
    }

    private void CollectLabels(Camera camera, float scale)
    {
        _labels.Clear();
        World.FindObjectsOfType(_labels);
        _labelRects.Clear();
        foreach (var label in _labels)
        {
            if (!label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Text))
            {
                continue;
            }
            var p = camera.WorldToScreenPoint(label.WorldPosition);
            if (p.Z <= camera.NearClip)
            {
                continue;
            }
            var centre = (ToVector2(p) / scale) + label.ScreenOffset;
            var half = (CounterSpacing.BadgeSize(label) / 2f) + new Vector2(LabelClearance);
            _labelRects.Add((centre - half, centre + half));
        }
    }

    private bool CoversLabel(Vector2 centre, Vector2 half)
    {
        foreach (var (min, max) in _labelRects)
        {
            if (centre.X + half.X > min.X && centre.X - half.X < max.X && centre.Y + half.Y > min.Y && centre.Y - half.Y < max.Y)
            {
                return true;
            }
        }
        return false;
    }

    private void HideDots()
    {
        foreach (var dot in t_Arrow)
        {
            if (dot.Exists() && dot.Owner.ActiveSelf)
            {
                dot.Owner.SetActive(false);
            }
        }
    }

    private static Vector3? CrowdCentre()
    {
        var player = Player.Instance;
        if (player is null)
        {
            return null;
        }
        var sum = Vector3.Zero;
        var n = 0;
        foreach (var guy in player._guyController)
        {
            if (guy.Exists())
            {
                sum += guy.Transform.Position;
                n++;
            }
        }
        return n == 0 ? null : sum / n;
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
