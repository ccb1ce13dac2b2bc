namespace Glimfold.Engine.Animation;

/// <summary>How a key blends into the next one.</summary>
public enum CurveKind : byte
{
    /// <summary>Straight blend by time.</summary>
    Linear,
    /// <summary>Holds the key's value until the next key.</summary>
    Stepped,
    /// <summary>A cubic bezier from (0, 0) to (1, 1) over the key's span with two control points.</summary>
    Bezier,
}

/// <summary>The easing of one key span: a kind and, for bezier, its two control points (normalised time, progress).</summary>
public readonly record struct KeyCurve(CurveKind Kind, float X1 = 0, float Y1 = 0, float X2 = 1, float Y2 = 1)
{
    public static readonly KeyCurve Linear = new(CurveKind.Linear);
    public static readonly KeyCurve Stepped = new(CurveKind.Stepped);

    /// <summary>Progress 0..1 (may overshoot for bezier) at normalised time <paramref name="u"/> in 0..1.</summary>
    public float Evaluate(float u) => Kind switch
    {
        CurveKind.Stepped => u >= 1 ? 1 : 0,
        CurveKind.Bezier => SolveBezier(u),
        _ => u,
    };

    private float SolveBezier(float u)
    {
        if (u <= 0) return 0;
        if (u >= 1) return 1;
        // Find t with x(t) = u: Newton steps from t = u, falling back to bisection (x is monotonic when the
        // control x values lie in 0..1, which loading enforces). ~10 iterations at most; no allocation.
        float t = u, lo = 0, hi = 1;
        for (var i = 0; i < 8; i++)
        {
            var x = Cubic(X1, X2, t) - u;
            if (MathF.Abs(x) < 1e-6f) return Cubic(Y1, Y2, t);
            if (x > 0) hi = t; else lo = t;
            var dx = CubicDerivative(X1, X2, t);
            var next = dx > 1e-6f ? t - x / dx : float.NaN;
            t = next > lo && next < hi ? next : (lo + hi) * 0.5f;
        }
        for (var i = 0; i < 20 && hi - lo > 1e-7f; i++)
        {
            if (Cubic(X1, X2, t) > u) hi = t; else lo = t;
            t = (lo + hi) * 0.5f;
        }
        return Cubic(Y1, Y2, t);
    }

    // Bezier with P0 = 0 and P3 = 1 in one coordinate.
    private static float Cubic(float p1, float p2, float t)
    {
        var m = 1 - t;
        return 3 * m * m * t * p1 + 3 * m * t * t * p2 + t * t * t;
    }

    private static float CubicDerivative(float p1, float p2, float t)
    {
        var m = 1 - t;
        return 3 * m * m * p1 + 6 * m * t * (p2 - p1) + 3 * t * t * (1 - p2);
    }
}
