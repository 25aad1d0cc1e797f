/*
 * Adds short-hand members and geometric helpers to Vector3 and Vector2 through extension blocks,
 * without any state of its own. Angles go in and out in degrees. Helpers that divide by a length
 * first test for one near zero and return a plain fallback, such as zero, the input or the target,
 * so NaN doesn't spread from degenerate vectors. Smoothing is handed on to Mathf, with the
 * velocity held by the caller.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Conveniences on System.Numerics vectors in the engine's conventions: left-handed, x right, y up, z forward.
/// A vector shorter than 1e-5 normalises to zero instead of blowing up.
/// </summary>
public static class VectorExtensions
{
    /// <summary>
    /// Compared with a length, not a squared length. The 2-D vectors, Slerp and
    /// Quaternion.AngleAxis use it too, so a change here moves the cut-off for them as well.
    /// </summary>
    public const float NormalizeEpsilon = 1e-5f;

    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector3 normalized
        {
            get
            {
                float m = v.Length();
                return m > NormalizeEpsilon ? v / m : Vector3.Zero;
            }
        }
        public float x => v.X;
        public float y => v.Y;
        public float z => v.Z;

        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;
        public static Vector3 up => Vector3.UnitY;
        public static Vector3 down => -Vector3.UnitY;
        public static Vector3 right => Vector3.UnitX;
        public static Vector3 left => -Vector3.UnitX;
        public static Vector3 forward => Vector3.UnitZ;
        public static Vector3 back => -Vector3.UnitZ;

        public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

        /// <summary>Unsigned angle in degrees between two vectors (0..180).</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            // One square root gives the product of both lengths, so neither input has to be
            // normalised. If either vector is zero the angle is reported as 0.
            float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denom < 1e-15f) return 0f;
            // Rounding can push the cosine of parallel vectors just past 1, where Acos would
            // return NaN.
            float dot = Mathf.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
            return MathF.Acos(dot) * Mathf.Rad2Deg;
        }

        /// <summary>Angle in degrees, positive when the turn from <paramref name="from"/> to <paramref name="to"/> is clockwise seen from the tip of <paramref name="axis"/> looking down (left-handed).</summary>
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            float angle = Vector3.Angle(from, to);
            // cross(forward, right) = up, so a turn from forward to right about +y is positive (a right turn).
            float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
            // The sign is 0 when the vectors are parallel or opposite, or when the axis lies in
            // their plane. Counting that as positive keeps opposite vectors at 180 instead of
            // turning them into 0.
            return angle * (sign == 0 ? 1f : sign);
        }

        public static Vector3 Project(Vector3 vector, Vector3 onNormal)
        {
            // Dividing by the squared length lets onNormal have any length: (3, 4, 0) onto (2, 0,
            // 0) gives 6 / 4 = 1.5, hence (3, 0, 0).
            float sq = onNormal.LengthSquared();
            if (sq < Mathf.Epsilon) return Vector3.Zero;
            return onNormal * (Vector3.Dot(vector, onNormal) / sq);
        }

        public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
        {
            float sq = planeNormal.LengthSquared();
            // Without a usable normal nothing is removed. This matches Project, which returns zero
            // then, so the two results still add up to the input vector.
            if (sq < Mathf.Epsilon) return vector;
            return vector - planeNormal * (Vector3.Dot(vector, planeNormal) / sq);
        }

        public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
        {
            float sq = vector.LengthSquared();
            // Comparing squares saves the root for vectors already short enough. With a limit of
            // 2, (3, 4, 0) has 25 > 4 and becomes (1.2, 1.6, 0).
            if (sq > maxLength * maxLength)
                return vector / MathF.Sqrt(sq) * maxLength;
            return vector;
        }

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            Vector3 d = target - current;
            float dist = d.Length();
            // Landing on the target when it is within reach prevents overshoot. The second test
            // matters for a negative step, which moves away from the target: with both points
            // equal there is no direction to divide out.
            if (dist <= maxDistanceDelta || dist < Mathf.Epsilon) return target;
            return current + d / dist * maxDistanceDelta;
        }

        // A t outside 0..1 extrapolates along the line; 1.5 ends half the distance beyond b.
        public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

        /// <summary>Spherical interpolation of direction and linear interpolation of length.</summary>
        public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
        {
            t = Mathf.Clamp01(t);
            float la = a.Length(), lb = b.Length();
            // A vector this short has no reliable direction to turn from or to, so blend in a
            // straight line.
            if (la < NormalizeEpsilon || lb < NormalizeEpsilon) return Vector3.Lerp(a, b, t);
            Vector3 na = a / la, nb = b / lb;
            float dot = Mathf.Clamp(Vector3.Dot(na, nb), -1f, 1f);
            float theta = MathF.Acos(dot) * t;
            // Removing the part of nb along na leaves the perpendicular direction in which the
            // turn goes. It vanishes when the two directions are the same or opposite.
            Vector3 rel = nb - na * dot;
            if (rel.LengthSquared() < 1e-12f)
            {
                // Same direction: there is nothing to turn, and only the length changes.
                if (dot > 0) return Vector3.Lerp(a, b, t);
                // Opposite directions: turn about any perpendicular axis.
                rel = Vector3.Cross(na, MathF.Abs(na.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            }
            // At unit length and perpendicular to na, rel makes dir a unit vector, so the last
            // line alone sets the length. From (2, 0, 0) to (0, 4, 0) at t = 0.5, theta is 45
            // degrees and the length 3, giving about (2.12, 2.12, 0).
            rel = Vector3.Normalize(rel);
            Vector3 dir = na * MathF.Cos(theta) + rel * MathF.Sin(theta);
            return dir * Mathf.Lerp(la, lb, t);
        }

        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
            => Mathf.SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, deltaTime);

        // Takes the step from Time.deltaTime and sets no speed limit. The caller must keep
        // currentVelocity between calls, as it carries the motion from one to the next.
        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime)
            => Mathf.SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, Time.deltaTime);
    }

}

/// <summary>Conveniences on 2-D vectors; screen and pointer coordinates have y up.</summary>
public static class Vector2Extensions
{
    private const float NormalizeEpsilon = VectorExtensions.NormalizeEpsilon;

    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector2 normalized
        {
            get
            {
                float m = v.Length();
                return m > NormalizeEpsilon ? v / m : Vector2.Zero;
            }
        }
        public float x => v.X;
        public float y => v.Y;
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
        public static Vector2 up => Vector2.UnitY;
        public static Vector2 down => -Vector2.UnitY;
        public static Vector2 right => Vector2.UnitX;
        public static Vector2 left => -Vector2.UnitX;

        public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
        {
            float sq = vector.LengthSquared();
            if (sq > maxLength * maxLength)
                return vector / MathF.Sqrt(sq) * maxLength;
            return vector;
        }

        public static float Angle(Vector2 from, Vector2 to)
        {
            float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denom < 1e-15f) return 0f;
            return MathF.Acos(Mathf.Clamp(Vector2.Dot(from, to) / denom, -1f, 1f)) * Mathf.Rad2Deg;
        }

        /// <summary>Counter-clockwise positive, as on a screen with y up.</summary>
        public static float SignedAngle(Vector2 from, Vector2 to)
        {
            // This is the z part of the 3-D cross product: from (1, 0) to (0, 1) it is 1, so the
            // angle is +90. Opposite vectors give 0 here and are reported as +180.
            float sign = MathF.Sign(from.X * to.Y - from.Y * to.X);
            return Vector2.Angle(from, to) * (sign == 0 ? 1f : sign);
        }

        public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
        {
            Vector2 d = target - current;
            float dist = d.Length();
            if (dist <= maxDistanceDelta || dist < Mathf.Epsilon) return target;
            return current + d / dist * maxDistanceDelta;
        }
    }
}
