namespace Furrow.Desktop.Options;

/// <summary>What a <see cref="BotTime"/>'s number counts.</summary>
public enum BotTimeUnit
{
    Seconds,
    TimesPar,
    TimesRoute,
}
