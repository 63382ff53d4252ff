using System.Globalization;
using Furrow.Game.Coins;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Game.Flow;
using Furrow.Game.Ground;
using Furrow.Game.Props;
using Furrow.Platform.Navigation;
using Furrow.Platform.Physics;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Tools;

/// <summary>
/// What a designer gets wrong without any error showing, found in a loaded variant: a door, wall or bridge
/// the navigation mesh never sees, a marker off the slab or under it, a coin count that does not match the
/// coins, a par of zero or below, a level with nothing to win by. Each message names the file, the object and
/// the field to mend.
/// </summary>
public static class LevelRefusals
{
    // Markers lie on the grass (y = 0.02); one this far below the grass lies under the slab.
    private const float UnderSlab = 0.25f;

    /// <summary>The refusals of catalogue entry <paramref name="position"/> as loaded; empty when there are none.</summary>
    public static List<string> Find(GameManager manager, Level level, int position)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(level);
        var found = new List<string>();
        var file = manager.SceneNameFor(position) + ".json";
        var par = manager.Levels[position].BestScore;
        if (!(par > 0f))
        {
            found.Add(string.Create(CultureInfo.InvariantCulture, $"Game.json: Levels[{position}] field BestScore is {par}: a par must be above 0 s"));
        }
        Component variant = (Component?)level.currentSubLevel ?? level;
        var world = level.World;
        var meshAll = world.FindObjectsOfType<NavMeshSurface>().Any(s => s.IsActiveAndEnabled && s.CollectObjects == NavMeshCollectObjects.All);
        bool Seen(SceneObject obj) => meshAll || obj.GetComponentsInParent<NavMeshSurface>().Any(s => s.CollectObjects == NavMeshCollectObjects.Children);
        foreach (var door in variant.GetComponentsInChildren<Door>())
        {
            if (!Seen(door.Owner))
            {
                found.Add($"{file}: '{PathIn(level, door.Owner)}' (Door) stands outside the Field block's children: the navigation mesh never sees it, so it blocks nothing; put it among the Field's children");
            }
        }
        foreach (var bridge in variant.GetComponentsInChildren<Bridge>())
        {
            if (!Seen(bridge.Owner))
            {
                found.Add($"{file}: '{PathIn(level, bridge.Owner)}' (Bridge) stands outside the Field block's children: the navigation mesh never sees its planks; put it among the Field's children");
            }
        }
        foreach (var wall in variant.GetComponentsInChildren<NavMeshObstacle>())
        {
            if (wall.GetComponentInParent<Door>() is null && wall.GetComponentInParent<Bridge>() is null && !Seen(wall.Owner))
            {
                found.Add($"{file}: '{PathIn(level, wall.Owner)}' (NavMeshObstacle) stands outside the Field block's children: the navigation mesh never sees it, so it blocks nothing; put it among the Field's children");
            }
        }
        var field = level.GetComponentInChildren<Player>()?._grassField;
        if (field.Exists())
        {
            FindMarkerFaults(manager, level, variant, field!, file, found);
        }
        FindCoinFaults(level, variant, file, found);
        return found;
    }

    /// <summary>
    /// After the designed route's run: a coin level whose route missed coins, or won with counted coins left
    /// behind, names the coins.
    /// </summary>
    public static string? CoinsLeft(GameManager manager, Level level, int position, bool won)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(level);
        Component variant = (Component?)level.currentSubLevel ?? level;
        if (level.coinsCount <= 0)
        {
            return null;
        }
        var left = variant.GetComponentsInChildren<Coin>().Where(c => c.Owner.ActiveInHierarchy).Select(c => $"'{PathIn(level, c.Owner)}'").ToList();
        if (left.Count == 0)
        {
            return null;
        }
        var file = manager.SceneNameFor(position) + ".json";
        var what = won ? "wins and leaves behind coins the level counts" : "misses coins of this coin level";
        return $"{file}: the designed route (Level field designedRoute) {what}: {string.Join(", ", left)}";
    }

    private static void FindMarkerFaults(GameManager manager, Level level, Component variant, GrassField field, string file, List<string> found)
    {
        // The slab's own frame runs local x over its Height and local z over its Width, from its corner.
        var corner = field.Transform.Position;
        var top = corner.Y;
        foreach (var marker in variant.GetComponentsInChildren<Collider>())
        {
            if (!manager.enemeyLayerMask.Contains(marker.Owner.Layer) || marker.GetComponentInParent<EnemeyCrowd>() is not null)
            {
                continue;
            }
            var p = marker.Transform.Position;
            var at = string.Create(CultureInfo.InvariantCulture, $"[{p.X:0.##}, {p.Y:0.##}, {p.Z:0.##}]");
            if (p.X < corner.X || p.X > corner.X + field.Height || p.Z < corner.Z || p.Z > corner.Z + field.Width)
            {
                found.Add($"{file}: marker '{PathIn(level, marker.Owner)}' field position {at} lies off the slab: no stroke can dig within reach of it");
            }
            else if (p.Y < top - UnderSlab)
            {
                found.Add($"{file}: marker '{PathIn(level, marker.Owner)}' field position {at} lies under the slab: markers lie on the grass (y = 0.02)");
            }
        }
    }

    /// <summary>An object's path from the level's root, as the level file nests it.</summary>
    private static string PathIn(Level level, SceneObject obj)
    {
        var above = level.Owner.Parent?.Path;
        return above is not null && obj.Path.StartsWith(above + "/", StringComparison.Ordinal) ? obj.Path[(above.Length + 1)..] : obj.Path;
    }

    private static void FindCoinFaults(Level level, Component variant, string file, List<string> found)
    {
        var sub = level.currentSubLevel;
        var coins = variant.GetComponentsInChildren<ICoinPickup>().Length;
        if (sub is not null && sub.coinsCount > 0 && sub.coinsCount != coins)
        {
            found.Add(string.Create(CultureInfo.InvariantCulture, $"{file}: '{PathIn(level, sub.Owner)}' field coinsCount is {sub.coinsCount} but the variant holds {coins} coins"));
        }
        var enemies = variant.GetComponentsInChildren<EnemeyController>().Length;
        if ((sub?.coinsCount ?? 0) <= 0 && enemies == 0 && level.CurrentDesignedRoute().Count == 0)
        {
            found.Add($"{file}: '{PathIn(level, variant.Owner)}' has no enemies and no coins, so it ends when the route is used up, and the Level field designedRoute holds none of its markers: the level cannot finish");
        }
    }
}
