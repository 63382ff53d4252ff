using System.Globalization;
using Furrow.Game.Flow;
using Furrow.Game.Leaderboards;
using Furrow.Platform.Scenes;
using Furrow.Platform.Storage;
using Furrow.Platform.Ui;

namespace Furrow.Game.Screens;

/// <summary>
/// The screen switcher of the main scene: six screens (start, in-game, completed, leaderboard, failed,
/// wait), the level label and the two time labels, the timer decorations, and the player's name field,
/// whose confirmed value is stored. Its button handlers send the player's choices to the game manager.
/// </summary>
public sealed class UIManager : Component
{
    public const string PLAYER_NAME_PREFS = "PLAYER_Name";

    public SceneObject? InGame_Panel;
    public SceneObject? start_Panel;
    public SceneObject? complete_Panel;
    public SceneObject? leaderborad_Panel;
    public SceneObject? fail_Panel;
    public SceneObject? wait_Panel;
    public UiLabel? t_LevelIndex;
    public UiLabel? t_levelTime;
    public UiLabel? t_Time;
    public UiInputField? t_PlayerNameInput;
    public SceneObject? c_timerTweenStart;
    public SceneObject? c_timerTweenStop;

    /// <summary>The failed card's line that says why the run was lost. Optional.</summary>
    public UiLabel? t_FailReason;

    /// <summary>The wait screen's line; it says why when a level cannot be loaded. Optional.</summary>
    public UiLabel? t_WaitMessage;

    /// <summary>The wait screen's spinner, hidden when a load has failed. Optional.</summary>
    public SceneObject? c_waitSpinner;

    /// <summary>The wait screen's retry button, shown only when a load has failed. Optional.</summary>
    public SceneObject? c_waitRetry;

    /// <summary>The wait screen's back button, shown only while a wait can be left (a level being made). Optional.</summary>
    public SceneObject? c_waitBack;

    public string WaitText = "Loading...";

    [NotDesigner]
    public string playerName = "Player";

    public static UIManager? Instance { get; private set; }

    public string PlayerName => playerName;

    /// <summary>True while the player-name field is being edited.</summary>
    public bool isOnInputField => t_PlayerNameInput.Exists() && t_PlayerNameInput.IsFocused;

    /// <summary>A time in seconds with one decimal digit, then "s": 12.34 shows as "12.3s".</summary>
    public static string FormatTime(float time)
    {
        Span<char> text = stackalloc char[TimeTextCapacity];
        return new string(text[..WriteTime(time, text)]);
    }

    // Room for any float in the "0.0" pattern (up to 39 digits before the point) and the "s".
    private const int TimeTextCapacity = 48;

    // The time pattern into a buffer of TimeTextCapacity characters; returns the length written.
    private static int WriteTime(float time, Span<char> into)
    {
        time.TryFormat(into, out var written, "0.0", CultureInfo.InvariantCulture);
        into[written] = 's';
        return written + 1;
    }

    public void HideAll()
    {
        start_Panel?.SetActive(false);
        complete_Panel?.SetActive(false);
        fail_Panel?.SetActive(false);
        InGame_Panel?.SetActive(false);
        wait_Panel?.SetActive(false);
        if (leaderborad_Panel.Exists())
        {
            leaderborad_Panel.SetActive(false);
        }
    }

    public void ShowStart() => start_Panel?.SetActive(true);

    public void ShowInGame() => InGame_Panel?.SetActive(true);

    public void ShowFailed() => fail_Panel?.SetActive(true);

    /// <summary>The failed screen, its card saying why the run was lost.</summary>
    public void ShowFailed(string reason)
    {
        if (t_FailReason.Exists())
        {
            t_FailReason.Text = reason;
        }
        ShowFailed();
    }

    public void ShowWait() => ShowWait(WaitText);

    /// <summary>The wait screen with its spinner and <paramref name="text"/>, with no way back (a load).</summary>
    public void ShowWait(string text) => ShowWait(text, canGoBack: false);

    /// <summary>The wait screen with its spinner and <paramref name="text"/>, and its back button if <paramref name="canGoBack"/>.</summary>
    public void ShowWait(string text, bool canGoBack)
    {
        ArgumentNullException.ThrowIfNull(text);
        SetWaitState(failed: false, text);
        c_waitBack?.SetActive(canGoBack);
        wait_Panel?.SetActive(true);
    }

    public void ShowCompleted()
    {
        World.Log.Info("show");
        complete_Panel?.SetActive(true);
    }

    public void ShowLeaderborad()
    {
        if (!leaderborad_Panel.Exists())
        {
            return;
        }
        World.Log.Info("show leaderborad");
        leaderborad_Panel.SetActive(true);
    }

    /// <summary>The wait screen after a failed load: what could not be loaded, and a retry button.</summary>
    public void ShowLoadFailed(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        HideAll();
        ShowWaitFailed($"{LevelLabelText()} could not be loaded\n(scene \"{sceneName}\")");
    }

    /// <summary>The wait screen saying <paramref name="text"/>, without its spinner, with its retry button.</summary>
    public void ShowWaitFailed(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        SetWaitState(failed: true, text);
        wait_Panel?.SetActive(true);
    }

