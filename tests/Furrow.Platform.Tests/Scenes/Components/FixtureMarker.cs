/*
 * Gives tests a minimal component to refer to, identified by its order.
 */
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Scenes;

public sealed class FixtureMarker : Component
{
    public int order;
}
