using Furrow.Platform.Scenes;

namespace Furrow.Game.Props;

/// <summary>One swaying tree and the speeds, amplitudes (degrees) and heading drawn for it.</summary>
public sealed record SwingingTree(SceneObject tree, float speedX, float speedY, float maxAngleX, float maxAngleY, float direction);
