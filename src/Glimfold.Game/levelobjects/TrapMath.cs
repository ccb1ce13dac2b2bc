using System.Numerics;

namespace Glimfold;

/// <summary>Pure helpers for the traps' motion; degrees counter-clockwise about the view axis.</summary>
internal static class TrapMath
{
    /// <summary>Arrival tolerance of movers, in world units (x and y only).</summary>
    public const float ArriveDistance = 0.005f;

    /// <summary>
    /// The normalised linear blend of two turns about the view axis (as unit half-angle pairs), taking the
    /// shorter way; <paramref name="t"/> is clamped to 0..1. Returns degrees in (-180, 180].
    /// </summary>
    public static float NlerpAngle(float fromDegrees, float toDegrees, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var ha = fromDegrees * (MathF.PI / 360f);
        var hb = toDegrees * (MathF.PI / 360f);
        float aw = MathF.Cos(ha), az = MathF.Sin(ha);
        float bw = MathF.Cos(hb), bz = MathF.Sin(hb);
        // q and -q are the same turn: blend toward the nearer sign.
        if (aw * bw + az * bz < 0f) { bw = -bw; bz = -bz; }
        var w = aw + (bw - aw) * t;
        var z = az + (bz - az) * t;
        if (w == 0f && z == 0f) return fromDegrees;
        var degrees = 2f * MathF.Atan2(z, w) * (180f / MathF.PI);
        if (degrees > 180f) degrees -= 360f;
        else if (degrees <= -180f) degrees += 360f;
        return degrees;
    }

    public static bool Arrived(Vector2 position, Vector2 target) => Vector2.Distance(position, target) < ArriveDistance;
}
