using System.Numerics;
using Furrow.Platform;
using PlatformCamera = Furrow.Platform.Rendering.Camera;

namespace Furrow.Desktop.Haptics;

/// <summary>
/// Haptics on the desktop are the engine's <see cref="ShakeHaptics"/>; this hands its offset (camera right
/// and up, world units) to the main camera's picture each frame. Picking never sees it.
/// </summary>
public static class CameraShake
{
    /// <summary>Sets the main camera's <see cref="PlatformCamera.ShakeOffset"/> from <paramref name="haptics"/>; returns it.</summary>
    public static Vector3 Apply(World world, ShakeHaptics haptics)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(haptics);
        var camera = PlatformCamera.GetMain(world);
        if (camera is null)
        {
            return Vector3.Zero;
        }
        var offset = haptics.Offset;
        var shake = offset == Vector2.Zero ? Vector3.Zero : camera.Transform.Right * offset.X + camera.Transform.Up * offset.Y;
        camera.ShakeOffset = shake;
        return shake;
    }
}
