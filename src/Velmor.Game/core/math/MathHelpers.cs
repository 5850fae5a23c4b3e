using System.Numerics;

namespace Velmor.Core;

/// <summary>3D vector and angle operations; angles in degrees.</summary>
public static partial class Math
{
    public static readonly Vector3 Forward = new(0f, 0f, 1f);
    public static readonly Vector3 Up = new(0f, 1f, 0f);

    private const float Rad2Deg = 57.29578f;

    /// <summary>The unsigned angle between two vectors, 0 to 180 degrees; 0 when either has no length.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        var dot = System.Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>1 for zero and above, −1 below zero.</summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;

    /// <summary>
    /// The closest points of two lines given by a point and a direction each; false, with both points zero,
    /// when the lines are parallel.
    /// </summary>
    public static bool ClosestPointsOnTwoLines(out Vector3 closestPointLine1, out Vector3 closestPointLine2, Vector3 linePoint1, Vector3 lineVec1, Vector3 linePoint2, Vector3 lineVec2)
    {
        closestPointLine1 = Vector3.Zero;
        closestPointLine2 = Vector3.Zero;

        var a = Vector3.Dot(lineVec1, lineVec1);
        var b = Vector3.Dot(lineVec1, lineVec2);
        var e = Vector3.Dot(lineVec2, lineVec2);
        var d = (a * e) - (b * b);
        if (d == 0.0f)
        {
            return false;
        }

        var r = linePoint1 - linePoint2;
        var c = Vector3.Dot(lineVec1, r);
        var f = Vector3.Dot(lineVec2, r);
        var s = ((b * f) - (c * e)) / d;
        var t = ((a * f) - (c * b)) / d;
        closestPointLine1 = linePoint1 + (lineVec1 * s);
        closestPointLine2 = linePoint2 + (lineVec2 * t);
        return true;
    }

    public static float SignedDotProduct(Vector3 lhs, Vector3 rhs, Vector3 normal) => Vector3.Dot(Vector3.Cross(normal, lhs), rhs);

    public static float AngleDirection(Vector3 lhs, Vector3 rhs, Vector3 up)
    {
        var dir = Vector3.Dot(Vector3.Cross(up, lhs), rhs);
        if (dir > 0f)
        {
            return 1f;
        }

        return dir < 0f ? -1f : 0f;
    }

    public static float SignedAngle(Vector3 direction) => SignedAngle(Forward, direction, Up);

    public static float SignedAngle(Vector3 forward, Vector3 direction, Vector3 up) => Angle(forward, direction) * AngleDirection(forward, direction, up);

    public static float Angle360(Vector3 direction) => To360(SignedAngle(direction));

    public static float Angle360(Vector3 forward, Vector3 direction, Vector3 up) => To360(SignedAngle(forward, direction, up));

    private static float To360(float angle) => angle < 0f ? angle + 360f : angle;

    /// <summary>Brings the angle once into −360..360, then clamps it to the range.</summary>
    public static float ClampAngle(float a, float min, float max)
    {
        if (a < -360f)
        {
            a += 360f;
        }

        if (a > 360f)
        {
            a -= 360f;
        }

        return a < min ? min : a > max ? max : a;
    }

    /// <summary>Orders the two corners of a box so that the first holds the minimum and the second the maximum.</summary>
    public static void OrientCube(ref Vector3 c1, ref Vector3 c2)
    {
        if (c2.X < c1.X)
        {
            (c1.X, c2.X) = (c2.X, c1.X);
        }

        if (c2.Y < c1.Y)
        {
            (c1.Y, c2.Y) = (c2.Y, c1.Y);
        }

        if (c2.Z < c1.Z)
        {
            (c1.Z, c2.Z) = (c2.Z, c1.Z);
        }
    }

    public static float sq(float v) => v * v;

    /// <summary>Whether the sphere reaches into the box from <paramref name="c1"/> (minimum) to <paramref name="c2"/> (maximum); touching is not enough.</summary>
    public static bool CubeIntersectSphere(Vector3 c1, Vector3 c2, Vector3 origin, float r)
    {
        var dist = r * r;
        if (origin.X < c1.X)
        {
            dist -= sq(origin.X - c1.X);
        }
        else if (origin.X > c2.X)
        {
            dist -= sq(origin.X - c2.X);
        }

        if (origin.Y < c1.Y)
        {
            dist -= sq(origin.Y - c1.Y);
        }
        else if (origin.Y > c2.Y)
        {
            dist -= sq(origin.Y - c2.Y);
        }

        if (origin.Z < c1.Z)
        {
            dist -= sq(origin.Z - c1.Z);
        }
        else if (origin.Z > c2.Z)
        {
            dist -= sq(origin.Z - c2.Z);
        }

        return dist > 0f;
    }
}
