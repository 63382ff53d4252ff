using System.Collections;
using System.Globalization;
using System.Numerics;
using Furrow.Game.Flow;
using Furrow.Platform.Scenes;
using Furrow.Platform.Storage;
using Furrow.Platform.Timing;
using Furrow.Platform.Tweening;
using Furrow.Platform.Ui;

namespace Furrow.Game.Coins;

/// <summary>
/// The coin wallet of the interface: it shows the stored wallet, keeps a pool of flying coins and plays the
/// burst of a pickup (coins jump from the pickup's screen point to a gathering point, then fly to the wallet
/// label; each arrival adds its value to the label).
/// <para>Every coin picked up reaches the wallet: a burst shows its amount in whole denominations and the
/// last coin carries the rest, and a coin the pool cannot show is credited at launch. The store always
/// holds the wallet with every coin still in flight: it is written once when a burst starts (not once per
/// arriving coin), so a program that ends mid-burst finds the whole amount at its next start.</para>
/// </summary>
public sealed class CoinsManager : Component
{
    /// <summary>Flying coins made once at creation and reused by every burst.</summary>
    public const int PoolSize = 200;

    private const float WalletPop = 1.25f;

    /// <summary>Shows the wallet in decimal.</summary>
    public UiLabel? t_coinsText;

    /// <summary>The flying coin; copies fill the pool.</summary>
    public SceneObject? p_CoinPrefab;

    /// <summary>Where coins fly to (the wallet counter); its position is read when each flight starts.</summary>
    public SceneObject? t_Target;

    /// <summary>Centre of the area the coins first jump to.</summary>
    public SceneObject? t_bottom;

    /// <summary>The pool of inactive flying coins, oldest first.</summary>
    [NotDesigner]
    public Queue<SceneObject> coinsQueue = new();

    public Vector3 v_StartScale = new(2f, 2f, 2f);

    public float v_startAnimDelay;

    /// <summary>Minimum and maximum duration of the jump, seconds.</summary>
    public Vector2 v_AnimationDurationExplosion = new(1f, 2f);

    /// <summary>Minimum and maximum duration of the flight to the wallet, seconds.</summary>
    public Vector2 v_AnimationDuration = new(1f, 2f);

    /// <summary>Scatter of the coins around their start point (screen pixels).</summary>
    public float v_spreadStart = 1.8f;

    /// <summary>Scatter of the jump targets around the gathering point (screen pixels).</summary>
    public float v_spread = 1.8f;

    /// <summary>Easing of the flight and of its scale change.</summary>
    public Ease e_EaseType = Ease.InOutBack;

    /// <summary>Minimum and maximum jump height (screen pixels; negative hops rise on a y-down screen).</summary>
    public Vector2 v_JumpPower = new(10f, 20f);

    /// <summary>Minimum and maximum number of bounces (the draw is truncated).</summary>
    public Vector2 v_NumsJump = new(5f, 8f);

    /// <summary>The wallet as shown: it grows as the coins arrive.</summary>
    [NotDesigner]
    public int _c;

    /// <summary>Coins picked up in the current level run, at their face value.</summary>
    [NotDesigner]
    public int LevelCoins;

    // Value launched and not yet arrived; the store already counts it.
    private long _inFlight;

    public static CoinsManager? Instance { get; private set; }

    /// <summary>The wallet.</summary>
    public int Coins => _c;

    /// <summary>Value of the coins still on their way to the wallet.</summary>
    public long CoinsInFlight => _inFlight;

    /// <summary>The unit and the number of coins a burst of <paramref name="amount"/> shows; (0, 0) for nothing.</summary>
    public static (int Unit, int Count) Denomination(int amount)
    {
        if (amount > 20000)
        {
            return (1000, amount / 1000);
        }
        if (amount > 2000)
        {
            return (100, amount / 100);
        }
        if (amount > 200)
        {
            return (10, amount / 10);
        }
        return amount > 0 ? (1, amount) : (0, 0);
    }

    /// <summary>Picked up coins: counted for the level now, credited to the wallet as the burst arrives.</summary>
    public void AddCoins(Vector3 FromPosition, int amount)
    {
        LevelCoins = SaturatingAdd(LevelCoins, amount);
        Animate(FromPosition, amount);
    }

    /// <summary>Adds at once, without animation, and stores the wallet.</summary>
    public void AddCoins(int amount)
    {
        _c = SaturatingAdd(_c, amount);
        LevelCoins = SaturatingAdd(LevelCoins, amount);
        StoreWallet();
        ShowCoins();
    }

    /// <summary>Takes coins off the wallet and stores it at once, so a removal survives a restart.</summary>
    public void RemoveCoins(int amount)
    {
        _c = SaturatingAdd(_c, -(long)amount);
        StoreWallet();
        ShowCoins();
    }

    public void Reset() => LevelCoins = 0;

    /// <summary>Starts a burst without touching <see cref="LevelCoins"/> (a designer's test control).</summary>
    public void Animate(Vector3 FromPosition, int amount)
    {
        if (amount > 0)
        {
            _inFlight += amount;
            StoreWallet();
        }
        StartCoroutine(AnimatedCoutrine(FromPosition, amount));
    }

