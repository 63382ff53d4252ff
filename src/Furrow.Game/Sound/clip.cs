/*
 * Fixes the number of each game sound, 0 to 13 without gaps, whatever order the members stand in.
 */
namespace Furrow.Game.Sound;

#pragma warning disable CS8981 // The game's own name for its sound ids.

/// <summary>The sound ids pushed to <see cref="SoundManager.PushAudioToPlay"/>.</summary>
public enum clip
{
    Open = 0,
    Close = 1,
    HoleFall = 2,
    Hit = 3,
    Multiply = 4,
    Pump = 5,
    Star = 6,
    Win = 7,
    LevelUp = 8,
    Fail = 9,
    GuysRemoved = 10,
    GuysAdded = 11,
    Tramp = 12,
    /// <summary>
    /// A member inserted just before this one without its own value would also become 13.
    /// </summary>
    FinalStart = 13,
}

#pragma warning restore CS8981
