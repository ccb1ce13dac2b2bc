using System.Numerics;
using System.Runtime.CompilerServices;

namespace Glimfold.Engine.Rope;

/// <summary>
/// A double-precision point for the wrap solver. Float transforms are widened once per frame; the sweep's
/// quadratic and the collinearity tests need the extra digits (flush faces, corners exactly on a piece).
/// </summary>
internal readonly struct Vec2d
{
    public readonly double X;
    public readonly double Y;

    public Vec2d(double x, double y) { X = x; Y = y; }

    public static Vec2d From(Vector2 v) => new(v.X, v.Y);
    public Vector2 ToVector2() => new((float)X, (float)Y);

    public static Vec2d operator +(Vec2d a, Vec2d b) => new(a.X + b.X, a.Y + b.Y);
    public static Vec2d operator -(Vec2d a, Vec2d b) => new(a.X - b.X, a.Y - b.Y);
    public static Vec2d operator -(Vec2d a) => new(-a.X, -a.Y);
    public static Vec2d operator *(Vec2d a, double s) => new(a.X * s, a.Y * s);
    public static bool operator ==(Vec2d a, Vec2d b) => a.X == b.X && a.Y == b.Y;
    public static bool operator !=(Vec2d a, Vec2d b) => !(a == b);
    public override bool Equals(object? obj) => obj is Vec2d v && v == this;
    public override int GetHashCode() => HashCode.Combine(X, Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Cross(Vec2d a, Vec2d b) => a.X * b.Y - a.Y * b.X;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Dot(Vec2d a, Vec2d b) => a.X * b.X + a.Y * b.Y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec2d Lerp(Vec2d a, Vec2d b, double t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    public double LengthSquared => X * X + Y * Y;
    public double Length => Math.Sqrt(X * X + Y * Y);

    /// <summary>Rotates by a precomputed cosine and sine (counter-clockwise).</summary>
    public Vec2d Rotate(double cos, double sin) => new(X * cos - Y * sin, X * sin + Y * cos);

    public override string ToString() => $"({X:R}, {Y:R})";
}
