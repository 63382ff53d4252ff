using System.Numerics;
using Furrow.Game.Boot;
using Furrow.Game.Leaderboards;
using Furrow.Game.Screens;
using Furrow.Game.Sound;
using Furrow.Platform.Input;
using Furrow.Platform.Scenes;
using Furrow.Platform.Services;
using Furrow.Platform.Storage;
using Furrow.Platform.Tweening;

namespace Furrow.Game.Flow;

/// <summary>
/// The one controller of the main scene: it loads the level the player has reached, waits on the start
/// screen for the first touch, keeps the level timer, judges win or loss, plays the timed result screens,
/// turns the time into stars, moves on or reloads, and drains the haptic and frame work queues.
/// Level loading (and the theme of each position) lives in GameManager.Loading.cs, the two queues in
/// GameManager.Queues.cs, the designer's authoring of the leaderboard bots in GameManager.Bots.cs.
/// </summary>
public sealed partial class GameManager : Component
{
    public const float ResultScreenDelay = 1.0f;
    public const float LeaderboardDelay = 3.5f;

    public static readonly string COINSKEY = "Coins";
    public static readonly string SCOREKEY = "Score";
    public static readonly string GameStateKEY = "GameState";
    public static readonly string LevelKEY = "LevelIndex";
    public static readonly string DifKEY = "Dif";

    /// <summary>Read by the multiplication gates.</summary>
    public bool AllowDublicate;

    /// <summary>The haptic queue: shared by the whole app, it survives level loads.</summary>
    public static List<Action?> vibrates = new();

    /// <summary>The frame work queue: shared by the whole app, it survives level loads.</summary>
    public static List<Action?> FrameFireFuntions = new();

    public float vibrateDelay = 0.02f;

    /// <summary>Copied by the player when a level run is prepared.</summary>
    public LayerMask enemeyLayerMask;

    public int SubLevelCount = 1;
    public string levelSceneName = "Level";
    public string MainSceneName = "Game";

    public ThemeInfo? levelTheme_From_1_To_5;
    public ThemeInfo? levelTheme_From_6_To_10;
    public ThemeInfo? levelTheme_From_11_To_15;
    public ThemeInfo? levelTheme_From_16_To_20;
    public ThemeInfo? levelTheme_From_21_To_25;
    public ThemeInfo? levelTheme_From_26_To_30;

    /// <summary>The level catalogue; it must hold at least one entry.</summary>
    public List<LevelInfo> Levels = new();

    public SceneObject? WorldPrefabContainer;

    /// <summary>The win decoration: shown by the win screen step, hidden by Reset.</summary>
    public SceneObject? conflit;

    [NotDesigner]
    public LevelInfo? currentLevel;

    /// <summary>Parent of the loaded level's root; every search for fighters looks below it.</summary>
    public SceneObject? LevelContainer;

    [NotDesigner]
    public bool isLoading;

    /// <summary>The player's level number, zero-based; persisted; may grow past the end of the catalogue.</summary>
    [NotDesigner]
    public int currentLevelIndex;

    [NotDesigner]
    public List<LevelInfo> LoopedLevels = new();

    [NotDesigner]
    public bool onGame;

    [NotDesigner]
    public bool IsGameStarted;

    [NotDesigner]
    public bool IsTimerStart;

    [NotDesigner]
    public int coinsCollected;

    [NotDesigner]
    public int coinsTotal;

    [NotDesigner]
    public float currentTime;

    [NotDesigner]
    public float VibrateTime;

    [NotDesigner]
    public int FrameFireFuntionsFireCount;

    // The result steps of the current run: a new run cancels them, so a leaderboard or a result screen
    // that is still pending never appears over the next level's start screen.
    private readonly List<Tween> _resultSteps = new();
    private readonly List<IEnemyFighter> _enemyCount = new();
    private bool _outcomeDecided;
    private string? _noted;
    private Vector3? _notedPlace;
    private float _timeScaleBeforePause = 1f;

    // While an earlier level is replayed from the level select: the stored number it must not fall below.
    private int _replayFloor = -1;

    public static GameManager? Instance { get; private set; }

    /// <summary>The live controller's level number.</summary>
    public static int levelIndex => Instance?.currentLevelIndex ?? 0;

    /// <summary>True in a coin level: collecting every coin wins it.</summary>
    public bool isLevelBonus => coinsTotal > 0;

    /// <summary>Why this run was lost, as the failed card says it; null while it is not lost.</summary>
    public string? LossReason { get; private set; }

