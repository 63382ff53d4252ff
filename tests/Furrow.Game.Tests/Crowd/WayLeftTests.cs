/*
 * Builds small levels in a rig and checks whether the game still sees a way to win them. Each case
 * passes its group sizes and one extra word to Rig, which turns them into scene objects and
 * returns a level already in play. The theory asks a new WayLeftCheck directly and compares the
 * reason it returns, where null means a way is left. The other test asks nothing itself: it steps
 * the frames and waits for the manager to announce the loss.
 */
using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Game.Flow;
using Furrow.Game.Props;

namespace Furrow.Game.Tests.Crowd;

/// <summary>A level that can no longer be won ends as lost, saying why; while a way is left it runs on.</summary>
public sealed class WayLeftTests
{
    public static TheoryData<string, int[], string, string?> Cases => new()
    {
        // the crowd counts 5; the groups left; what else the level holds; the reason to lose, if any
        { "one stronger group, nothing to grow by", [8], "", LossReasons.TooSmall },
        { "an equal group: both would be wiped out", [5], "", LossReasons.TooSmall },
        { "a weaker group to beat first", [8, 3], "", null },
        { "a multiply gate left", [8], "gate", null },
        { "the multiply gate already taken", [8], "spent gate", LossReasons.TooSmall },
        { "a waiting guy to recruit", [8], "waiting guy", null },
        { "the crowd still walking", [8], "walking", null },
        { "the key of the shut door gone", [3], "key gone", LossReasons.KeyGone },
        { "the key of the shut door still there", [3], "key", null },
    };

    /// <summary>
    /// The extra word has to match what Rig looks for. A word without a case in its switch adds no
    /// object, and "walking" is read only at the end of Rig.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_with_no_way_left_is_told_apart(string name, int[] groups, string extra, string? reason)
    {
        using var rig = Rig(groups, extra);

        Assert.True(reason == new WayLeftCheck().Look(rig.Player, rig.Manager), name);
    }

    [Fact]
    public void With_no_way_left_the_run_ends_lost_a_second_later_with_its_reason()
    {
        using var rig = Rig([8], "");
        RunOutcome? outcome = null;
        rig.Manager.OutcomeDecided += o => outcome = o;

        // The two steps add up to Confirm + Every: nothing may be decided 0.1 s before Confirm is
        // over, and one more check interval is allowed for the loss to come through.
        rig.Harness.StepSeconds(WayLeftCheck.Confirm - 0.1f);
        Assert.Null(outcome);
        rig.Harness.StepSeconds(WayLeftCheck.Every + 0.1f);

        Assert.NotNull(outcome);
        Assert.False(outcome.Value.Won);
        Assert.Equal(LossReasons.TooSmall, outcome.Value.LossReason);
        Assert.Equal(LossReasons.TooSmall, rig.Manager.LossReason);
    }

    /// <summary>A crowd of 5 (two standing guys) begun in play, the groups and the extra thing of a case.</summary>
    private static CrowdRig Rig(int[] groups, string extra)
    {
        var rig = CrowdRig.Create();
        var guy = rig.AddGuy(Vector3.Zero, agent: false);
        rig.AddGuy(new Vector3(0.5f, 0f, 0f), agent: false);
        for (var i = 0; i < groups.Length; i++)
        {
            var enemy = rig.AddEnemy(new Vector3(6f + (3f * i), 0f, 6f));
            var counter = enemy.Owner.Parent!.AddComponent<CrowdUI>();
            counter.__startEntitiesCount = groups[i];
            counter.entitiesCount = groups[i];
        }
        switch (extra)
        {
            case "gate" or "spent gate":
                var gate = rig.World.CreateObject("Gate", rig.Level).AddComponent<Doublicator>();
                gate.count = 2;
                gate.isTrigged = extra == "spent gate";
                break;
            case "waiting guy":
                var waiting = rig.World.CreateObject("Waiting Guy", rig.Level);
                waiting.AddComponent<GuyController>();
                break;
            case "key gone" or "key":
                var key = rig.World.CreateObject("Key", rig.Level).AddComponent<Key>();
                var locker = rig.World.CreateObject("Locker", rig.Level).AddComponent<Locker>();
                locker.key = key;
                var door = rig.World.CreateObject("Door", rig.Level).AddComponent<Door>();
                door.locker = locker;
                // The locker is given its key first, so here it refers to a key that was
                // destroyed, not to one that was never set.
                if (extra == "key gone")
                {
                    rig.World.Destroy(key.Owner);
                }
                break;
        }
        rig.Begin();
        // Counts are set after Begin so that the case's numbers hold whatever starting the rig did
        // to them: 5 for the crowd, though only two guys stand there, and each group's own start
        // count.
        rig.Counter.setCount(5);
        foreach (var enemy in rig.Root.GetComponentsInChildren<EnemeyCrowd>())
        {
            enemy.GetComponent<CrowdUI>()!.entitiesCount = enemy.GetComponent<CrowdUI>()!.__startEntitiesCount;
        }
        // One walking guy is enough: the same group of 8 is a loss when both stand still.
        guy.isMoving = extra == "walking";
        return rig;
    }
}
