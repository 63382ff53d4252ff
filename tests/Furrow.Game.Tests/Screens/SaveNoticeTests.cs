/*
 * Starts the game with preferences that are either writable or read-only and checks that the save
 * notice is visible only in the read-only case.
 */
using Furrow.Game.Screens;
using Furrow.Platform.Storage;
using Furrow.Testing;

namespace Furrow.Game.Tests.Screens;

/// <summary>A run that cannot save says so in the window.</summary>
public sealed class SaveNoticeTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_notice_shows_exactly_when_the_preferences_refuse_writes(bool readOnly)
    {
        var dir = Directory.CreateTempSubdirectory("furrow-notice-").FullName;
        try
        {
            using var game = GameHarness.Start(configure: w => w.Services.Set(new Preferences(Path.Combine(dir, "prefs.json"), w.Log, readOnly)));
            game.Step();
            var notice = game.World.FindObjectOfType<SaveNotice>()!;

            Assert.Equal(readOnly, notice.IsShown);
            Assert.Equal(readOnly, notice.t_Notice!.ActiveInHierarchy);
        }
        finally
        {
            // The game is disposed at the end of the try block, before this runs, so the directory
            // is deleted only after the game is done with it.
            Directory.Delete(dir, recursive: true);
        }
    }
}
