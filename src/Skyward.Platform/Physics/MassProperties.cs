using System.Numerics;

namespace Skyward.Platform.Physics;

/// <summary>Volume, centroid and inertia (per unit density, about the centroid, in the body frame) of a solid.</summary>
internal struct MassProperties
{
    public float Volume;
    public Vector3 Centroid;

    /// <summary>Symmetric 3×3 inertia per unit density about <see cref="Centroid"/>: xx, yy, zz, xy, xz, yz.</summary>
    public float Ixx, Iyy, Izz, Ixy, Ixz, Iyz;

    /// <summary>A solid with principal inertia <paramref name="principal"/> (per unit density) in axes rotated by <paramref name="rotation"/>.</summary>
    public static MassProperties FromPrincipal(float volume, Vector3 centroid, Vector3 principal, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // I = R · diag · Rᵀ with R's columns the rotated axes (System.Numerics rows are the images of the axes)
        float r00 = m.M11, r01 = m.M21, r02 = m.M31;
        float r10 = m.M12, r11 = m.M22, r12 = m.M32;
        float r20 = m.M13, r21 = m.M23, r22 = m.M33;
        var d = principal;
        return new MassProperties
        {
            Volume = volume,
            Centroid = centroid,
            Ixx = r00 * r00 * d.X + r01 * r01 * d.Y + r02 * r02 * d.Z,
            Iyy = r10 * r10 * d.X + r11 * r11 * d.Y + r12 * r12 * d.Z,
            Izz = r20 * r20 * d.X + r21 * r21 * d.Y + r22 * r22 * d.Z,
            Ixy = r00 * r10 * d.X + r01 * r11 * d.Y + r02 * r12 * d.Z,
            Ixz = r00 * r20 * d.X + r01 * r21 * d.Y + r02 * r22 * d.Z,
            Iyz = r10 * r20 * d.X + r11 * r21 * d.Y + r12 * r22 * d.Z,
        };
    }

    /// <summary>Adds this solid's inertia, moved to a reference point (parallel axes), into an accumulator.</summary>
    public readonly void AddShiftedTo(Vector3 point, ref MassProperties sum)
    {
        var r = Centroid - point;
        var v = Volume;
        sum.Ixx += Ixx + v * (r.Y * r.Y + r.Z * r.Z);
        sum.Iyy += Iyy + v * (r.X * r.X + r.Z * r.Z);
        sum.Izz += Izz + v * (r.X * r.X + r.Y * r.Y);
        sum.Ixy += Ixy - v * r.X * r.Y;
        sum.Ixz += Ixz - v * r.X * r.Z;
        sum.Iyz += Iyz - v * r.Y * r.Z;
    }
}