    /// <summary>The screen point of a marker: the centre of its widget, else its position.</summary>
    public static Vector3 ScreenPointOf(SceneObject? marker)
    {
        if (!marker.Exists())
        {
            return Vector3.Zero;
        }
        if (marker.GetComponent<UiRect>() is { } rect)
        {
            var c = marker.World.Ui.ComputeRect(rect).Center;
            return new Vector3(c.X, c.Y, 0f);
        }
        return marker.Transform.Position;
    }

    protected override void Awake()
    {
        Instance = this;
        _c = World.Services.Find<Preferences>()?.GetInt(GameManager.COINSKEY, 0, 0, int.MaxValue) ?? 0;
        ShowCoins();
        PrepareCoins();
    }

    protected override void OnDestroy()
    {
        // Nothing in flight is lost: the store already holds it.
        World.Tweens.Kill(this);
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void PrepareCoins()
    {
        if (!p_CoinPrefab.Exists())
        {
            return;
        }
        for (var i = 0; i < PoolSize; i++)
        {
            var coin = World.Instantiate(p_CoinPrefab, Owner);
            coin.SetActive(false);
            coinsQueue.Enqueue(coin);
        }
    }

    private IEnumerator AnimatedCoutrine(Vector3 FromPosition, int amount)
    {
        yield return new WaitForSeconds(Math.Max(0f, v_startAnimDelay));
        var (unit, count) = Denomination(amount);
        if (count == 0)
        {
            yield break;
        }
        // The part below the unit rides on the last coin, so the wallet gets the whole amount.
        var rest = amount - (unit * count);
        for (var i = 0; i < count; i++)
        {
            var value = i == count - 1 ? unit + rest : unit;
            Launch(FromPosition, value);
        }
    }

    private void Launch(Vector3 from, int value)
    {
        SceneObject? coin = null;
        while (coinsQueue.TryDequeue(out var next))
        {
            if (next.Exists())
            {
                coin = next;
                break;
            }
        }
        if (coin is null)
        {
            // The pool is dry: the coin is not shown, its value goes to the wallet at once.
            Credit(value);
            return;
        }
        coin.SetActive(true);
        var t = coin.Transform;
        t.LocalScale = v_StartScale;
        var random = World.Random;
        var r = random.Range(-v_spreadStart, v_spreadStart);
        t.Position = new Vector3(from.X + r, from.Y + r, from.Z);
        var jumpTime = random.Range(v_AnimationDurationExplosion.X, v_AnimationDurationExplosion.Y);
        var a = random.Range(-v_spread, v_spread);
        var b = random.Range(-v_spread, v_spread);
        var target = ScreenPointOf(t_bottom) + new Vector3(a, b, 0f);
        var power = random.Range(v_JumpPower.X, v_JumpPower.Y);
        var hops = Math.Max(1, (int)random.Range(v_NumsJump.X, v_NumsJump.Y));
        World.Tweens.Jump(t, target, power, hops, Math.Max(0f, jumpTime))
            .SetTarget(this)
            .OnComplete(() => Fly(coin, value));
    }

    private void Fly(SceneObject coin, int value)
    {
        if (!coin.Exists())
        {
            Credit(value);
            return;
        }
        var time = Math.Max(0f, World.Random.Range(v_AnimationDuration.X, v_AnimationDuration.Y));
        World.Tweens.Scale(coin.Transform, Vector3.One, time).SetEase(e_EaseType).SetTarget(this);
        World.Tweens.Move(coin.Transform, ScreenPointOf(t_Target), time)
            .SetEase(e_EaseType)
            .SetTarget(this)
            .OnComplete(() => Arrive(coin, value));
    }

    private void Arrive(SceneObject coin, int value)
    {
        if (coin.Exists())
        {
            coin.SetActive(false);
            coinsQueue.Enqueue(coin);
        }
        Credit(value);
    }

    private void Credit(int value)
    {
        _inFlight -= value;
        _c = SaturatingAdd(_c, value);
        ShowCoins();
        PopWallet();
    }

    // The wallet's coin swells a little as each coin lands and settles back.
    private void PopWallet()
    {
        if (!t_Target.Exists())
        {
            return;
        }
        var t = t_Target.Transform;
        World.Tweens.Kill(t);
        t.LocalScale = new Vector3(WalletPop, WalletPop, 1f);
        World.Tweens.Scale(t, Vector3.One, 0.18f).SetEase(Ease.OutQuad);
    }

    private void StoreWallet()
    {
        var stored = (int)Math.Clamp(_c + _inFlight, int.MinValue, int.MaxValue);
        World.Services.Find<Preferences>()?.SetInt(GameManager.COINSKEY, stored);
    }

    private void ShowCoins()
    {
        if (t_coinsText.Exists())
        {
            t_coinsText.Text = _c.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static int SaturatingAdd(int a, long b) => (int)Math.Clamp(a + b, int.MinValue, int.MaxValue);
}
