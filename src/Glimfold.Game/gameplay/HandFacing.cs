namespace Glimfold;

/// <summary>
/// The hand's turn toward where the finger wants it, as a normalised linear blend of two turns about the view
/// axis (what a quaternion nlerp does in the plane): quick for small corrections, never the long way round.
/// Pure maths, degrees counter-clockwise.
/// </summary>
internal static class HandFacing
{
    /// <summary>Frame time times this is the blend fraction of one frame (clamped to 1).</summary>
    public const float TurnRate = 13f;

    /// <summary>Screen pixels below which the hand and its aim point count as one point (no turn).</summary>
    public const float MinScreenDistance = 0.2f;

    /// <summary>The angle of the blend of <paramref name="from"/> toward <paramref name="to"/> by <paramref name="t"/> (0..1).</summary>
    public static float Blend(float from, float to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Half-angle unit vectors are the plane's quaternions; flip one so the blend takes the shorter arc.
        var a = from * MathF.PI / 360f;
        var b = to * MathF.PI / 360f;
        float ac = MathF.Cos(a), asn = MathF.Sin(a), bc = MathF.Cos(b), bs = MathF.Sin(b);
        if (ac * bc + asn * bs < 0f) { bc = -bc; bs = -bs; }
        var c = ac + (bc - ac) * t;
        var s = asn + (bs - asn) * t;
        if (c * c + s * s < 1e-12f) return to;
        return MathF.Atan2(s, c) * 360f / MathF.PI;
    }

    /// <summary>The wanted facing for an aim point <paramref name="dx"/>, <paramref name="dy"/> away on screen.</summary>
    public static float AngleOf(float dx, float dy) => MathF.Atan2(dy, dx) * 57.29578f;
}
