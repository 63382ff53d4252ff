using System.Globalization;
using System.Numerics;
using Furrow.Game.Boot;
using Furrow.Game.Flow;
using Furrow.Game.Screens;
using Furrow.Platform.Scenes;
using Furrow.Platform.Storage;
using Furrow.Platform.Ui;

namespace Furrow.Game.Endless;

/// <summary>
/// Endless and daily play from the main scene's buttons: asks the level maker (<see cref="ILevelGeneration"/>)
/// for the proven level, shows the wait screen until it is ready, plays it as "Endless N" or "Daily 4 Jan",
/// keeps the endless number and the bests (<see cref="EndlessProgress"/>), and asks for the next endless level
/// as soon as one starts, so that it is ready by the result screen. A level is loaded only once the maker has
/// finished it, and the maker only finishes a level the check passed.
/// </summary>
public sealed class EndlessMode : Component
{
    /// <summary>The completed screen's offer beside CONTINUE, shown after a win of the last authored level (or past it).</summary>
    public SceneObject? c_endlessOffer;

    /// <summary>The completed screen's CONTINUE button: it moves aside while the offer shows beside it.</summary>
    public UiRect? c_continueButton;

    /// <summary>Where CONTINUE stands and how wide it is while the offer shows.</summary>
    public float ContinueBesideX = -126f;
    public float ContinueBesideWidth = 236f;

    /// <summary>The wait screen's line while a level is being made; {0} is its label.</summary>
    public string MakingText = "Making {0}...";

    /// <summary>The ENDLESS button's second line: the endless number it plays ("Endless 7"). Optional.</summary>
    public UiLabel? t_endlessNext;

    /// <summary>The DAILY button's second line: today's best, hidden while there is none. Optional.</summary>
    public UiLabel? t_dailyBest;

    /// <summary>The DAILY button's title: raised while the best shows below it, centred otherwise. Optional.</summary>
    public UiRect? c_dailyTitle;

    /// <summary>How far the DAILY title rises while the best shows.</summary>
    public float DailyTitleRaise = 12f;

    /// <summary>The start screen's line under the level label: a generated level's best, hidden when none. Optional.</summary>
    public UiLabel? t_levelBest;

    private GameManager? _manager;
    private ILevelGeneration? _maker;
    private GenerationJob? _waiting;
    private Play _waitingFor;
    private Play _playing;
    private (Vector2 Position, Vector2 Size)? _continueAlone;

    private enum Kind
    {
        None,
        Endless,
        Daily,
    }

    // What is asked for or played: endless N, or the daily level of a date.
    private readonly record struct Play(Kind Kind, int Number, DateOnly Date);

    public static string EndlessLabel(int number) => "Endless " + number.ToString(CultureInfo.InvariantCulture);

    public static string DailyLabel(DateOnly date) => "Daily " + date.ToString("d MMM", CultureInfo.InvariantCulture);

    /// <summary>A best as the start screen shows it: "Best ★★☆ 12.3s".</summary>
    public static string BestText(LevelBest best) =>
        "Best " + new string('★', best.Stars) + new string('☆', 3 - best.Stars) + " " + UIManager.FormatTime(best.Time);

    /// <summary>The date the program gave for the daily level; the game never reads the clock.</summary>
    public DateOnly? Today => World.Services.Find<GameLaunch>()?.Today;

    private Preferences? Prefs => World.Services.Find<Preferences>();

    public void _EndlessButton() => StartEndless();

    public void _DailyButton()
    {
        if (Today is not { } today)
        {
            ShowProblem("The daily level needs today's date, which this run was not given.");
            return;
        }
        Ask(new Play(Kind.Daily, 0, today));
    }

    /// <summary>The offer after the last authored level.</summary>
    public void _OfferButton() => StartEndless();

