namespace Furrow.Platform.Scenes.Serialization;

/// <summary>A value that does not fit its field; the reader adds the file and object before it surfaces.</summary>
internal sealed class ValueError : Exception
{
    public ValueError(string path, string problem)
        : base(problem)
    {
        Path = path;
        Problem = problem;
    }

    /// <summary>The field path inside the component ("bots[2].name").</summary>
    public string Path { get; }

    public string Problem { get; }
}
