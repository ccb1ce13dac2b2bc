/*
 * Evaluates colour and size keys at a particle's age divided by its lifetime, scanning from the
 * first key; the results are multiplied into the start values, so an empty list returns the
 * neutral white or 1.
 */
using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Particles;

/// <summary>Sampling of the over-lifetime keys (lists in time order; linear between keys, held beyond the ends).</summary>
internal static class ParticleCurves
{
    public static Color Sample(List<GradientKey> keys, float t)
    {
        var n = keys.Count;
        if (n == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < n; i++)
        {
            var b = keys[i];
            // Stops at the first key not before t, which relies on time order.
            if (t > b.Time) continue;
            var a = keys[i - 1];
            var span = b.Time - a.Time;
            return span > 0 ? Color.Lerp(a.Color, b.Color, (t - a.Time) / span) : b.Color;
        }
        return keys[n - 1].Color;
    }

    public static float Sample(List<CurveKey> keys, float t)
    {
        var n = keys.Count;
        if (n == 0) return 1f;
        if (t <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < n; i++)
        {
            var b = keys[i];
            if (t > b.Time) continue;
            var a = keys[i - 1];
            var span = b.Time - a.Time;
            // Keys (0, 1) and (0.5, 0) at t = 0.25 give 0.5.
            return span > 0 ? MathUtil.Lerp(a.Value, b.Value, (t - a.Time) / span) : b.Value;
        }
        return keys[n - 1].Value;
    }
}
