namespace Furrow.Game.Tools;

/// <summary>A replay file that cannot be played: its message names the file and the bad entry.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(string fileName, string problem)
        : base($"{fileName}: {problem}")
    {
        FileName = fileName;
        Problem = problem;
    }

    public string FileName { get; }

    /// <summary>What is wrong, without the file name.</summary>
    public string Problem { get; }
}