    public void TimeStarted()
    {
        if (c_timerTweenStart.Exists() && c_timerTweenStop.Exists())
        {
            c_timerTweenStart.SetActive(true);
            c_timerTweenStop.SetActive(false);
        }
    }

    public void TimeStop()
    {
        if (c_timerTweenStart.Exists() && c_timerTweenStop.Exists())
        {
            c_timerTweenStop.SetActive(true);
            c_timerTweenStart.SetActive(false);
        }
    }

    public void TimeLevel(float time)
    {
        if (t_Time.Exists())
        {
            // Called every frame of play: a new string only when the shown tenth changes.
            Span<char> text = stackalloc char[TimeTextCapacity];
            var shown = text[..WriteTime(time, text)];
            if (!t_Time.Text.AsSpan().SequenceEqual(shown))
            {
                t_Time.Text = new string(shown);
            }
        }
    }

    public void setTimeLevel(float time)
    {
        if (t_levelTime.Exists())
        {
            t_levelTime.Text = FormatTime(time);
        }
    }

    /// <summary>The level label counts from 1: level number 0 shows "Level 1"; a generated level shows its own ("Endless 12").</summary>
    public void reSetLevelIndex()
    {
        if (t_LevelIndex.Exists())
        {
            t_LevelIndex.Text = LevelLabelText();
        }
    }

    /// <summary>Bound by a screen: 0.5 s later, if no name was ever confirmed, the name field opens for editing.</summary>
    public void ShowNameFieldIfNotSaved()
    {
        World.Tweens.DelayedCall(0.5f, () =>
        {
            var prefs = World.Services.Find<Preferences>();
            if (prefs is not null && !prefs.HasKey(PLAYER_NAME_PREFS) && t_PlayerNameInput.Exists() && t_PlayerNameInput.IsActiveAndEnabled)
            {
                // The field opens empty (its placeholder asks for a name) so typing does not append to the
                // default; confirming nothing puts the current name back.
                t_PlayerNameInput.Text = string.Empty;
                t_PlayerNameInput.Select();
            }
        }).SetTarget(this);
    }

    /// <summary>End of an edit of the name field: a non-empty name is kept and stored; an empty one changes nothing.</summary>
    public void OnNameChanged(string input)
    {
        var name = PlayerNameRules.Clean(input);
        if (name.Length == 0)
        {
            ShowNameInField();
            return;
        }
        playerName = name;
        World.Services.Find<Preferences>()?.SetString(PLAYER_NAME_PREFS, name);
        ShowNameInField();
        if (leaderborad_Panel.Exists() && leaderborad_Panel.ActiveInHierarchy)
        {
            Leaderboard.Instance?.RefreshPlayerName();
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A button handler: designer bindings (OnClick MethodName) resolve instance methods only.")]
    public void _GoOnGame() => GameManager.Instance?.OnGame();

    public void _RestartButton()
    {
        GameManager.Instance?.Restart();
        ShowWait();
    }

    /// <summary>
    /// Moves on one level. While a load runs it does nothing: a second click would store the next number
    /// again without loading it, and the player would skip a level for good.
    /// </summary>
    public void _ContinueButton()
    {
        if (GameManager.Instance is { isLoading: true })
        {
            return;
        }
        ShowWait();
        complete_Panel?.SetActive(false);
        GameManager.Instance?.NextLevel();
    }

    protected override void Awake()
    {
        Instance = this;
        var stored = World.Services.Find<Preferences>()?.GetString(PLAYER_NAME_PREFS, playerName) ?? playerName;
        var clean = PlayerNameRules.Clean(stored);
        playerName = clean.Length > 0 ? clean : playerName;
        if (t_PlayerNameInput.Exists())
        {
            if (t_PlayerNameInput.CharacterLimit is <= 0 or > PlayerNameRules.MaxLength)
            {
                t_PlayerNameInput.CharacterLimit = PlayerNameRules.MaxLength;
            }
            ShowNameInField();
            t_PlayerNameInput.Deselect();
        }
    }

    protected override void OnEnable()
    {
        if (t_PlayerNameInput.Exists())
        {
            t_PlayerNameInput.OnEndEdit.AddListener(OnNameChanged);
        }
    }

    protected override void OnDisable()
    {
        if (t_PlayerNameInput.Exists())
        {
            t_PlayerNameInput.OnEndEdit.RemoveAllListeners();
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void ShowNameInField()
    {
        if (t_PlayerNameInput.Exists())
        {
            t_PlayerNameInput.Text = playerName;
        }
    }

    private void SetWaitState(bool failed, string text)
    {
        if (t_WaitMessage.Exists())
        {
            t_WaitMessage.Text = text;
        }
        c_waitSpinner?.SetActive(!failed);
        c_waitRetry?.SetActive(failed);
        c_waitBack?.SetActive(false);
    }

    private static string LevelLabelText() =>
        GameManager.Instance?.GeneratedLabel ?? "Level " + ((GameManager.Instance?.currentLevelIndex ?? 0) + 1L).ToString(CultureInfo.InvariantCulture);
}
