using Furrow.Platform.Storage;

namespace Furrow.Platform.Services;

/// <summary>
/// Registers the world's back-ends in <see cref="World.Services"/>; components then reach them with
/// <c>World.Services.Get&lt;IHaptics&gt;()</c>, <c>Get&lt;IAnalytics&gt;()</c>, <c>Get&lt;IAppEvents&gt;()</c>
/// and <c>Get&lt;Preferences&gt;()</c>.
/// </summary>
public static class ServicesSetup
{
    /// <summary>Recorders for haptics, analytics and app events, and in-memory preferences (tests).</summary>
    public static RecorderServices UseRecorders(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var set = new RecorderServices(new RecordingHaptics(world), new RecordingAnalytics(world), new RecordingAppEvents(world), Preferences.InMemory(world.Log));
        world.Services.Set<IHaptics>(set.Haptics);
        world.Services.Set<IAnalytics>(set.Analytics);
        world.Services.Set<IAppEvents>(set.AppEvents);
        world.Services.Set(set.Preferences);
        return set;
    }
}
