using Furrow.Game.Ui;

namespace Furrow.Game.Flow;

/// <summary>The leaderboard screen: ranks the player's time among the level's bots.</summary>
public interface ILeaderboardScreen
{
    void SetPlayerLeaderboard(float playerTime, float MaxTime, FakePlayer[] players);
}