    /// <summary>
    /// The wait screen's BACK: stops waiting and goes back to the authored level the player was on. The
    /// maker goes on with the level, so asking again later finds it ready; a level that comes in meanwhile is
    /// not shown.
    /// </summary>
    public void _WaitBackButton()
    {
        if (_waiting is null || _manager is null)
        {
            return;
        }
        _waiting = null;
        _waitingFor = default;
        UIManager.Instance?.ShowWait();
        if (_manager.IsPlayingGenerated)
        {
            _playing = default;
            _manager.ReturnToCatalogue();
        }
        else
        {
            _manager.Restart();
        }
    }

    /// <summary>True while the wait screen waits for a level being made.</summary>
    public bool IsWaiting => _waiting is not null;

    protected override void Start()
    {
        _maker = World.Services.Find<ILevelGeneration>();
        _manager = GameManager.Instance;
        if (_manager is null)
        {
            return;
        }
        _manager.OutcomeDecided += OnOutcome;
        _manager.LevelLoaded += OnLevelLoaded;
        _manager.GeneratedContinue = Continue;
        // A player at the end of the catalogue, or already in endless play, will likely ask for it: make it now.
        if (_maker is not null && Prefs is { } prefs
            && (EndlessProgress.Started(prefs) || prefs.GetInt(GameManager.LevelKEY, 0) >= _manager.Levels.Count - 1))
        {
            var number = EndlessProgress.Number(prefs);
            _maker.Request(EndlessSeeds.SeedOf(number), number);
        }
        ShowBests();
    }

    protected override void Update()
    {
        if (_waiting is not { } job || _manager is null)
        {
            return;
        }
        switch (job.State)
        {
            case GenerationState.Ready when !_manager.isLoading:
                _waiting = null;
                Load(job.Level!, _waitingFor);
                break;
            case GenerationState.Failed:
                _waiting = null;
                ShowProblem($"{LabelOf(_waitingFor)} could not be made:\n{job.Problem}");
                break;
        }
    }

    protected override void OnDestroy()
    {
        if (_manager is not null)
        {
            _manager.OutcomeDecided -= OnOutcome;
            _manager.LevelLoaded -= OnLevelLoaded;
            if (_manager.GeneratedContinue == Continue)
            {
                _manager.GeneratedContinue = null;
            }
        }
    }

    private void StartEndless()
    {
        var number = Prefs is { } prefs ? EndlessProgress.Number(prefs) : Math.Max(1, _playing.Number);
        Ask(new Play(Kind.Endless, number, default));
    }

    // The continue button after a generated level: the next endless number, or back from the daily level.
    private void Continue()
    {
        if (_playing.Kind == Kind.Endless)
        {
            var number = Prefs is { } prefs ? EndlessProgress.Number(prefs) : _playing.Number + 1;
            Ask(new Play(Kind.Endless, number, default));
            return;
        }
        _playing = default;
        _manager?.ReturnToCatalogue();
    }

    private void Ask(Play play)
    {
        if (_manager is null || _manager.isLoading || _waiting is not null)
        {
            return;
        }
        if (_maker is null)
        {
            ShowProblem("Endless levels cannot be made in this run.");
            return;
        }
        var (seed, levelNumber) = play.Kind == Kind.Daily
            ? (EndlessSeeds.DailySeed(play.Date), EndlessSeeds.DailyLevelNumber(play.Date))
            : (EndlessSeeds.SeedOf(play.Number), play.Number);
        var job = _maker.Request(seed, levelNumber);
        var ui = UIManager.Instance;
        ui?.HideAll();
        if (job.State == GenerationState.Ready)
        {
            ui?.ShowWait();
            Load(job.Level!, play);
            return;
        }
        // Pending (or just failed): the frame loop keeps drawing the wait screen and Update looks again.
        _waiting = job;
        _waitingFor = play;
        ui?.ShowWait(string.Format(CultureInfo.InvariantCulture, MakingText, LabelOf(play)), canGoBack: true);
    }

