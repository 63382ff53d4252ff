namespace Furrow.Platform.Animation;

public enum AnimatorConditionMode
{
    /// <summary>Trigger set, or bool true.</summary>
    If,
    /// <summary>Bool false.</summary>
    IfNot,
    /// <summary>Int equal to the threshold.</summary>
    Equals,
    /// <summary>Int not equal to the threshold.</summary>
    NotEqual,
    /// <summary>Float or int greater than the threshold.</summary>
    Greater,
    /// <summary>Float or int less than the threshold.</summary>
    Less,
}
