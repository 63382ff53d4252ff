using Furrow.Platform.Scenes;

namespace Furrow.Game.Crowd;

/// <summary>
/// Marks a crowd's trail effect (a continuously emitting particle effect beside it). The counter finds it
/// on its first frame, takes it out of the crowd and drags it behind the floating number.
/// </summary>
public sealed class CrowdTrail : Component
{
}
