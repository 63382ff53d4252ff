namespace Furrow.Platform.Input;

/// <summary>A source of raw input that is asked for its samples at the start of each input phase (scripted fingers).</summary>
internal interface IInputFeed
{
    void Feed(TouchInput input);
}
