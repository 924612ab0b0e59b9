using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Mindora.Engine;

/// <summary>Conversions between the engine's vectors and Aether's.</summary>
internal static class PhysicsMath
{
    public static AVec ToA(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToN(this AVec v) => new(v.X, v.Y);

    /// <summary>The angle equal to <paramref name="degrees"/> (mod 360) nearest to <paramref name="currentRadians"/>.</summary>
    public static float NearestRadians(float degrees, float currentRadians)
    {
        var target = degrees * Mathf.Deg2Rad;
        var delta = target - currentRadians;
        delta -= MathF.Round(delta / (2 * MathF.PI)) * 2 * MathF.PI;
        return currentRadians + delta;
    }

    /// <summary>World position (x, y) and world angle about z in degrees of a transform.</summary>
    public static (Vector2 pos, float angle) Pose(Transform t)
    {
        var p = t.position;
        return (new Vector2(p.X, p.Y), t.eulerAngles.Z);
    }

    /// <summary>Places a transform at a world position and angle, keeping its depth.</summary>
    public static void SetPose(Transform t, Vector2 pos, float angleDeg, bool setAngle)
    {
        var z = t.position.Z;
        t.position = new Vector3(pos, z);
        if (!setAngle) return;
        if (t.parent == null && t.localEulerAngles.X == 0 && t.localEulerAngles.Y == 0) t.localAngle = angleDeg;
        else t.angle = angleDeg;
    }
}

/// <summary>A 2D affine map in the row-vector convention of System.Numerics: p' = p·M + t.</summary>
internal struct Affine2
{
    public float M11, M12, M21, M22, X, Y;

    public static Affine2 Scale(float sx, float sy) => new() { M11 = sx, M22 = sy };

    public readonly Vector2 Apply(Vector2 p) => new(p.X * M11 + p.Y * M21 + X, p.X * M12 + p.Y * M22 + Y);

    public readonly float ScaleX => MathF.Sqrt(M11 * M11 + M12 * M12);
    public readonly float ScaleY => MathF.Sqrt(M21 * M21 + M22 * M22);

    /// <summary>The map from an object's space into a body frame at <paramref name="bodyPos"/> turned by <paramref name="bodyRad"/>.</summary>
    public static Affine2 Relative(in Matrix4x4 m, Vector2 bodyPos, float bodyRad)
    {
        var c = MathF.Cos(bodyRad);
        var s = MathF.Sin(bodyRad);
        var dx = m.M41 - bodyPos.X;
        var dy = m.M42 - bodyPos.Y;
        return new Affine2
        {
            M11 = c * m.M11 + s * m.M12,
            M12 = -s * m.M11 + c * m.M12,
            M21 = c * m.M21 + s * m.M22,
            M22 = -s * m.M21 + c * m.M22,
            X = c * dx + s * dy,
            Y = -s * dx + c * dy,
        };
    }

    public readonly bool Near(in Affine2 o, float eps) =>
        MathF.Abs(M11 - o.M11) <= eps && MathF.Abs(M12 - o.M12) <= eps && MathF.Abs(M21 - o.M21) <= eps &&
        MathF.Abs(M22 - o.M22) <= eps && MathF.Abs(X - o.X) <= eps && MathF.Abs(Y - o.Y) <= eps;
}

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 size;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; this.size = size; }

    public readonly Vector3 extents => size / 2;
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>True when the point lies inside or on the box in x and y (the view plane).</summary>
    public readonly bool Contains(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

    /// <summary>True when the point lies inside or on the box in x and y.</summary>
    public readonly bool Contains(Vector3 point) =>
        point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;

    public readonly bool Intersects(Bounds o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y;

    public void Encapsulate(Vector3 point)
    {
        var lo = Vector3.Min(min, point);
        var hi = Vector3.Max(max, point);
        center = (lo + hi) / 2;
        size = hi - lo;
    }

    public readonly bool Equals(Bounds o) => center == o.center && size == o.size;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, size);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {center}, size {size})";
}
