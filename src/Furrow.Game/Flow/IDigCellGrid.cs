namespace Furrow.Game.Flow;

/// <summary>The dig cell grid that drives the digging sound; rebuilt for every level run.</summary>
public interface IDigCellGrid
{
    void GenerateCells();
}
