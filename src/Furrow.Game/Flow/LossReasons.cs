using System.Globalization;

namespace Furrow.Game.Flow;

/// <summary>
/// What the failed card says about why a run was lost, one text per way of losing. Each fits the card in
/// two short lines.
/// </summary>
public static class LossReasons
{
    /// <summary>Said when nothing told why (a loss forced by a tool, or a cause not named).</summary>
    public const string Default = "The crowd did not make it";

    public const string EvenGroup = "The group was just as strong:\nequal crowds wipe each other out.";

    public const string DivideGate = "The divide gate took\nthe whole crowd.";

    public const string PushLost = "The push went the wrong way:\nthe other side was stronger.";

    public const string KeyGone = "No way left to win:\nthe key is gone.";

    public const string TooSmall = "No way left to win: every group\nleft is at least as strong.";

    /// <summary>The crowd lost a duel against a stronger group.</summary>
    public static string StrongerGroup(int group, int crowd) =>
        string.Create(CultureInfo.InvariantCulture, $"The crowd met a stronger group:\n{group} beats {crowd}.");

    /// <summary>Too many stood on a bridge that holds fewer than <paramref name="holds"/>.</summary>
    public static string BridgeBroke(int on, int holds) =>
        string.Create(CultureInfo.InvariantCulture, $"The bridge broke under {on}:\nit holds fewer than {holds}.");
}
