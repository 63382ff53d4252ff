using Furrow.Game.Flow;
using Furrow.Game.Sound;
using Furrow.Platform.Physics;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Coins;

/// <summary>
/// A coin on the ground of a level. The first object with <see cref="v_playerTag"/> to touch its box trigger
/// once play has started picks it up: it counts toward a coin level's goal, bursts into flying coins worth
/// <see cref="amount"/> on the wallet, plays its effect, the Star sound and a medium haptic, and goes.
/// </summary>
public sealed class Coin : Component, ICoinPickup, ITriggerHandler
{
    /// <summary>Tag of the objects that pick the coin up.</summary>
    public string v_playerTag = "Player";

    /// <summary>Face value.</summary>
    public int amount = 1;

    /// <summary>Plays when the coin is picked up; it is left behind to finish.</summary>
    public ParticleEffect? effect;

    public void OnTriggerEnter(Collider entering)
    {
        var manager = GameManager.Instance;
        if (manager is null || !manager.IsGameStarted || !entering.Exists() || !entering.Owner.CompareTag(v_playerTag))
        {
            return;
        }
        var trigger = GetComponent<BoxCollider>();
        if (trigger is not null)
        {
            if (!trigger.Enabled)
            {
                return;
            }
            // Off at once: a second body in the same step must not pick the coin up again.
            trigger.Enabled = false;
        }
        manager.CoinCollect();
        var camera = Camera.GetMain(World);
        var from = camera is not null ? camera.WorldToScreenPoint(Transform.Position) : Transform.Position;
        CoinsManager.Instance?.AddCoins(from, amount);
        GameManager.VIB_Meduime();
        SoundManager.Instance?.PushAudioToPlay(clip.Star, 0);
        if (effect.Exists())
        {
            effect.Play();
            effect.Owner.SetParent(null, worldPositionStays: true);
            // It goes once it has played out, so a run of pickups leaves nothing behind at the root.
            World.Destroy(effect.Owner, (2f * effect.Lifetime) + 0.5f);
        }
        World.Destroy(Owner);
    }
}
