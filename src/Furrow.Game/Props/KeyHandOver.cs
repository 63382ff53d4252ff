using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Props;

/// <summary>
/// The carrying side of keys that the fighters share: a key given to a fighter in the level is hung in its
/// hand at load (standing in for the level editor), and a key whose carrier dies passes to the living guy of
/// the crowd nearest to where it fell, so that its door can still be opened.
/// </summary>
public static class KeyHandOver
{
    /// <summary>
    /// Hangs <paramref name="key"/> under <paramref name="container"/> unless it is there already, lets a
    /// previous holder go, subscribes the new holder's <paramref name="onKeyReleased"/>, and sets
    /// <see cref="Key.isHolded"/> to <paramref name="byCrowdGuy"/> (a guy holds it; an enemy only carries it).
    /// </summary>
    public static void SetUp(Key key, SceneObject? container, Action onKeyReleased, bool byCrowdGuy)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(onKeyReleased);
        if (container.Exists() && key.Owner.Parent != container)
        {
            key.HangOn(container);
        }
        key.ReleaseHolder();
        key.onReleased -= onKeyReleased;
        key.onReleased += onKeyReleased;
        key.isHolded = byCrowdGuy;
    }

    /// <summary>
    /// The carrier of <paramref name="key"/> is dying: if the key still hangs on it, the nearest living guy of
    /// the crowd takes it over. With no guy left the key goes with the carrier (the level is lost anyway).
    /// </summary>
    public static GuyController? PassOn(Key? key, SceneObject carrier)
    {
        ArgumentNullException.ThrowIfNull(carrier);
        if (!key.Exists() || !key.IsCarriedBy(carrier))
        {
            return null;
        }
        var heir = NearestLivingGuy(carrier);
        if (heir is null)
        {
            return null;
        }
        key.ReleaseHolder();
        heir.TakeKey(key);
        return heir;
    }

    /// <summary>
    /// A fresh copy of a guy is a plain guy: the copy of a key it carries in its hand is destroyed, and a key
    /// it only refers to (the original's, delivered into a padlock or still in the original's hand) is let go
    /// of without touching it.
    /// </summary>
    public static void ForgetCopiedKey(GuyController copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        var key = copy.keyHolded;
        if (key is null)
        {
            return;
        }
        copy.keyHolded = null;
        if (key.Exists() && key.IsCarriedBy(copy.Owner))
        {
            copy.World.Destroy(key.Owner);
        }
    }

    private static GuyController? NearestLivingGuy(SceneObject carrier)
    {
        var player = Player.Instance;
        if (!player.Exists())
        {
            return null;
        }
        var from = carrier.Transform.Position;
        GuyController? best = null;
        var bestDistance = float.MaxValue;
        foreach (var guy in player._guyController)
        {
            if (!guy.Exists() || guy.isDead || guy.Owner == carrier || !guy.Owner.ActiveInHierarchy)
            {
                continue;
            }
            var d = System.Numerics.Vector3.DistanceSquared(guy.Transform.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = guy;
            }
        }
        return best;
    }
}
