using System.Numerics;
using Furrow.Platform;
using Furrow.Platform.Timing;

namespace Furrow.Bench;

/// <summary>
/// How often the clipper hands the field a result the triangulation refuses, and whether any such
/// rebuild is left stale: fields of 20 x 10 dug by random circles (radius 0.3 to 1.3, 10 or 30 vertices),
/// one rebuild after each. Prints the rebuilds, those whose first triangulation was refused, the cuts
/// that had to be undone, and the cuts after which the slab did not show the polygon set. Run alone
/// with `dig repair` (about 20 s).
/// </summary>
public static class DigRepairScenario
{
    private const int Fields = 200;
    private const int CutsPerField = 400;

    public static bool Run()
    {
        long rebuilds = 0, refused = 0, undone = 0, stale = 0;
        for (var f = 0; f < Fields; f++)
        {
            var field = BenchField.Create(new World(seed: 1));
            var random = new GameRandom(1000 + f);
            for (var c = 0; c < CutsPerField && field.m_polys.Count > 0; c++)
            {
                field.m_circleVerticesCount = random.Range(0, 2) == 0 ? 30 : 10;
                field.DeformUpdate(new Vector3(random.Range(0f, 10f), 0f, random.Range(0f, 20f)), random.Range(0.3f, 1.3f));
                stale += field.ShowsPolygonSet ? 0 : 1;
            }

            rebuilds += field.Rebuilds;
            refused += field.RefusedTriangulations;
            undone += field.UndoneCuts;
        }

        Console.WriteLine(
            $"dig repair fields={Fields} cuts_per_field={CutsPerField} rebuilds={rebuilds} refused={refused} " +
            $"refused_share={(double)refused / rebuilds:F5} undone={undone} stale_cuts={stale}");
        return stale > 0;
    }
}
