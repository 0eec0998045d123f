/*
 * Checks how much room MeshCapacity sets aside for vertices and indices, so that a mesh which
 * keeps growing is seldom reallocated and still fits 16-bit indices.
 */
using Wriggle.Desktop.Rendering;

namespace Wriggle.Tests.Desktop.Rendering;

public class MeshCapacityTests
{
    [Fact]
    public void A_first_upload_takes_the_exact_size()
    {
        Assert.Equal((40, 114), MeshCapacity.Room(40, 114, rebuilt: false));
    }

    [Fact]
    public void A_growing_mesh_is_reallocated_only_now_and_then_and_always_fits()
    {
        // A zone gaining a point per rebuild: n points, 3n - 6 indices.
        var (rv, ri) = MeshCapacity.Room(10, 24, rebuilt: false);
        int reallocations = 0;
        for (int n = 11; n <= 3000; n++)
        {
            int ic = 3 * n - 6;
            // The old room is kept as long as the mesh fits, so only the steps that outgrow it are
            // counted.
            if (MeshCapacity.Fits(rv, ri, n, ic)) continue;
            (rv, ri) = MeshCapacity.Room(n, ic, rebuilt: true);
            reallocations++;
            Assert.True(MeshCapacity.Fits(rv, ri, n, ic));
            // Room for indices comes in whole triangles.
            Assert.Equal(0, ri % 3);
        }
        // Growing by half each time: about log1.5(300) steps, not one per rebuild.
        Assert.InRange(reallocations, 1, 16);
    }

    /// <summary>
    /// Half as much again would be 90000 vertices for the first row, beyond 16-bit indices, so the
    /// vertex room must be capped without falling below what was asked.
    /// </summary>
    [Theory]
    [InlineData(60000, 180000)]
    [InlineData(65535, 196605)]
    public void Room_stays_within_16_bit_indices(int vertices, int indices)
    {
        var (rv, ri) = MeshCapacity.Room(vertices, indices, rebuilt: true);
        Assert.InRange(rv, vertices, MeshCapacity.MaxIndexedVertices);
        Assert.True(ri >= indices);
    }
}