    private void Load(PlayableLevel level, Play play)
    {
        var entry = new LevelInfo
        {
            BestScore = level.Par,
            fakePlayerScores = level.Bots.ToArray(),
            GeneratedSceneText = level.SceneText,
            GeneratedPosition = level.Position,
        };
        if (_manager is null || !_manager.PlayGenerated(entry, LabelOf(play)))
        {
            return;
        }
        _playing = play;
        if (play.Kind == Kind.Endless && play.Number < int.MaxValue && _maker is not null)
        {
            // Made while this level is played and its result shows.
            _maker.Request(EndlessSeeds.SeedOf(play.Number + 1), play.Number + 1);
        }
    }

    private void OnOutcome(RunOutcome outcome)
    {
        if (_manager is null)
        {
            return;
        }
        if (!_manager.IsPlayingGenerated)
        {
            _playing = default;
            ShowOffer(outcome.Won && _manager.currentLevelIndex >= _manager.Levels.Count - 1);
            return;
        }
        if (!outcome.Won || Prefs is not { } prefs)
        {
            return;
        }
        if (_playing.Kind == Kind.Endless)
        {
            EndlessProgress.RecordWin(prefs, _playing.Number, outcome.Time, outcome.Stars);
        }
        else if (_playing.Kind == Kind.Daily)
        {
            EndlessProgress.RecordDaily(prefs, _playing.Date, outcome.Time, outcome.Stars);
        }
        ShowBests();
    }

    private void OnLevelLoaded(Level level)
    {
        ShowOffer(false);
        if (_manager is { IsPlayingGenerated: false })
        {
            _playing = default;
        }
        ShowBests();
    }

    // The start screen's bests: the endless number ENDLESS plays, today's daily best under DAILY, and the
    // best of the generated level on show if it was won before. Labels only change after a load or a win.
    private void ShowBests()
    {
        var prefs = Prefs;
        if (t_endlessNext.Exists())
        {
            t_endlessNext.Text = EndlessLabel(prefs is null ? Math.Max(1, _playing.Number) : EndlessProgress.Number(prefs));
        }
        var daily = prefs is not null && Today is { } today ? EndlessProgress.DailyBest(prefs, today) : null;
        if (t_dailyBest.Exists())
        {
            t_dailyBest.Text = daily is { } d ? BestText(d) : string.Empty;
            t_dailyBest.Owner.SetActive(daily is not null);
        }
        if (c_dailyTitle.Exists())
        {
            c_dailyTitle.AnchoredPosition = new Vector2(c_dailyTitle.AnchoredPosition.X, daily is null ? 0f : -DailyTitleRaise);
        }
        if (t_levelBest.Exists())
        {
            var level = prefs is null ? null
                : _playing.Kind == Kind.Endless ? EndlessProgress.Best(prefs, _playing.Number)
                : _playing.Kind == Kind.Daily ? EndlessProgress.DailyBest(prefs, _playing.Date)
                : null;
            t_levelBest.Text = level is { } l ? BestText(l) : string.Empty;
            t_levelBest.Owner.SetActive(level is not null);
        }
    }

    private void ShowOffer(bool show)
    {
        if (!c_endlessOffer.Exists())
        {
            return;
        }
        c_endlessOffer.SetActive(show);
        if (!c_continueButton.Exists())
        {
            return;
        }
        _continueAlone ??= (c_continueButton.AnchoredPosition, c_continueButton.SizeDelta);
        var (position, size) = _continueAlone.Value;
        c_continueButton.AnchoredPosition = show ? new Vector2(ContinueBesideX, position.Y) : position;
        c_continueButton.SizeDelta = show ? new Vector2(ContinueBesideWidth, size.Y) : size;
    }

    private static void ShowProblem(string text)
    {
        var ui = UIManager.Instance;
        ui?.HideAll();
        ui?.ShowWaitFailed(text);
    }

    private static string LabelOf(Play play) => play.Kind == Kind.Daily ? DailyLabel(play.Date) : EndlessLabel(play.Number);
}
