using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Scenes.Left;

// Shares its short name with Right.Twin: scene files must write the full name.
public sealed class Twin : Component
{
    public int side = 1;
}
