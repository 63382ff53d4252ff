namespace Furrow.Game.Boot;

/// <summary>
/// How the program asks the game to start: <see cref="Level"/> replaces the stored level number for this
/// run (the --level option) without storing it. Registered as a world service before the main scene loads.
/// </summary>
public sealed record GameLaunch(int? Level);