    /// <summary>Where in the level the run was lost (the broken bridge, the lost duel), when one place tells it; the failed card keeps clear of it.</summary>
    public Vector3? LossPlace { get; private set; }

    /// <summary>True once this run's win or loss is decided; a new run clears it.</summary>
    public bool IsOutcomeDecided => _outcomeDecided;

    /// <summary>Raised once per run, at the moment its win or loss is decided (the autoplay and replay tools read it).</summary>
    public event Action<RunOutcome>? OutcomeDecided;

    /// <summary>Raised when a level root has been loaded, its sub-level chosen and its theme applied, before the run is reset.</summary>
    public event Action<Level>? LevelLoaded;

    /// <summary>True while the pause holds the run (see <see cref="SetPaused"/>).</summary>
    public bool IsPaused { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        World.Input.FingerDown += OnFirstTouch;
        currentLevelIndex = ReadStartLevel();
        World.Clock.TargetFrameRate = 60;
        RebuildLoopedLevels();
    }

    protected override void Start() => LoadLevel(currentLevelIndex, Reset);

    protected override void Update()
    {
        if (isLoading)
        {
            return;
        }
        if (IsTimerStart && !IsPaused)
        {
            currentTime += World.Clock.DeltaTime;
            UIManager.Instance?.TimeLevel(currentTime);
        }
        if (UIManager.Instance is not { isOnInputField: true })
        {
            ReadDevelopmentKeys();
        }
        HapticStep();
        FrameWorkStep();
    }

    protected override void OnDestroy()
    {
        World.Input.FingerDown -= OnFirstTouch;
        if (Instance == this)
        {
            // The app ends with its controller; a new world (a test) starts with empty queues.
            Instance = null;
            vibrates.Clear();
            FrameFireFuntions.Clear();
        }
    }

    /// <summary>Appends every looped catalogue entry, in catalogue order.</summary>
    public void RebuildLoopedLevels()
    {
        LoopedLevels.Clear();
        foreach (var level in Levels)
        {
            if (level is not null && level.looped)
            {
                LoopedLevels.Add(level);
            }
        }
    }

    public void StartTimer()
    {
        if (IsTimerStart)
        {
            return;
        }
        UIManager.Instance?.TimeStarted();
        IsTimerStart = true;
        currentTime = 0f;
    }

    public void StopTimer()
    {
        if (!IsTimerStart)
        {
            return;
        }
        UIManager.Instance?.TimeStop();
        IsTimerStart = false;
    }

    public void CoinCollect() => coinsCollected++;

    /// <summary>Asked by the crowd logic while play runs: decides the outcome of the run.</summary>
    public void GameFinished()
    {
        if (isLoading || !IsGameStarted)
        {
            return;
        }
        if (coinsTotal > 0)
        {
            if (coinsCollected >= coinsTotal)
            {
                Win();
                onGame = false;
            }
            return;
        }
        var player = FindPlayer();
        if (player is null)
        {
            // A level without a player cannot be judged.
            return;
        }
        var enemies = CountActiveEnemies();
        if (!player.IsLive)
        {
            GameOver();
            onGame = false;
        }
        else if (enemies == 0)
        {
            Win();
            onGame = false;
        }
    }

    public void Win()
    {
        var first = !_outcomeDecided;
        onGame = false;
        StopTimer();
        _outcomeDecided = true;
        ScheduleResultStep(ResultScreenDelay, WinScreenStep);
        GameAnalytic.AddProgression(new LevelProgression(ProgressionStatus.Complete, ProgressionName()));
        if (first)
        {
            // The stars the completed screen will light for this time.
            var stars = Math.Clamp(GetStarsFromTime(currentTime, currentLevel?.BestScore ?? 1f), 0, 3);
            OutcomeDecided?.Invoke(new RunOutcome(true, currentLevelIndex, currentTime, stars));
        }
    }

    /// <summary>
    /// The loss sequence, with the reason noted last (<see cref="NoteLoss"/>) or the default one. Once this
    /// run's outcome is decided (a win, or an earlier loss) a later call changes nothing: a bridge breaking
    /// after a win must not show the failed screen or report a Fail.
    /// </summary>
    public void GameOver() => GameOver(_noted ?? LossReasons.Default, _notedPlace);

