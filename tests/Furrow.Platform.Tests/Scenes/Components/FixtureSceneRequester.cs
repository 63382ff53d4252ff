/*
 * Keeps the load operation and the frame of the request, so a test can compare them with the
 * moment the scene arrives.
 */
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Scenes;

/// <summary>Asks for an additive load from inside its first Update.</summary>
public sealed class FixtureSceneRequester : Component
{
    public string sceneName = "";

    [NotDesigner]
    public SceneLoadOperation? operation;

    [NotDesigner]
    public long requestedFrame = -1;

    protected internal override void Update()
    {
        // The stored operation doubles as the flag that the request was made; without this check
        // each Update would start another load.
        if (operation is null)
        {
            requestedFrame = World.Clock.FrameCount;
            operation = World.LoadSceneAdditive(sceneName);
        }
    }
}
