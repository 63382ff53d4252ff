using Furrow.Platform.Physics;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Fighters;

/// <summary>What a multiply or divide gate does to its own parts once it is spent.</summary>
internal static class GateParts
{
    /// <summary>Hides the gate's visible parts and switches its trigger off, so no other guy can fire it.</summary>
    public static void Spend(SceneObject? gfx, BoxCollider? boxCollider)
    {
        if (gfx.Exists())
        {
            gfx.SetActive(false);
        }
        if (boxCollider.Exists())
        {
            boxCollider.Enabled = false;
        }
    }
}
