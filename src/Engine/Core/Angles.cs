/*
 * Stateless helpers for rotations and 2D vectors that take and return angles in degrees,
 * converting to the radians System.Numerics works in.
 */
using System.Numerics;

namespace Undercroft.Engine;

public static class Angles
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Deg2Rad);

    /// <summary>
    /// The turn about z applies first, then x, then y.
    /// </summary>
    public static Quaternion FromEuler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    /// <summary>The turn about z of a rotation, in degrees in [0, 360).</summary>
    public static float ZDegrees(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        float a = MathF.Atan2(x.Y, x.X) * Rad2Deg;
        if (a < 0) a += 360f;
        // A tiny negative angle plus 360 rounds to exactly 360f, which has to wrap to 0 to stay in
        // range.
        if (a >= 360f) a -= 360f;
        return a;
    }

    /// <summary>Rotation whose up axis points along dir and whose forward axis is world z.</summary>
    public static Quaternion LookUp(Vector2 dir)
    {
        if (dir.LengthSquared() < 1e-12f) return Quaternion.Identity;
        // Unrotated up already points at 90 degrees, so dir (1, 0) gives 0 - 90 = -90.
        float a = MathF.Atan2(dir.Y, dir.X) * Rad2Deg - 90f;
        return FromZ(a);
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public static Vector2 Normalized(Vector2 v)
    {
        float l = v.Length();
        // A zero vector gives zero here, where dividing would give NaN.
        return l <= 0.00001f ? Vector2.Zero : v / l;
    }
}
