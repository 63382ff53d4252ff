using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Flow;
using Furrow.Platform.Input;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Ui;

/// <summary>
/// Help when stuck: once the crowd has had nothing to do for <see cref="StuckSeconds"/> of play (no finger
/// down, no fight, the route used up or not yet set) while enemies or coins are left, a hint card says what
/// to do and a pulsing arrow of dots points from the crowd toward the nearest enemy or coin. The next stroke
/// (a touch that is not on a widget) takes it away. Lives on an object that stays active during play.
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

    [NotDesigner]
    public float idleTime;

    private readonly List<IEnemyFighter> _enemies = new();
    private readonly List<ICoinPickup> _coins = new();

    public static StuckHint? Instance { get; private set; }

    public bool IsShown => t_Card.Exists() && t_Card.ActiveSelf;

    /// <summary>Shows the hint now (the screenshot tool; play shows it by itself).</summary>
    public void Show()
    {
        if (t_Text.Exists())
        {
            t_Text.Text = GameManager.Instance is { isLevelBonus: true } ? CoinText : FightText;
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
        foreach (var dot in t_Arrow)
        {
            if (dot.Exists() && dot.Owner.ActiveSelf)
            {
                dot.Owner.SetActive(false);
            }
        }
    }

    protected override void Awake() => Instance = this;

    protected override void OnEnable() => World.Input.FingerDown += OnFingerDown;

    protected override void OnDisable() => World.Input.FingerDown -= OnFingerDown;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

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

    /// <summary>Nothing to do: no finger on the field, no guy fighting, no route being walked, and something left to win.</summary>
    private bool IsIdle(GameManager manager)
    {
        var player = Player.Instance;
        if (player is null || World.Input.FingerCount > 0 || player._guyController.Count == 0)
        {
            return false;
        }
        if (player.IsRoadSet && player.movementPositions.Count > 0)
        {
            return false;
        }
        foreach (var guy in player._guyController)
        {
            if (guy.Exists() && guy.isFighting)
            {
                return false;
            }
        }
        return manager.isLevelBonus ? manager.coinsCollected < manager.coinsTotal : manager.CountActiveEnemies() > 0;
    }

    private void PlaceArrow()
    {
        var camera = Camera.GetMain(World);
        var canvas = Owner.GetComponentInParent<UiCanvas>();
        var from = CrowdCentre();
        var to = NearestTarget(from);
        if (camera is null || canvas is null || from is null || to is null)
        {
            foreach (var dot in t_Arrow)
            {
                dot?.Owner.SetActive(false);
            }
            return;
        }
        var scale = canvas.Scale;
        var a = ToVector2(camera.WorldToScreenPoint(from.Value)) / scale;
        var b = ToVector2(camera.WorldToScreenPoint(to.Value)) / scale;
        var along = b - a;
        var distance = along.Length();
        if (distance < 1f)
        {
            return;
        }
        var direction = along / distance;
        var reach = MathF.Max(CounterClearance, MathF.Min(ArrowLength, distance * 0.8f));
        var count = t_Arrow.Count;
        var time = (float)World.Clock.UnscaledTime;
        for (var i = 0; i < count; i++)
        {
            var dot = t_Arrow[i];
            if (!dot.Exists())
            {
                continue;
            }
            // The first dot stands clear of the crowd and its counter; the pulse runs outward along the arrow.
            var t = count == 1 ? 1f : (float)i / (count - 1);
            dot.AnchorMin = Vector2.Zero;
            dot.AnchorMax = Vector2.Zero;
            dot.Pivot = new Vector2(0.5f, 0.5f);
            dot.AnchoredPosition = a + direction * (CounterClearance + ((reach - CounterClearance) * t));
            var pulse = 0.75f + 0.35f * MathF.Max(0f, MathF.Sin((time * PulseSpeed - t * 0.6f) * MathF.Tau));
            dot.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
            if (!dot.Owner.ActiveSelf)
            {
                dot.Owner.SetActive(true);
            }
        }
    }

    private Vector3? CrowdCentre()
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

    private Vector3? NearestTarget(Vector3? from)
    {
        var manager = GameManager.Instance;
        if (from is null || manager is null || !manager.LevelContainer.Exists())
        {
            return null;
        }
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        void Consider(Component c)
        {
            var d = Vector3.DistanceSquared(c.Transform.Position, from.Value);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c.Transform.Position;
            }
        }
        if (manager.isLevelBonus)
        {
            _coins.Clear();
            manager.LevelContainer.GetComponentsInChildren(_coins);
            foreach (var coin in _coins)
            {
                if (coin is Component c)
                {
                    Consider(c);
                }
            }
        }
        else
        {
            _enemies.Clear();
            manager.LevelContainer.GetComponentsInChildren(_enemies);
            foreach (var enemy in _enemies)
            {
                if (enemy is Component c)
                {
                    Consider(c);
                }
            }
        }
        return best;
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
