/*
 * Offers 4000 random circles one by one to a FootprintGrid and compares its answer with a plain
 * scan of the circles placed so far. A circle that overlaps nothing goes into both the grid and
 * the list, so the two hold the same set at every step.
 */
using Skyward.Platform.Rendering;

namespace Skyward.Platform.Tests.Rendering;

public class FootprintGridTests
{
    [Fact]
    public void The_grid_answers_as_a_check_against_every_footprint_does()
    {
        var random = new Random(11);
        var grid = new FootprintGrid(32f);
        var placed = new List<(float X, float Z, float R)>();
        var disagreements = 0;
        var overlaps = 0;
        for (var i = 0; i < 4000; i++)
        {
            // footprints from bushes to barns, some much larger than a bucket, across and beyond the origin
            var x = (float)(random.NextDouble() * 1200 - 600);
            var z = (float)(random.NextDouble() * 1200 - 600);
            var r = (float)(random.NextDouble() < 0.05 ? 20 + random.NextDouble() * 60 : 0.5 + random.NextDouble() * 8);
            // Compares squares to avoid a root; the strict < means circles that just touch do not
            // overlap.
            var expected = placed.Exists(p => (p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z) < (p.R + r) * (p.R + r));
            if (grid.Overlaps(x, z, r) != expected) disagreements++;
            if (expected) overlaps++;
            else
            {
                grid.Add(x, z, r);
                placed.Add((x, z, r));
            }
        }
        Assert.Equal(0, disagreements);
        Assert.InRange(overlaps, 500, 3500); // both answers were asked for often
    }
}
