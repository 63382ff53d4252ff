using Furrow.Platform.Scenes;
using Furrow.Platform.Services;

namespace Furrow.Game.Flow;

/// <summary>
/// Reports the app start and, in batches every <see cref="Check_UnSended_Events_rateTime"/> seconds of real
/// time, every queued level outcome: a progression event to the analytics client and, for wins and
/// losses, an app event with the level's name.
/// </summary>
public sealed class GameAnalytic : Component
{
    /// <summary>Custom user id given to the analytics client; may be empty.</summary>
    public string AnalyticsUserId = string.Empty;

    public string startTheGameEvent = "startTheGame";
    public string CompletedEvent = "Completed";
    public string FaildEvent = "Faild";
    public float Check_UnSended_Events_rateTime = 0.2f;

    /// <summary>Outcomes not sent yet: shared by the app, they outlive level loads.</summary>
    public static List<LevelProgression> v_LevelsProgressions = new();

    [NotDesigner]
    public float time;

    public static void AddProgression(LevelProgression l)
    {
        ArgumentNullException.ThrowIfNull(l);
        v_LevelsProgressions.Add(l);
    }

    /// <summary>Sends the queued outcomes in order, then clears the queue.</summary>
    public void FireAllEvents()
    {
        var analytics = World.Services.Find<IAnalytics>();
        var appEvents = World.Services.Find<IAppEvents>();
        foreach (var progression in v_LevelsProgressions.ToArray())
        {
            analytics?.ProgressionEvent(progression.state, progression.v_LevelName);
            if (progression.state == ProgressionStatus.Complete)
            {
                appEvents?.LogAppEvent(CompletedEvent, null, progression.getDictionaty());
            }
            else if (progression.state == ProgressionStatus.Fail)
            {
                appEvents?.LogAppEvent(FaildEvent, null, progression.getDictionaty());
            }
        }
        v_LevelsProgressions.Clear();
    }

    protected override void Awake()
    {
        var analytics = World.Services.Find<IAnalytics>();
        analytics?.Initialize();
        analytics?.SetCustomUserId(AnalyticsUserId ?? string.Empty);
        var appEvents = World.Services.Find<IAppEvents>();
        appEvents?.Initialize(() => appEvents.ActivateApp());
    }

    protected override void Start()
    {
        World.Services.Find<IAnalytics>()?.ProgressionEvent(ProgressionStatus.Start, startTheGameEvent);
        World.Services.Find<IAppEvents>()?.LogAppEvent(startTheGameEvent);
    }

    protected override void Update()
    {
        time += World.Clock.UnscaledDeltaTime;
        if (time > Check_UnSended_Events_rateTime)
        {
            FireAllEvents();
            time = 0f;
        }
    }

    protected override void OnDestroy()
    {
        // The queue belongs to the app; when its reporter goes (the app ends, or a test's world) it goes too.
        v_LevelsProgressions.Clear();
    }
}
