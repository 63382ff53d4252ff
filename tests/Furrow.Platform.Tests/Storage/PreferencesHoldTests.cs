using Furrow.Platform.Diagnostics;
using Furrow.Platform.Storage;

namespace Furrow.Platform.Tests.Storage;

/// <summary>Held writes: values that belong together reach the file in one save.</summary>
public sealed class PreferencesHoldTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();

    public void Dispose() => _dir.Dispose();

    // What a program started now (after a kill at this moment) would read.
    private Preferences Restarted() => Preferences.Open(_dir.Path, _log, readOnly: true);

    [Fact]
    public void Changes_made_while_writes_are_held_reach_the_file_together_when_the_last_hold_ends()
    {
        var prefs = Preferences.Open(_dir.Path, _log);
        prefs.SetInt("Coins", 100);

        using (prefs.HoldWrites())
        {
            prefs.SetInt("Coins", 70);
            // Killed between the two values: neither is in the file.
            Assert.Equal(100, Restarted().GetInt("Coins"));
            using (prefs.HoldWrites())
            {
                prefs.SetString("LooksOwned", "hat-party");
            }
            // An inner hold ending writes nothing yet.
            Assert.False(Restarted().HasKey("LooksOwned"));
            Assert.Equal(70, prefs.GetInt("Coins"));
        }

        var after = Restarted();
        Assert.Equal(70, after.GetInt("Coins"));
        Assert.Equal("hat-party", after.GetString("LooksOwned"));

        // Without a hold every change is written at once again.
        prefs.SetInt("Coins", 5);
        Assert.Equal(5, Restarted().GetInt("Coins"));
    }

    [Fact]
    public void A_hold_disposed_twice_releases_only_itself()
    {
        var prefs = Preferences.Open(_dir.Path, _log);
        var outer = prefs.HoldWrites();
        var inner = prefs.HoldWrites();
        prefs.SetInt("Coins", 1);

        inner.Dispose();
        inner.Dispose();
        Assert.False(Restarted().HasKey("Coins"));

        outer.Dispose();
        Assert.Equal(1, Restarted().GetInt("Coins"));
    }
}
