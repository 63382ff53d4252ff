namespace Furrow.Platform.Services;

/// <summary>The app-event client of a social platform: named events with an optional value and parameters.</summary>
public interface IAppEvents
{
    /// <summary>Starts the client; <paramref name="onInitialized"/> runs once it is ready (on the main thread).</summary>
    void Initialize(Action onInitialized);

    void ActivateApp();

    void LogAppEvent(string name, float? value = null, IReadOnlyDictionary<string, object>? parameters = null);
}
