using System.Numerics;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// Where a sprite's pixels are right now: a texture and the UV rectangle of the sprite in it, (U0, V0) at the
/// picture's top-left and (U1, V1) at its bottom-right (v runs down the texture). Valid for the current frame: a
/// change of rasterisation scale moves sprites, so ask again each frame (it is a cheap lookup).
/// </summary>
public readonly record struct SpriteRegion(TextureRef Texture, float U0, float V0, float U1, float V1)
{
    /// <summary>UV of a point given in the sprite's normalised space (0..1 each way, y up from the bottom-left).</summary>
    public Vector2 UvAt(float x, float y) => new(U0 + (U1 - U0) * x, V1 + (V0 - V1) * y);

    /// <summary>UV of a point given in the sprite's normalised space (0..1 each way, y up from the bottom-left).</summary>
    public Vector2 UvAt(Vector2 normalized) => UvAt(normalized.X, normalized.Y);

    /// <summary>Whether the region can be tiled with <see cref="SamplerMode.Wrap"/> (a whole stand-alone texture).</summary>
    public bool IsWholeTexture => U0 == 0 && V0 == 0 && U1 == 1 && V1 == 1;
}
