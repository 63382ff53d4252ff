namespace Furrow.Platform.Input;

/// <summary>
/// A source of raw input that is asked for its samples at the start of each input phase (scripted fingers,
/// the autoplay tool, replays). It reports through <see cref="TouchInput.SetFinger"/>; the clock already
/// shows the frame being run, so a feed can tell which frame it feeds.
/// </summary>
public interface IInputFeed
{
    void Feed(TouchInput input);
}
