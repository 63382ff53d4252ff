using Furrow.Platform.Services;
using Furrow.Platform.Storage;

namespace Furrow.Platform.Tests.Services;

public sealed class RecorderTests
{
    [Fact]
    public void Haptics_record_type_and_frame_and_play_nothing_when_switched_off()
    {
        var world = new World(seed: 1);
        var services = ServicesSetup.UseRecorders(world);
        var haptics = world.Services.Get<IHaptics>();

        // One step before the first play and two more before the second give the expected frames 1
        // and 3.
        world.Step(1f / 60);
        haptics.Play(HapticType.Success);
        world.Step(1f / 60);
        world.Step(1f / 60);
        haptics.Play(HapticType.Rigid);
        haptics.Enabled = false;
        haptics.Play(HapticType.Soft);

        Assert.Equal(new[] { new HapticRecord(HapticType.Success, 1), new HapticRecord(HapticType.Rigid, 3) }, services.Haptics.Played);
        // Haptics are still switched off here, so an undefined type is refused even when nothing
        // would be played.
        Assert.Throws<ArgumentOutOfRangeException>(() => haptics.Play((HapticType)42));
    }

    [Fact]
    public void Analytics_and_app_events_are_recorded_with_a_private_copy_of_the_parameters()
    {
        var world = new World(seed: 1);
        var services = ServicesSetup.UseRecorders(world);
        var parameters = new Dictionary<string, object> { ["LevelName"] = "Level 0" };

        world.Services.Get<IAnalytics>().ProgressionEvent(ProgressionStatus.Complete, "Level 0");
        world.Services.Get<IAppEvents>().LogAppEvent("Completed", parameters: parameters);
        // If the recorder had kept a reference to this dictionary, the event would now read
        // "changed later".
        parameters["LevelName"] = "changed later";

        Assert.Equal(new[] { new ProgressionRecord(ProgressionStatus.Complete, "Level 0", 0) }, services.Analytics.Progressions);
        var e = Assert.Single(services.AppEvents.Events);
        Assert.Equal("Completed", e.Name);
        Assert.Null(e.Value);
        Assert.Equal("Level 0", e.Parameters!["LevelName"]);
        Assert.Same(services.Preferences, world.Services.Get<Preferences>());
    }

    [Fact]
    public void Deferred_app_event_initialisation_calls_back_when_completed()
    {
        var world = new World(seed: 1);
        var appEvents = new RecordingAppEvents(world) { DeferInitialization = true };

        // ActivateApp is handed over as the completion callback, so its count shows exactly when
        // the callback ran.
        appEvents.Initialize(appEvents.ActivateApp);
        Assert.Equal(0, appEvents.ActivateCount);
        appEvents.CompleteInitialization();

        Assert.True(appEvents.IsInitialized);
        Assert.Equal(1, appEvents.ActivateCount);
    }
}
