using System.Numerics;

namespace Engine;

/// <summary>
/// Rotations in degrees. Euler angles apply z, then x, then y (roll, pitch, yaw); a positive yaw turns forward
/// towards +x (right) and a positive pitch tilts forward down. <c>a * b</c> applies b first, then a.
/// </summary>
public static class QuaternionExtensions
{
    extension(Quaternion q)
    {
        public static Quaternion identity => Quaternion.Identity;

        public Vector3 eulerAngles => Quaternion.ToEuler(q);
        public Quaternion normalized => Quaternion.Normalize(q);

        public static Vector3 operator *(Quaternion rotation, Vector3 point) => Vector3.Transform(point, rotation);

        public static Quaternion Euler(float x, float y, float z)
        {
            var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathf.Deg2Rad);
            var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathf.Deg2Rad);
            var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathf.Deg2Rad);
            return qy * qx * qz;
        }

        public static Quaternion Euler(Vector3 euler) => Quaternion.Euler(euler.X, euler.Y, euler.Z);

        /// <summary>Euler angles in 0..360 that <see cref="Euler(float,float,float)"/> turns back into the same rotation.</summary>
        public static Vector3 ToEuler(Quaternion rotation)
        {
            Vector3 f = Vector3.Transform(Vector3.UnitZ, rotation);
            Vector3 r = Vector3.Transform(Vector3.UnitX, rotation);
            Vector3 u = Vector3.Transform(Vector3.UnitY, rotation);
            float sinX = Mathf.Clamp(-f.Y, -1f, 1f);
            float x = MathF.Asin(sinX);
            float y, z;
            if (MathF.Abs(sinX) < 0.99999f)
            {
                y = MathF.Atan2(f.X, f.Z);
                z = MathF.Atan2(r.Y, u.Y);
            }
            else
            {
                // Looking straight up or down: roll and yaw turn about the same axis, so put it all in yaw.
                z = 0f;
                y = MathF.Atan2(-r.Z, r.X);
            }
            return new Vector3(Wrap360(x * Mathf.Rad2Deg), Wrap360(y * Mathf.Rad2Deg), Wrap360(z * Mathf.Rad2Deg));
        }

        public static Quaternion AngleAxis(float angle, Vector3 axis)
        {
            float len = axis.Length();
            if (len < VectorExtensions.NormalizeEpsilon) return Quaternion.Identity;
            return Quaternion.CreateFromAxisAngle(axis / len, angle * Mathf.Deg2Rad);
        }

        public void ToAngleAxis(out float angle, out Vector3 axis)
        {
            var n = Quaternion.Normalize(q);
            if (n.W < 0) n = -n;
            angle = 2f * MathF.Acos(Mathf.Clamp(n.W, -1f, 1f)) * Mathf.Rad2Deg;
            float s = MathF.Sqrt(MathF.Max(0f, 1f - n.W * n.W));
            axis = s < 1e-6f ? Vector3.UnitX : new Vector3(n.X, n.Y, n.Z) / s;
        }

        /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up is as close to <paramref name="upwards"/> as it can be. A zero forward gives identity.</summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
        {
            if (forward.LengthSquared() < 1e-10f) return Quaternion.Identity;
            Vector3 f = Vector3.Normalize(forward);
            Vector3 r = Vector3.Cross(upwards, f);
            if (r.LengthSquared() < 1e-10f)
            {
                // Looking along the up vector: any right will do, pick a stable one.
                r = Vector3.Cross(MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, f);
                if (Vector3.Dot(upwards, f) > 0) r = -r;
            }
            r = Vector3.Normalize(r);
            Vector3 u = Vector3.Cross(f, r);
            var m = new Matrix4x4(
                r.X, r.Y, r.Z, 0,
                u.X, u.Y, u.Z, 0,
                f.X, f.Y, f.Z, 0,
                0, 0, 0, 1);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }

        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.UnitY);

        public static Quaternion FromToRotation(Vector3 from, Vector3 to)
        {
            Vector3 a = from.normalized, b = to.normalized;
            if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
            float dot = Mathf.Clamp(Vector3.Dot(a, b), -1f, 1f);
            if (dot > 0.999999f) return Quaternion.Identity;
            if (dot < -0.999999f)
            {
                Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
                return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
            }
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(a, b)), MathF.Acos(dot));
        }

        /// <summary>Angle in degrees between two rotations (0..180).</summary>
        public static float Angle(Quaternion a, Quaternion b)
        {
            float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
            return dot > 1f - 1e-6f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
        }

        public static Quaternion SlerpClamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));

        public static Quaternion LerpClamped(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, Mathf.Clamp01(t)));

        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
        {
            float angle = Quaternion.Angle(from, to);
            if (angle == 0f) return to;
            return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegreesDelta / angle));
        }
    }

    private static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        // Rounding can leave 360 itself; fold it back so angles stay in [0, 360).
        return d >= 360f ? 0f : d;
    }
}
