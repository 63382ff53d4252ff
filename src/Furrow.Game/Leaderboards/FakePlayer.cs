namespace Furrow.Game.Leaderboards;

/// <summary>One leaderboard entry: a bot authored with its level, or the player.</summary>
public sealed class FakePlayer
{
    public string Name = string.Empty;
    public float time;

    public FakePlayer()
    {
    }

    public FakePlayer(string name, float time)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        this.time = time;
    }

    public override string ToString() => $"{Name} {time}";
}
