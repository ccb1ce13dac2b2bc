using System.Numerics;
using Glimfold.Engine.Assets;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold;

/// <summary>
/// Builds the workshop's interface pieces in code from the game's own button prefabs and pictures, so they look
/// like every other screen's. Rectangles are canvas units, centred anchors unless told. Main thread.
/// </summary>
internal static class WorkshopWidgets
{
    public static readonly Color Ink = Color.FromBytes(0x2B, 0x2D, 0x42);
    public static readonly Color Paper = Color.FromBytes(0xFF, 0xF6, 0xEC);

    public static RectTransform Box(GameEngine engine, string name, Transform parent, Rect rect)
    {
        var go = engine.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        Place(rt, rect);
        return rt;
    }

    /// <summary>Puts an element with centred anchors at <paramref name="rect"/> (its parent's space, origin at the parent's centre).</summary>
    public static void Place(RectTransform rt, Rect rect) => Place(rt, rect, new Vector2(0.5f, 0.5f));

    /// <summary>As <see cref="Place(RectTransform, Rect)"/>, measured from the parent's point <paramref name="anchor"/>
    /// (0..1 of its box): a scroll view's content is measured from its left or top edge.</summary>
    public static void Place(RectTransform rt, Rect rect, Vector2 anchor)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = rect.Size;
        rt.AnchoredPosition = rect.Center;
    }

    public static Image Picture(GameEngine engine, string name, Transform parent, Rect rect, string? sprite, bool raycast = false, Vector2? anchor = null)
    {
        var rt = Box(engine, name, parent, rect);
        if (anchor is { } a) Place(rt, rect, a);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite is null ? null : LoadSprite(engine, sprite);
        img.RaycastTarget = raycast;
        if (sprite is not null && sprite.StartsWith("ui/", StringComparison.Ordinal)) img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>A flat coloured rectangle (no picture).</summary>
    public static Image Fill(GameEngine engine, string name, Transform parent, Rect rect, Color color, bool raycast = false)
    {
        var img = Picture(engine, name, parent, rect, null, raycast);
        img.Color = color;
        return img;
    }

    public static Text Label(GameEngine engine, string name, Transform parent, Rect rect, string value, float size,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var rt = Box(engine, name, parent, rect);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = color ?? Ink;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A menu button (prefabs/ui/button) with a label; <paramref name="onClick"/> runs after its press animation.</summary>
    public static (GameObject Root, Text? Label, Image? Picture) Button(GameEngine engine, string name, Transform parent, Rect rect,
        string label, string sprite, float fontSize, Action onClick)
    {
        var go = engine.Instantiate(engine.Resources.LoadOrThrow("prefabs/ui/button"), parent);
        go.Name = name;
        var rt = go.GetComponent<RectTransform>()!;
        Place(rt, rect);
        var pic = go.GetComponent<Image>();
        if (pic is not null) pic.Sprite = LoadSprite(engine, sprite);
        var text = go.GetComponentInChildren<Text>();
        if (text is not null) { text.Value = label; text.FontSize = fontSize; }
        go.GetComponent<BaseButton>().IfAlive()?.completedAnimCallback.AddListener(onClick);
        return (go, text, pic);
    }

    /// <summary>A round icon button (prefabs/ui/round_button).</summary>
    public static GameObject Round(GameEngine engine, string name, Transform parent, Vector2 at, float side, string sprite, string icon, Action onClick)
    {
        var go = engine.Instantiate(engine.Resources.LoadOrThrow("prefabs/ui/round_button"), parent);
        go.Name = name;
        var rt = go.GetComponent<RectTransform>()!;
        Place(rt, new Rect(at.X - side / 2, at.Y - side / 2, side, side));
        if (go.GetComponent<Image>() is { } pic) pic.Sprite = LoadSprite(engine, sprite);
        if (go.Transform.ChildCount > 0 && go.Transform.GetChild(0).GameObject.GetComponent<Image>() is { } ic)
        {
            ic.Sprite = LoadSprite(engine, icon);
            var irt = ic.RectTransform;
            irt.SizeDelta = new Vector2(side * 0.56f, side * 0.56f);
        }
        go.GetComponent<BaseButton>().IfAlive()?.completedAnimCallback.AddListener(onClick);
        return go;
    }

    /// <summary>A scroll view: a clipped viewport whose content the player drags or wheels; returns the content.</summary>
    public static (ScrollRect Scroll, RectTransform Content) Scroll(GameEngine engine, string name, Transform parent, Rect rect, bool horizontal)
    {
        var view = Box(engine, name, parent, rect);
        var catcher = view.GameObject.AddComponent<Image>();
        catcher.Color = new Color(1, 1, 1, 0); // takes drags between the items
        view.GameObject.AddComponent<RectMask>();
        var content = Box(engine, "Content", view.Transform, new Rect(0, 0, 0, 0));
        content.Pivot = horizontal ? new Vector2(0, 0.5f) : new Vector2(0.5f, 1);
        content.AnchorMin = horizontal ? new Vector2(0, 0.5f) : new Vector2(0.5f, 1);
        content.AnchorMax = content.AnchorMin;
        content.AnchoredPosition = Vector2.Zero;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;
        scroll.MovementType = MovementType.Clamped;
        return (scroll, content);
    }

    public static Sprite? LoadSprite(GameEngine engine, string name)
    {
        try { return engine.Rendering.Sprites.Load(name); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Workshop: the picture '{name}' cannot be shown ({e.Message}); left empty");
            return null;
        }
    }

    /// <summary>The first sprite a prefab draws (its thumbnail), found in its template text; null when none.</summary>
    public static string? FirstSprite(string contentRoot, string prefab)
    {
        try
        {
            var text = File.ReadAllText(Path.Combine(contentRoot, prefab + ".json"));
            var m = System.Text.RegularExpressions.Regex.Match(text, "\"Sprite\"\\s*:\\s*\"([^\"]+)\"");
            return m.Success ? m.Groups[1].Value : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public static void Destroy(GameObject go) => Component.Destroy(go);

    public static Template? TryParse(GameEngine engine, string json, string name, out string? problem)
    {
        problem = null;
        try { return engine.Resources.Parse(json, name); }
        catch (TemplateException e) { problem = e.Message; return null; }
    }
}
