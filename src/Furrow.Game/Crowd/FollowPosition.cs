using Furrow.Game.Sound;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Crowd;

/// <summary>
/// The designer hooks of a waypoint marker: what happens when the marker is recorded onto the route, each
/// time guys are sent toward it, and when the crowd has reached it.
/// </summary>
public sealed class FollowPosition : Component
{
    /// <summary>Invoked when the marker is recorded onto the route.</summary>
    public UiEvent onAdded = new();

    /// <summary>Invoked each time guys are sent toward this waypoint (once per guy, every frame they are sent).</summary>
    public UiEvent onGuysMovingToThisPoint = new();

    /// <summary>Invoked when the waypoint is consumed, after <see cref="onRemoved"/>.</summary>
    public UiEvent onGuysReachedThisPoint = new();

    /// <summary>Invoked when the waypoint is consumed, first.</summary>
    public UiEvent onRemoved = new();

    /// <summary>Play the pump sound when recorded.</summary>
    public bool withSound = true;

    /// <summary>The marker is on the route now.</summary>
    [NotDesigner]
    public bool IsAdded;

    /// <summary>The marker was recorded: once per stay on the route, with the pump sound and <see cref="onAdded"/>.</summary>
    public void Add()
    {
        if (IsAdded)
        {
            return;
        }
        IsAdded = true;
        if (withSound)
        {
            SoundManager.Instance?.PushAudioToPlay(clip.Pump, 0);
        }
        Raise(onAdded, nameof(onAdded));
    }

    /// <summary>Guys are sent toward this waypoint. No guard: the hooks must tolerate repeated calls.</summary>
    public void TargetTrigger() => Raise(onGuysMovingToThisPoint, nameof(onGuysMovingToThisPoint));

    /// <summary>The waypoint was consumed.</summary>
    public void Removed()
    {
        if (!IsAdded)
        {
            return;
        }
        IsAdded = false;
        Raise(onRemoved, nameof(onRemoved));
        Raise(onGuysReachedThisPoint, nameof(onGuysReachedThisPoint));
    }

    private void Raise(UiEvent? list, string name) => list?.Raise(this, name);
}
