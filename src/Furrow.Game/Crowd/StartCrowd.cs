using Furrow.Platform.Scenes;

namespace Furrow.Game.Crowd;

/// <summary>Marks where a level's crowd starts; it has no fields and no behaviour, and nothing looks for it.</summary>
public sealed class StartCrowd : Component
{
}
