using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;

namespace Glimfold.Engine.UI;

/// <summary>
/// Shows a whole texture over its rectangle: a <see cref="Rendering.RenderTexture"/> (a camera's picture, a video
/// frame) when one is set, else a <see cref="Rendering.Texture"/>, else a plain coloured rectangle.
/// </summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? RenderTexture { get; set; }
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, normalised with y up from the bottom-left (0, 0, 1, 1 = all of it).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    internal override void Populate(UIDrawContext context)
    {
        var color = context.ColorOf(this);
        if (color.A == 0) return;
        var rect = RectTransform.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var tex = RenderTexture is not null ? TextureRef.Of(RenderTexture)
            : Texture is not null ? TextureRef.Of(Texture) : TextureRef.White;
        // Texture v runs down from the top row.
        var uv = UvRect;
        var region = new SpriteRegion(tex, uv.XMin, 1 - uv.YMax, uv.XMax, 1 - uv.YMin);
        context.Quad(tex, Transform.LocalToWorld, rect, Vector2.Zero, Vector2.One, region, color);
    }
}
