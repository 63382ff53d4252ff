using System.Numerics;
using Furrow.Game.Ground;
using Furrow.Platform;
using Furrow.Platform.Rendering;

namespace Furrow.Bench;

/// <summary>The dig scenarios' field: a slab with its `to` one unit below, built whole when it wakes.</summary>
internal static class BenchField
{
    /// <summary>A live field in <paramref name="world"/>; <paramref name="size"/> (width, height) replaces the component's default.</summary>
    public static GrassField Create(World world, (float Width, float Height)? size = null)
    {
        var obj = world.CreateObject("GrassField");
        obj.SetActive(false);
        var to = world.CreateObject("to", obj);
        to.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        obj.AddComponent<MeshFilter>();
        var field = obj.AddComponent<GrassField>();
        if (size is { } s)
        {
            field.Width = s.Width;
            field.Height = s.Height;
        }
        field.to = to;
        obj.SetActive(true);
        return field;
    }
}