    /// <summary>The loss sequence, the failed card saying <paramref name="reason"/> and keeping clear of <paramref name="place"/>.</summary>
    public void GameOver(string reason, Vector3? place = null)
    {
        ArgumentNullException.ThrowIfNull(reason);
        if (_outcomeDecided)
        {
            return;
        }
        LossReason = reason;
        LossPlace = place;
        _outcomeDecided = true;
        onGame = false;
        StopTimer();
        if (LevelContainer.Exists())
        {
            foreach (var fighter in LevelContainer.GetComponentsInChildren<IFighter>())
            {
                fighter.SetKinamatic();
            }
        }
        ScheduleResultStep(ResultScreenDelay, FailScreenStep);
        GameAnalytic.AddProgression(new LevelProgression(ProgressionStatus.Fail, ProgressionName()));
        OutcomeDecided?.Invoke(new RunOutcome(false, currentLevelIndex, currentTime, 0, LossReason));
    }

    /// <summary>
    /// Notes what just cost the crowd guys (a duel lost, a divide gate, a fall at the push block): if the crowd
    /// is gone when the run is judged, the failed card says so. The last note before the judgement counts.
    /// </summary>
    public void NoteLoss(string reason, Vector3? place = null)
    {
        ArgumentNullException.ThrowIfNull(reason);
        if (!_outcomeDecided)
        {
            _noted = reason;
            _notedPlace = place;
        }
    }

    /// <summary>3 stars below one band of (maxTime + 0.1) s, one less per band after; not clamped.</summary>
    public static int GetStarsFromTime(float time, float maxTime)
    {
        var quotient = MathF.Truncate(time / (maxTime + 0.1f));
        if (float.IsNaN(quotient))
        {
            return 0;
        }
        // Far beyond any real time the count saturates instead of wrapping around.
        return 3 - (int)Math.Clamp(quotient, -1_000_000f, 1_000_000f);
    }

    /// <summary>Hides every screen, then shows the in-game screen.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A screen handler of the given GameManager, reached through its Instance; static would let it run with no manager in play.")]
    public void OnGame()
    {
        var ui = UIManager.Instance;
        ui?.HideAll();
        ui?.ShowInGame();
    }

    /// <summary>Prepares a fresh level run: the completion of every level load.</summary>
    public void Reset()
    {
        SetPaused(false);
        CancelResultSteps();
        _outcomeDecided = false;
        _noted = null;
        _notedPlace = null;
        LossReason = null;
        LossPlace = null;
        var ui = UIManager.Instance;
        if (conflit.Exists())
        {
            conflit.SetActive(false);
        }
        ui?.HideAll();
        CreateLevelWorld(false);
        ui?.ShowStart();
        coinsTotal = currentLevel?.reference.Exists() == true ? currentLevel.reference.coinsCount : 0;
        coinsCollected = 0;
        FindDigGrid()?.GenerateCells();
        currentTime = 0f;
        IsGameStarted = false;
        IsTimerStart = false;
        ui?.TimeLevel(0f);
        FindPlayer()?.LateStart();
    }

    /// <summary>
    /// Reloads the current level number; always starts a load, even while one runs. Past the end of the
    /// catalogue a retry replays the entry the player just played: drawing a new looped entry here would
    /// hand the player another puzzle than the one they are retrying.
    /// </summary>
    public void Restart()
    {
        isLoading = false;
        IsGameStarted = false;
        if (currentLevel is not null && (IsPlayingGenerated || (currentLevelIndex >= Levels.Count && Levels.Contains(currentLevel))))
        {
            UIManager.Instance?.reSetLevelIndex();
            LoadEntry(currentLevel, Reset);
            return;
        }
        LoadLevel(currentLevelIndex, Reset);
    }

    public void NextLevel()
    {
        IsGameStarted = false;
        if (IsPlayingGenerated && GeneratedContinue is { } next)
        {
            next();
            return;
        }
        LoadNextLevel();
    }

    /// <summary>The level's player: the one below the current level root (the previous root may still stand this frame).</summary>
    public IPlayerRun? FindPlayer()
    {
        var root = currentLevel?.reference;
        if (root.Exists())
        {
            return root.GetComponentInChildren<IPlayerRun>();
        }
        return LevelContainer.Exists() ? LevelContainer.GetComponentInChildren<IPlayerRun>() : null;
    }

    /// <summary>The dig cell grid: the fresh level's own, else the one of the main scene.</summary>
    public IDigCellGrid? FindDigGrid()
    {
        var root = currentLevel?.reference;
        return (root.Exists() ? root.GetComponentInChildren<IDigCellGrid>() : null) ?? World.FindObjectOfType<IDigCellGrid>();
    }

    public int CountActiveEnemies()
    {
        if (!LevelContainer.Exists())
        {
            return 0;
        }
        // Counted into a kept list: the crowd's route step asks for the judgement on every frame without a route.
        _enemyCount.Clear();
        LevelContainer.GetComponentsInChildren(_enemyCount);
        var count = _enemyCount.Count;
        _enemyCount.Clear();
        return count;
    }

