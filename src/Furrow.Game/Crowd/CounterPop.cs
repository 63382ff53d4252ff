using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Crowd;

/// <summary>
/// Makes a crowd counter pop when its number changes: the label on this object swells by
/// <see cref="Amount"/> and settles back over <see cref="Duration"/> seconds of game time. The first
/// number it sees (the level's start) does not pop.
/// </summary>
public sealed class CounterPop : Component
{
    /// <summary>How much larger the label gets at the top of the pop (0.3 = 30 %).</summary>
    public float Amount = 0.3f;

    /// <summary>Length of one pop, in seconds.</summary>
    public float Duration = 0.25f;

    private WorldLabel? _label;
    private string? _shown;
    private float _age = float.PositiveInfinity;

    /// <summary>True while a pop plays.</summary>
    public bool IsPopping => _age < Duration;

    protected override void Awake() => _label = GetComponent<WorldLabel>();

    protected override void LateUpdate()
    {
        if (_label is null)
        {
            return;
        }

        if (!string.Equals(_shown, _label.Text, StringComparison.Ordinal))
        {
            // The first text is the starting count; later ones are changes.
            if (_shown is not null)
            {
                _age = 0f;
            }

            _shown = _label.Text;
        }
        else if (_age < Duration)
        {
            _age += World.Clock.DeltaTime;
        }

        // Up and back down along half a sine: quick to swell, soft to settle.
        var t = Duration > 0f && _age < Duration ? _age / Duration : 1f;
        _label.Scale = 1f + (MathF.Max(0f, Amount) * MathF.Sin(t * MathF.PI));
    }

    protected override void OnDisable()
    {
        _age = float.PositiveInfinity;
        if (_label is not null)
        {
            _label.Scale = 1f;
        }
    }
}
