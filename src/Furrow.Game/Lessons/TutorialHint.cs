using Furrow.Game.Flow;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Lessons;

/// <summary>A tutorial overlay: shown by its level's first load, it hides itself once play has started.</summary>
public sealed class TutorialHint : Component
{
    protected override void Update()
    {
        if (GameManager.Instance is { IsGameStarted: true })
        {
            Owner.SetActive(false);
        }
    }
}
