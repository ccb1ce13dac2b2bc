using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Tweening;

namespace Glimfold.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's border keeps its size (1 SVG pixel = 1 canvas unit), the middle stretches.</summary>
    Sliced,

    /// <summary>Only the part given by <see cref="Image.FillAmount"/> shows (progress bars, radial timers).</summary>
    Filled,
}

public enum FillMethod
{
    /// <summary><see cref="Image.FillOrigin"/> 0 = from the left, 1 = from the right.</summary>
    Horizontal,

    /// <summary><see cref="Image.FillOrigin"/> 0 = from the bottom, 1 = from the top.</summary>
    Vertical,

    /// <summary>A sweep around the centre; <see cref="Image.FillOrigin"/> 0 = bottom, 1 = right, 2 = top, 3 = left.</summary>
    Radial360,
}

/// <summary>
/// Draws a sprite (or, without one, a plain coloured rectangle) over its rectangle. Canvas units: one SVG pixel of
/// the sprite is one canvas unit (<see cref="SetNativeSize"/>, slice borders).
/// </summary>
public sealed class Image : Graphic, IFillTarget
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for the values of each method.</summary>
    public int FillOrigin { get; set; }

    /// <summary>0..1; values outside are kept as given (tweens may overshoot) and clamped when drawn.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Sliced images draw their middle part when true.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Shrinks the drawn picture inside the rectangle to keep the sprite's aspect (about the pivot).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's size in SVG pixels (anchors collapsed to the minimum anchor).</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = Sprite.PixelSize;
    }

    internal override void Populate(UIDrawContext context)
    {
        var color = context.ColorOf(this);
        if (color.A == 0) return;
        var rect = RectTransform.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var m = Transform.LocalToWorld;
        var region = Sprite is null ? new SpriteRegion(TextureRef.White, 0, 0, 1, 1) : Sprite.GetRegion();
        var tex = region.Texture;

        if (PreserveAspect && Sprite is not null && Type != ImageType.Sliced)
            rect = FitAspect(rect, Sprite.PixelSize, RectTransform.Pivot);

        switch (Type)
        {
            case ImageType.Sliced when Sprite is not null && !Sprite.Border.IsEmpty:
                DrawSliced(context, tex, m, rect, region, color);
                break;
            case ImageType.Filled when _fillAmount < 1f:
                DrawFilled(context, tex, m, rect, region, color);
                break;
            default:
                context.Quad(tex, m, rect, Vector2.Zero, Vector2.One, region, color);
                break;
        }
    }

    private static Rect FitAspect(Rect rect, Vector2 spriteSize, Vector2 pivot)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0) return rect;
        var spriteAspect = spriteSize.X / spriteSize.Y;
        var rectAspect = rect.Width / rect.Height;
        if (spriteAspect > rectAspect)
        {
            var h = rect.Width / spriteAspect;
            return new Rect(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
        }
        var w = rect.Height * spriteAspect;
        return new Rect(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
    }

    private void DrawSliced(UIDrawContext context, TextureRef tex, in Matrix3x2 m, Rect rect, in SpriteRegion region,
        PremultipliedColor color)
    {
        var b = Sprite!.Border;
        var px = Sprite.PixelSize;
        float left = b.Left, right = b.Right, bottom = b.Bottom, top = b.Top;
        // A rectangle smaller than its borders shrinks the borders evenly rather than folding them over.
        if (left + right > rect.Width && left + right > 0) { var f = rect.Width / (left + right); left *= f; right *= f; }
        if (bottom + top > rect.Height && bottom + top > 0) { var f = rect.Height / (bottom + top); bottom *= f; top *= f; }

        Span<float> xs = [rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax];
        Span<float> us = [0, b.Left / px.X, 1 - b.Right / px.X, 1];
        Span<float> vs = [0, b.Bottom / px.Y, 1 - b.Top / px.Y, 1];

        var quads = FillCenter ? 9 : 8;
        context.List.AddMesh(tex, SamplerMode.Clamp, 16, quads * 6, out var verts, out var idx);
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 4; x++)
            verts[y * 4 + x] = new DrawVertex(Vector2.Transform(new Vector2(xs[x], ys[y]), m), region.UvAt(us[x], vs[y]), color);
        var k = 0;
        for (var y = 0; y < 3; y++)
        for (var x = 0; x < 3; x++)
        {
            if (x == 1 && y == 1 && !FillCenter) continue;
            int bl = y * 4 + x, br = bl + 1, tr = bl + 5, tl = bl + 4;
            idx[k++] = bl; idx[k++] = br; idx[k++] = tr;
            idx[k++] = bl; idx[k++] = tr; idx[k++] = tl;
        }
    }

    private void DrawFilled(UIDrawContext context, TextureRef tex, in Matrix3x2 m, Rect rect, in SpriteRegion region,
        PremultipliedColor color)
    {
        var amount = MathUtil.Clamp01(_fillAmount);
        if (amount <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var (a, b) = FillOrigin == 1 ? (1 - amount, 1f) : (0f, amount);
                var part = new Rect(rect.X + rect.Width * a, rect.Y, rect.Width * (b - a), rect.Height);
                context.Quad(tex, m, part, new Vector2(a, 0), new Vector2(b, 1), region, color);
                break;
            }
            case FillMethod.Vertical:
            {
                var (a, b) = FillOrigin == 1 ? (1 - amount, 1f) : (0f, amount);
                var part = new Rect(rect.X, rect.Y + rect.Height * a, rect.Width, rect.Height * (b - a));
                context.Quad(tex, m, part, new Vector2(0, a), new Vector2(1, b), region, color);
                break;
            }
            default:
                DrawRadial(context, tex, m, rect, region, color, amount);
                break;
        }
    }

    /// <summary>A fan from the centre over the swept part of the rectangle: at most 6 rim points, 5 triangles.</summary>
    private void DrawRadial(UIDrawContext context, TextureRef tex, in Matrix3x2 m, Rect rect, in SpriteRegion region,
        PremultipliedColor color, float amount)
    {
        var start = (FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var dir = FillClockwise ? -1f : 1f;
        var sweep = amount * 360f;

        Span<float> angles = stackalloc float[6];
        var n = 0;
        angles[n++] = start;
        // Rim corners (in the rectangle's normalised square) lie at 45 + 90k degrees.
        for (var k = 0; k < 4; k++)
        {
            var corner = 45f + 90f * k;
            var along = ((corner - start) * dir % 360f + 360f) % 360f; // how far the sweep travels to reach it
            if (along > 0 && along < sweep) angles[n++] = start + dir * along;
        }
        angles[n++] = start + dir * sweep;
        // Corners were found in corner order; sort by distance along the sweep.
        SortBySweep(angles[1..(n - 1)], start, dir);

        context.List.AddMesh(tex, SamplerMode.Clamp, n + 1, (n - 1) * 3, out var verts, out var idx);
        verts[0] = Vertex(new Vector2(0.5f, 0.5f), m, rect, region, color);
        for (var i = 0; i < n; i++)
        {
            var r = angles[i] * MathUtil.Deg2Rad;
            var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
            var t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            verts[i + 1] = Vertex(new Vector2(0.5f, 0.5f) + d * t, m, rect, region, color);
        }
        for (var i = 0; i < n - 1; i++)
        {
            idx[i * 3] = 0;
            idx[i * 3 + 1] = i + 1;
            idx[i * 3 + 2] = i + 2;
        }
    }

    private static void SortBySweep(Span<float> angles, float start, float dir)
    {
        for (var i = 1; i < angles.Length; i++)
        for (var j = i; j > 0 && (angles[j] - start) * dir < (angles[j - 1] - start) * dir; j--)
            (angles[j], angles[j - 1]) = (angles[j - 1], angles[j]);
    }

    private static DrawVertex Vertex(Vector2 norm, in Matrix3x2 m, Rect rect, in SpriteRegion region, PremultipliedColor color) =>
        new(Vector2.Transform(rect.Min + norm * rect.Size, m), region.UvAt(norm), color);
}
