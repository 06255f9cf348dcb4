/*
 * Converts between quaternions and Euler angles. ToEuler reverses FromEuler as a rotation, though
 * the angles may differ from those put in, and returns each in the range 0 up to 360.
 */
namespace Nubero.Engine;

/// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
internal static class EulerMath
{
    public static Quaternion FromEuler(Vector3 deg)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg.X * Mathf.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg.Y * Mathf.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg.Z * Mathf.Deg2Rad);
        // The right-hand factor acts first, which gives the order z, x, y.
        return qy * qx * qz;
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        // Rotation matrix of q for column vectors, then the z-x-y decomposition.
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m12 = 2f * (y * z - w * x);
        float sinX = Math.Clamp(-m12, -1f, 1f);
        float ax = MathF.Asin(sinX);
        float ay, az;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            float m02 = 2f * (x * z + w * y);
            float m22 = 1f - 2f * (x * x + y * y);
            float m10 = 2f * (x * y + w * z);
            float m11 = 1f - 2f * (x * x + z * z);
            ay = MathF.Atan2(m02, m22);
            az = MathF.Atan2(m10, m11);
        }
        else
        {
            // Near x = ±90 degrees, y and z turn about the same axis, so y is set to 0 and z takes
            // the whole turn: (90, 30, 0) comes back as (90, 0, 330).
            float m01 = 2f * (x * y - w * z);
            float m00 = 1f - 2f * (y * y + z * z);
            ay = 0f;
            az = MathF.Atan2(-m01, m00);
        }
        return new Vector3(Norm(ax * Mathf.Rad2Deg), Norm(ay * Mathf.Rad2Deg), Norm(az * Mathf.Rad2Deg));
    }

    static float Norm(float d)
    {
        // -30 becomes 330; rounding noise just below 360 or above 0 becomes 0.
        d %= 360f;
        if (d < 0f) d += 360f;
        if (d >= 359.9995f) d = 0f;
        return MathF.Abs(d) < 0.0005f ? 0f : d;
    }
}