    private void OnFirstTouch(Finger finger)
    {
        if (!finger.IsOverGui)
        {
            BeginPlay();
        }
    }

    /// <summary>The level run's first touch: play is on and the in-game screen shows (once per run).</summary>
    public void BeginPlay()
    {
        if (IsGameStarted)
        {
            return;
        }
        onGame = true;
        IsGameStarted = true;
        OnGame();
    }

    private void WinScreenStep()
    {
        SoundManager.Instance?.PushAudioToPlay(clip.Win, 0);
        var ui = UIManager.Instance;
        ui?.HideAll();
        ui?.ShowCompleted();
        UIStarsManager.Instance?.ActivateStartIndex(GetStarsFromTime(currentTime, currentLevel?.BestScore ?? 1f));
        ui?.setTimeLevel(currentTime);
        ScheduleResultStep(LeaderboardDelay, LeaderboardStep);
        if (conflit.Exists())
        {
            conflit.SetActive(true);
        }
        VIB_Success();
        VIB_Success();
        VIB_Success();
    }

    private void LeaderboardStep()
    {
        UIManager.Instance?.ShowLeaderborad();
        Leaderboard.Instance?.SetPlayerLeaderboard(currentTime, currentLevel?.BestScore ?? 1f, currentLevel?.fakePlayerScores ?? []);
    }

    private void FailScreenStep()
    {
        SoundManager.Instance?.PushAudioToPlay(clip.Fail, 0);
        var ui = UIManager.Instance;
        ui?.HideAll();
        ui?.ShowFailed(LossReason ?? LossReasons.Default);
    }

    private void ScheduleResultStep(float seconds, Action step)
    {
        _resultSteps.RemoveAll(t => !t.IsActive);
        _resultSteps.Add(World.Tweens.DelayedCall(seconds, step).SetTarget(this));
    }

    private void CancelResultSteps()
    {
        foreach (var step in _resultSteps)
        {
            step.Kill();
        }
        _resultSteps.Clear();
    }

    private string ProgressionName() => GeneratedLabel ?? "Level " + currentLevelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void ReadDevelopmentKeys()
    {
        // P (and Escape) belong to the pause card.
        var input = World.Input;
        if (input.IsKeyPressed(Key.E))
        {
            LoadNextLevel();
        }
        else if (input.IsKeyPressed(Key.A))
        {
            LoadPreviewsLevel();
        }
    }

    /// <summary>
    /// Development and screenshot tool (never called by play): ends the current run at once as a win or a
    /// loss with the given level time, exactly as play would, so the result screens follow on their timers.
    /// False, doing nothing, while a level loads or once the run's outcome is decided.
    /// </summary>
    public bool ForceOutcome(bool win, float time)
    {
        if (isLoading || _outcomeDecided || !(time >= 0f) || !float.IsFinite(time))
        {
            return false;
        }
        BeginPlay();
        StartTimer();
        currentTime = time;
        UIManager.Instance?.TimeLevel(currentTime);
        if (win)
        {
            Win();
        }
        else
        {
            GameOver();
        }
        return true;
    }

    /// <summary>
    /// Pauses or resumes the run: while paused the world's time stands (time scale 0, so the timer, the
    /// fighters and the timed waits stop), nothing digs and the sounds are held. Screens, delayed calls and
    /// the keys keep working, since they run in real time. The pause card (<see cref="PauseMenu"/>) calls it.
    /// </summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused)
        {
            return;
        }
        var clock = World.Clock;
        if (paused)
        {
            _timeScaleBeforePause = clock.TimeScale > 0f ? clock.TimeScale : 1f;
            clock.TimeScale = 0f;
        }
        else
        {
            clock.TimeScale = _timeScaleBeforePause;
        }
        IsPaused = paused;
        World.AudioMix.Paused = paused;
        World.Log.Info(paused ? "Pause: on" : "Pause: off");
    }

    private int ReadStartLevel()
    {
        var launch = World.Services.Find<GameLaunch>();
        if (launch?.Level is { } forced)
        {
            return Math.Max(0, forced);
        }
        // A hand-edited or damaged store: a negative number or one past the integers is clamped (with a warning).
        return World.Services.Find<Preferences>()?.GetInt(LevelKEY, 0, 0, int.MaxValue) ?? 0;
    }

    private void StoreLevelIndex()
    {
        World.Services.Find<Preferences>()?.SetInt(LevelKEY, currentLevelIndex);
    }
}
