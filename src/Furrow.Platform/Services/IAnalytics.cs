namespace Furrow.Platform.Services;

/// <summary>The analytics client: progression events with a status and a name.</summary>
public interface IAnalytics
{
    void Initialize();

    /// <summary>The custom user id sent with later events; may be empty.</summary>
    void SetCustomUserId(string userId);

    void ProgressionEvent(ProgressionStatus status, string name);
}
