namespace Furrow.Game.Endless;

/// <summary>
/// Makes proven levels for endless and daily play away from the world being played (a world service the
/// host program gives). A request returns at once; the job finishes later, and asking again for the same
/// seed and level number gives the same job until it failed (then a fresh try starts).
/// </summary>
public interface ILevelGeneration
{
    GenerationJob Request(int seed, int levelNumber);
}
