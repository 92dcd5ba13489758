/*
 * Checks that Vectors.NormalizeOrZero scales a usable vector to length 1 and returns zero when
 * there is no usable direction: a zero, very short, NaN or infinite input. The 3D theory draws its
 * rows from Cases, while the 2D one carries them inline.
 */
using System.Numerics;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Tests;

public sealed class VectorsTests
{
    public static TheoryData<Vector3, Vector3> Cases => new()
    {
        { new Vector3(3, 0, 4), new Vector3(0.6f, 0, 0.8f) },
        { new Vector3(0, -2, 0), new Vector3(0, -1, 0) },
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(1e-7f, 0, 0), Vector3.Zero },
        { new Vector3(float.NaN, 1, 0), Vector3.Zero },
        { new Vector3(float.PositiveInfinity, 0, 0), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_vector_normalises_to_its_direction_and_a_zero_one_to_zero(Vector3 v, Vector3 want)
    {
        var got = Vectors.NormalizeOrZero(v);
        // A NaN in the result fails here as well, because every less-than comparison with NaN is
        // false.
        Assert.True(Vector3.Distance(want, got) < 1e-6f, $"{v} gave {got}");
    }

    [Theory]
    [InlineData(-3f, 4f, -0.6f, 0.8f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 5e-6f, 0f, 0f)]
    public void A_flat_vector_normalises_the_same_way(float x, float y, float wantX, float wantY)
    {
        var got = Vectors.NormalizeOrZero(new Vector2(x, y));
        Assert.True(Vector2.Distance(new Vector2(wantX, wantY), got) < 1e-6f, $"({x}, {y}) gave {got}");
    }
}
