/*
 * Diagonalises the matrix by repeated plane rotations, each of which zeroes one off-diagonal pair.
 * Decompose sweeps over the three pairs until what is left is negligible, while Rotate updates the
 * working matrix and the accumulated axes in place. The values come out unsorted, each matching
 * the axis at the same index.
 */
using System.Numerics;

namespace Skyward.Platform.Physics;

/// <summary>Principal values and axes of a symmetric 3×3 matrix (Jacobi rotations).</summary>
internal static class SymmetricEigen
{
    /// <summary>
    /// Splits a symmetric matrix (upper-left 3×3 of <paramref name="m"/>) into principal values and the rotation
    /// whose images of X, Y, Z are the principal axes.
    /// </summary>
    public static (Vector3 values, Quaternion axes) Decompose(Matrix4x4 m)
    {
        Span<double> a = stackalloc double[9];
        Span<double> v = stackalloc double[9];
        a[0] = m.M11; a[1] = m.M12; a[2] = m.M13;
        a[3] = m.M21; a[4] = m.M22; a[5] = m.M23;
        a[6] = m.M31; a[7] = m.M32; a[8] = m.M33;
        v.Clear();
        v[0] = v[4] = v[8] = 1;
        for (var sweep = 0; sweep < 32; sweep++)
        {
            var off = Math.Abs(a[1]) + Math.Abs(a[2]) + Math.Abs(a[5]);
            var scale = Math.Abs(a[0]) + Math.Abs(a[4]) + Math.Abs(a[8]);
            // The threshold is relative to the diagonal, so units don't matter; the floor keeps it
            // above zero for an all-zero matrix.
            if (off <= 1e-12 * Math.Max(scale, 1e-30)) break;
            Rotate(a, v, 0, 1);
            Rotate(a, v, 0, 2);
            Rotate(a, v, 1, 2);
        }
        // columns of v are the eigenvectors; make a proper rotation of them
        var x = new Vector3((float)v[0], (float)v[3], (float)v[6]);
        var y = new Vector3((float)v[1], (float)v[4], (float)v[7]);
        var z = Vector3.Cross(x, y);
        // System.Numerics multiplies row vectors, so the axes go in as rows for X, Y, Z to map
        // onto them.
        var basis = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        var q = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
        return (new Vector3((float)a[0], (float)a[4], (float)a[8]), q);
    }

    private static void Rotate(Span<double> a, Span<double> v, int p, int q)
    {
        var apq = a[p * 3 + q];
        if (Math.Abs(apq) < 1e-300) return;
        var app = a[p * 3 + p];
        var aqq = a[q * 3 + q];
        var theta = (aqq - app) / (2 * apq);
        // Taking the smaller root keeps the turn within 45°.
        var t = Math.Sign(theta) / (Math.Abs(theta) + Math.Sqrt(theta * theta + 1));
        // Sign(0) is 0 and would skip the turn: diagonal 2, 2 with off-diagonal 1 needs t = 1,
        // giving 1 and 3.
        if (theta == 0) t = 1;
        var c = 1 / Math.Sqrt(t * t + 1);
        var s = t * c;
        for (var k = 0; k < 3; k++)
        {
            var akp = a[k * 3 + p];
            var akq = a[k * 3 + q];
            a[k * 3 + p] = c * akp - s * akq;
            a[k * 3 + q] = s * akp + c * akq;
        }
        // Must read the columns already turned above; both passes together keep the matrix
        // symmetric.
        for (var k = 0; k < 3; k++)
        {
            var apk = a[p * 3 + k];
            var aqk = a[q * 3 + k];
            a[p * 3 + k] = c * apk - s * aqk;
            a[q * 3 + k] = s * apk + c * aqk;
        }
        for (var k = 0; k < 3; k++)
        {
            var vkp = v[k * 3 + p];
            var vkq = v[k * 3 + q];
            v[k * 3 + p] = c * vkp - s * vkq;
            v[k * 3 + q] = s * vkp + c * vkq;
        }
    }
}
