namespace Furrow.Desktop.Tests;

/// <summary>Tests that run the game in this process: its singletons and queues are static, so they never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessGame
{
    public const string Name = "In-process game";
}
