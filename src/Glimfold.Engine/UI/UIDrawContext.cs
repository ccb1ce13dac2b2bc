using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;

namespace Glimfold.Engine.UI;

/// <summary>
/// The state of one canvas walk while drawing (render phase, main thread): the pass's draw list, the effective
/// canvas-group alpha at the current element, and the clip in force. Reused across frames.
/// </summary>
internal sealed class UIDrawContext
{
    public DrawContext Draw { get; set; } = null!;
    public DrawList List => Draw.List;
    public RenderingSystem Rendering => Draw.Rendering;

    /// <summary>Product of the canvas groups above the element being drawn.</summary>
    public float GroupAlpha { get; set; } = 1f;

    /// <summary>World clip box in force, or null.</summary>
    public Rect? Clip { get; set; }

    /// <summary>The element's colour for drawing: straight colour x tint x group alpha, premultiplied.</summary>
    public PremultipliedColor ColorOf(Graphic g) => PremultipliedColor.FromStraight(g.DrawColor(GroupAlpha));

    /// <summary>A quad over a local rectangle of <paramref name="m"/> with a sub-rectangle of a region.</summary>
    public void Quad(TextureRef texture, in Matrix3x2 m, Rect local, Vector2 uvMinNorm, Vector2 uvMaxNorm,
        in SpriteRegion region, PremultipliedColor color)
    {
        var bl = region.UvAt(uvMinNorm.X, uvMinNorm.Y);
        var tr = region.UvAt(uvMaxNorm.X, uvMaxNorm.Y);
        List.AddQuad(texture,
            Vector2.Transform(new Vector2(local.XMin, local.YMin), m),
            Vector2.Transform(new Vector2(local.XMax, local.YMin), m),
            Vector2.Transform(new Vector2(local.XMax, local.YMax), m),
            Vector2.Transform(new Vector2(local.XMin, local.YMax), m),
            bl, new Vector2(tr.X, bl.Y), tr, new Vector2(bl.X, tr.Y), color);
    }
}
