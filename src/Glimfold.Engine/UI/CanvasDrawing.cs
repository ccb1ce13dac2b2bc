using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.UI;

/// <summary>
/// Emits a canvas tree into a pass's draw list (render phase, main thread): depth-first in hierarchy order, each
/// graphic with its colour multiplied by the effective canvas-group alpha, masks as clip begin/end around their
/// subtree. Elements wholly outside the clip in force are skipped, so a long clipped list costs only what shows.
/// </summary>
internal static class CanvasDrawing
{
    public static void Draw(Canvas canvas, UIDrawContext ctx)
    {
        ctx.GroupAlpha = 1f;
        ctx.Clip = ctx.List.CurrentClip;
        Node(canvas.Transform, ctx);
    }

    private static void Node(Transform t, UIDrawContext ctx)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var savedAlpha = ctx.GroupAlpha;
        var savedClip = ctx.Clip;
        var pushed = false;
        var comps = go.Components;
        Graphic? graphic = null;
        RectMask? mask = null;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled && !g.IsDestroyed:
                    ctx.GroupAlpha = (g.IgnoreParentGroups ? 1f : ctx.GroupAlpha) * g.Alpha;
                    break;
                case RectMask m when m.Enabled && !m.IsDestroyed:
                    mask ??= m;
                    break;
                case Graphic gr when graphic is null && gr.Enabled && !gr.IsDestroyed:
                    graphic = gr;
                    break;
            }
        }

        if (graphic is not null && (ctx.Clip is not { } c || c.Overlaps(graphic.RectTransform.WorldBounds)))
        {
            try { graphic.Populate(ctx); }
            catch (Exception e) { go.Engine.ReportException(e, $"drawing {graphic}"); }
        }

        // The mask clips what lies below it, not its own graphic.
        if (mask is not null)
        {
            var clip = mask.WorldClipRect;
            if (ctx.Clip is { } outer) clip = Intersect(outer, clip);
            if (clip.Width <= 0 || clip.Height <= 0) { Restore(ctx, savedAlpha, savedClip); return; }
            ctx.List.PushClip(clip);
            ctx.Clip = clip;
            pushed = true;
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Node(children[i], ctx);

        if (pushed) ctx.List.PopClip();
        Restore(ctx, savedAlpha, savedClip);
    }

    private static void Restore(UIDrawContext ctx, float alpha, Rect? clip)
    {
        ctx.GroupAlpha = alpha;
        ctx.Clip = clip;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var minX = MathF.Max(a.XMin, b.XMin);
        var minY = MathF.Max(a.YMin, b.YMin);
        var maxX = MathF.Max(minX, MathF.Min(a.XMax, b.XMax));
        var maxY = MathF.Max(minY, MathF.Min(a.YMax, b.YMax));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
