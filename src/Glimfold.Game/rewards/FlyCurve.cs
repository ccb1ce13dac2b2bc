using System.Numerics;

namespace Glimfold;

/// <summary>The easing and the curve maths of a flying icon, in world units. Pure; <see cref="ObjFly"/> calls it every frame.</summary>
public static class FlyCurve
{
    /// <summary>How far the control point sits, as a factor of the summed x of both ends; the sign alternates by index.</summary>
    public const float Bow = 0.75f;

    /// <summary>Cubic ease-out 1 + (t − 1)³: fast start, slow end. Not clamped.</summary>
    public static float GetX(float t)
    {
        var u = t - 1f;
        return 1f + u * u * u;
    }

    /// <summary>a + (b − a) × t, not clamped.</summary>
    public static Vector2 Lefp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    /// <summary>The quadratic Bézier curve from a to c through control point b.</summary>
    public static Vector2 QuadraticCurveLerp(Vector2 a, Vector2 b, Vector2 c, float t) => Lefp(Lefp(a, b, t), Lefp(b, c, t), t);

    /// <summary>
    /// The control point of a curved flight: ((target.x + origin.x) × k, (origin.y + target.y) × 2 / 3) with k = 0.75
    /// for an even index and −0.75 for an odd one, so that neighbouring pieces bow to opposite sides.
    /// </summary>
    public static Vector2 ControlPoint(Vector2 origin, Vector2 target, int index)
    {
        var k = index % 2 == 0 ? Bow : -Bow;
        return new Vector2((target.X + origin.X) * k, (origin.Y + target.Y) * 2f / 3f);
    }
}
