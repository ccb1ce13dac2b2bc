using System.Numerics;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// Builds a strip of quads along a polyline: two vertices per point, offset by half the width along the joint's
/// mitre. The mitre is clamped to <see cref="MitreLimit"/> half-widths so sharp turns do not spike (they flatten
/// instead). Shared by <see cref="LineRenderer"/> and <see cref="StripRenderer"/>. Main thread; no allocation.
/// </summary>
public static class StripMesh
{
    /// <summary>Longest mitre, in half-widths.</summary>
    public const float MitreLimit = 2f;

    /// <summary>
    /// Adds the strip. Per point: world position, full width, colour, and texture u; <paramref name="vLeft"/> is the
    /// v of the left side (the side on the left when walking from the first point), <paramref name="vRight"/> of
    /// the right. With <paramref name="closed"/> the last point joins back to the first (the caller repeats the
    /// first point at the end, with its own u). Consecutive duplicate points must be removed by the caller.
    /// </summary>
    public static void Add(DrawList list, TextureRef texture, SamplerMode sampler, ReadOnlySpan<Vector2> points,
        ReadOnlySpan<float> widths, ReadOnlySpan<PremultipliedColor> colors, ReadOnlySpan<float> u,
        float vLeft, float vRight, bool closed = false)
    {
        var n = points.Length;
        if (n < 2) return;
        if (widths.Length < n || colors.Length < n || u.Length < n) throw new ArgumentException("Per-point spans are shorter than the points.");
        list.AddMesh(texture, sampler, n * 2, (n - 1) * 6, out var v, out var idx);
        for (var i = 0; i < n; i++)
        {
            Vector2 dirIn, dirOut;
            if (i == 0) dirIn = closed ? Dir(points[n - 2], points[0]) : Dir(points[0], points[1]);
            else dirIn = Dir(points[i - 1], points[i]);
            if (i == n - 1) dirOut = closed ? Dir(points[0], points[1]) : dirIn;
            else dirOut = Dir(points[i], points[i + 1]);
            if (i == 0 && !closed) dirIn = dirOut;

            var normalIn = new Vector2(-dirIn.Y, dirIn.X);
            var normalOut = new Vector2(-dirOut.Y, dirOut.X);
            var mitre = normalIn + normalOut;
            var ml = mitre.Length();
            mitre = ml > 1e-5f ? mitre / ml : normalIn;
            var cos = Vector2.Dot(mitre, normalIn);
            var scale = cos > 1f / MitreLimit ? 1f / cos : MitreLimit;
            var offset = mitre * (widths[i] * 0.5f * scale);

            v[i * 2] = new DrawVertex(points[i] + offset, new Vector2(u[i], vLeft), colors[i]);
            v[i * 2 + 1] = new DrawVertex(points[i] - offset, new Vector2(u[i], vRight), colors[i]);
        }
        for (var i = 0; i < n - 1; i++)
        {
            var b = i * 2;
            var k = i * 6;
            idx[k] = b; idx[k + 1] = b + 1; idx[k + 2] = b + 3;
            idx[k + 3] = b; idx[k + 4] = b + 3; idx[k + 5] = b + 2;
        }
    }

    private static Vector2 Dir(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var l = d.Length();
        return l > 1e-7f ? d / l : Vector2.UnitX;
    }
}
