namespace Furrow.Platform.Services;

/// <summary>The status of a progression event, numbered as the analytics client numbers them.</summary>
public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
