/*
 * Differs from Left.Twin by its namespace and a side of 2.
 */
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Scenes.Right;

public sealed class Twin : Component
{
    public int side = 2;
}
