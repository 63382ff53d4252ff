namespace Furrow.Game.Flow;

/// <summary>A row of stars on a result screen; the win screen lights the main row.</summary>
public interface IStarRow
{
    /// <summary>True for the main row of the completed screen.</summary>
    bool IsMainRow { get; }

    void ActivateStartIndex(int count);
}
