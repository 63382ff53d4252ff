namespace Furrow.Desktop.Options;

/// <summary>What <c>--generate-bots</c> was asked to do, its values checked.</summary>
public sealed record GenerateBotsRequest(string NamesPath, BotTime MinTime, BotTime MaxTime, int Count, BotEntryRange Entries);
