using Furrow.Platform.Storage;

namespace Furrow.Game.Tools;

/// <summary>A catalogue file that cannot be read or rewritten; the message names the file and what is wrong, in one sentence.</summary>
public sealed class CatalogueFileException : Exception
{
    public CatalogueFileException(string message)
        : base(JsonFileError.Sentence(message))
    {
    }
}
