namespace Furrow.Game.Lessons;

/// <summary>One lesson card's words: what the player is told about <see cref="Mechanic"/> on its first level.</summary>
public sealed class Lesson
{
    public Mechanic Mechanic;

    public string Text = string.Empty;
}
