/*
 * Starts the real level that teaches the key and locker and compares, in screen pixels, the key's
 * sign with the count badge of the crowd carrying it. It then moves the key into the locker and
 * expects the sign to go.
 */
using Furrow.Game.Crowd;
using Furrow.Game.Lessons;
using Furrow.Game.Props;
using Furrow.Platform.Rendering;
using Furrow.Testing;

namespace Furrow.Game.Tests.Props;

/// <summary>The key's sign: who carries the key shows above that crowd's badge, where the badge cannot hide it.</summary>
public sealed class KeySignTests
{
    [Fact]
    public void A_carried_key_shows_its_sign_above_the_carriers_badge_and_not_once_it_is_in_the_lock()
    {
        // The level's position is looked up in a first game, which is disposed before the second
        // one starts at that position.
        int position;
        using (var probe = GameHarness.Start())
        {
            position = probe.World.FindObjectOfType<LessonCard>()!.FirstPositions()[Mechanic.KeyAndLocker];
        }
        using var game = GameHarness.Start(launchLevel: position);
        game.Step(2);
        var key = game.LevelRoot!.Owner.GetComponentInChildren<Key>()!;
        var sign = key.GetComponent<KeySign>()!;
        var camera = Camera.GetMain(game.World)!;

        Assert.True(sign.t_Sign!.ActiveInHierarchy);
        var badge = key.GetComponentInParent<CrowdUI>()!.crowdCount!;
        var badgeAt = camera.WorldToScreenPoint(badge.WorldPosition);
        var signAt = camera.WorldToScreenPoint(sign.t_Sign.Transform.Position);
        // The badge size is scaled from a 720-high layout to the real screen; at a height of 1080
        // the factor is 1.5. Screen y grows downward, so above means a smaller y.
        var badgeHalf = CounterSpacing.BadgeSize(badge).Y / 2f * (game.World.Screen.Height / 720f);
        Assert.True(signAt.Y < badgeAt.Y - badgeHalf, $"the sign at {signAt.Y:0} is not above the badge's top {badgeAt.Y - badgeHalf:0}");

        // In the keyhole the key belongs to no fighter: the sign goes.
        var locker = game.LevelRoot.Owner.GetComponentInChildren<Locker>()!;
        key.Owner.SetParent(locker.Owner, worldPositionStays: false);
        game.Step();
        Assert.False(sign.t_Sign.ActiveInHierarchy);
    }
}
