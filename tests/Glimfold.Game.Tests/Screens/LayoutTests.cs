using System.Text;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Storage;
using Glimfold.Engine.UI;

namespace Glimfold.Game.Tests.Screens;

/// <summary>
/// Opens every screen and popup of the main scene at three window shapes and fails when two visible interface
/// elements (images and texts; buttons are their images) that are not parent and child overlap, or one reaches past
/// the view, unless a <see cref="LayoutNote"/> on it or an ancestor says so. An element lying wholly inside another
/// is layering (a label on a panel) and passes; full-view backdrops (the menu background, dims, the fade) are left
/// out. Texts count by the box their laid-out lines fill, so a long label in a wide box is judged by its words.
/// Every level file present is checked with the HUD over it.
/// </summary>
public sealed class LayoutTests
{
    public static readonly TheoryData<string, int, int> Shapes = new()
    {
        { "9:16", 1080, 1920 },
        { "3:4", 1440, 1920 },
        { "16:9", 1920, 1080 },
    };

    // Rounded corners and shadows make a touch of a few canvas units invisible; this is a third of a HUD gap.
    private const float Slack = 4f;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_screen_and_popup_lays_out_without_overlaps_or_cuts(string shape, int width, int height)
    {
        var faults = new List<string>();
        foreach (var (name, open) in Screens())
        {
            var host = Start(width, height);
            open(host);
            faults.AddRange(Check(host).Select(f => $"{shape} {name}: {f}"));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_level_lays_out_under_the_hud(string shape, int width, int height)
    {
        var faults = new List<string>();
        var host = Start(width, height);
        host.UI.home!.OnClose();
        host.UI.gamePlay!.OnOpen();
        foreach (var level in LevelNumbers())
        {
            host.Game.LoadLevel(level);
            host.UI.gamePlay.OnOpen();
            host.Frames(30);
            faults.AddRange(Check(host).Select(f => $"{shape} level {level}: {f}"));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The level files in content/levels, whatever their number.</summary>
    private static IEnumerable<int> LevelNumbers() =>
        Directory.GetFiles(Path.Combine(Glimfold.Engine.EngineOptions.DefaultContentRoot(), "levels"), "lv*.json")
            .Select(f => int.TryParse(Path.GetFileNameWithoutExtension(f)[2..], out var n) ? n : 0)
            .Where(n => n is >= 1 and <= 99)
            .Order();

    private static GameTestHost Start(int width, int height)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("FirstOpenKey", 0);
        store.SetInt("LastLevelKey", 12);
        store.SetInt("CurrentLevelKey", 5);
        store.SetInt(LevelStars.Key(3), 2);
        store.SetInt(RateController.HasRateKey, 1); // the rating prompt is a screen of its own here
        var host = new GameTestHost(store).StartGame(width, height);
        host.Frames(2);
        return host;
    }

    private static IEnumerable<(string Name, Action<GameTestHost> Open)> Screens()
    {
        yield return ("home with the settings open", h =>
        {
            h.UI.home!.OnSettingButtonClick();
            h.Frames(60);
        });
        yield return ("settings", h =>
        {
            KeyControls.instance!.OpenSettings();
            h.Frames(30);
        });
        yield return ("level select", h =>
        {
            h.UI.home!.OnClose();
            h.UI.listLevel!.OnOpen(false);
            h.Frames(60);
        });
        yield return ("win popup", h =>
        {
            InLevel(h, 5);
            ScreenHost.OpenWin(h);
            h.Frames(150);
        });
        yield return ("lose popup with the extra picture", h =>
        {
            InLevel(h, 20);
            ScreenHost.OpenLose(h);
            h.Frames(150);
        });
        yield return ("skin shop", h =>
        {
            h.UI.skinPopup!.OnOpen();
            h.Frames(90);
        });
        yield return ("skin shop short of coins", h =>
        {
            var shop = h.UI.skinPopup!;
            shop.OnOpen();
            h.Frames(30);
            shop.scrollView!.SelectCell(1);
            h.Frames(30);
            shop.OnCoinUnlockButtonClick();
            h.Frames(30); // the shake has died away, the note is up
            Assert.True(shop.ShortOfCoinsShown);
        });
        yield return ("skin offer", h =>
        {
            InLevel(h, 5);
            ScreenHost.OpenWin(h);
            h.UI.skinUnlockPopup!.OnOpen();
            h.Frames(150);
        });
        yield return ("gift box", h =>
        {
            InLevel(h, 5);
            ScreenHost.OpenWin(h);
            h.UI.giftboxPopup!.OnOpen();
            h.Frames(20);
        });
        yield return ("rating prompt", h =>
        {
            InLevel(h, 5);
            ScreenHost.OpenWin(h);
            RateController.instance!.ratePopup!.Show();
            h.Frames(60);
        });
        yield return ("workshop", h =>
        {
            h.UI.home!.OnClose();
            h.UI.workshop!.OnOpen();
            h.Frames(10);
        });
        yield return ("workshop with a part selected", h =>
        {
            h.UI.home!.OnClose();
            var ws = h.UI.workshop!;
            ws.OnOpen();
            h.Frames(5);
            ws.Select(ws.Document!.Parts.First(p => p.Prefab == WorkshopLevel.HandRigPrefab).Id);
            h.Frames(5);
        });
        yield return ("workshop message", h =>
        {
            h.UI.home!.OnClose();
            h.UI.workshop!.OnOpen();
            h.Frames(5);
            h.UI.workshop.ShowMessage("This file was refused", "levels/broken.json: line 3, position 7: not JSON");
            h.Frames(5);
        });
        yield return ("workshop check", h =>
        {
            h.UI.home!.OnClose();
            h.UI.workshop!.OnOpen();
            h.Frames(5);
            h.UI.workshop.ShowCheck(new WorkshopCheckView(false, ["the solution does not win at a calm pace", "a straight drag wins"], "Bends: 0   Path length: 5.7"));
            h.Frames(5);
        });
        yield return ("workshop my levels", h =>
        {
            h.UI.home!.OnClose();
            h.UI.workshop!.OnOpen();
            h.Frames(5);
            h.UI.workshop.OpenMyLevels();
            h.Frames(5);
        });
        yield return ("sponsored video playing", h =>
        {
            InLevel(h, 5);
            ShowAds.Instance!.Provider.ShowRewardedVideo();
            h.Frames(60);
        });
        yield return ("sponsored video ended", h =>
        {
            InLevel(h, 5);
            var provider = ShowAds.Instance!.Provider;
            provider.ShowRewardedVideo();
            h.FramesUntil(() => h.Engine.Scene.FindObjectOfType<SponsoredVideoOverlay>() is { Ended: true }, 600);
            h.Frames(2);
        });
    }

    private static void InLevel(GameTestHost h, int level)
    {
        h.UI.home!.OnClose();
        h.Game.LoadLevel(level);
        h.UI.gamePlay!.OnOpen();
        h.Frames(2);
    }

    private sealed record Element(string Path, Transform Transform, Rect Box, LayoutNote? Note, int Layer);

    /// <summary>What is wrong with the interface as it stands now, one line per fault.</summary>
    private static List<string> Check(GameTestHost host)
    {
        host.Engine.UI.ForceUpdateCanvases();
        var camera = host.Engine.MainCamera!;
        var view = camera.WorldRect;
        var elements = Visible(host, view).ToList();
        var faults = new List<string>();
        foreach (var e in elements)
        {
            if (e.Note is { beyondViewMeant: true }) continue;
            if (e.Box.XMin < view.XMin - Slack * Unit(e) || e.Box.XMax > view.XMax + Slack * Unit(e)
                || e.Box.YMin < view.YMin - Slack * Unit(e) || e.Box.YMax > view.YMax + Slack * Unit(e))
                faults.Add($"{e.Path} reaches past the view");
        }
        for (var i = 0; i < elements.Count; i++)
        for (var j = i + 1; j < elements.Count; j++)
        {
            var (a, b) = (elements[i], elements[j]);
            // A backdrop drawn between two elements puts them on different layers: the lower one is behind a dim.
            if (a.Layer != b.Layer) continue;
            if (Meant(a, b) || Meant(b, a)) continue;
            if (IsAncestor(a.Transform, b.Transform) || IsAncestor(b.Transform, a.Transform)) continue;
            var slack = Slack * Unit(a);
            var overlapW = MathF.Min(a.Box.XMax, b.Box.XMax) - MathF.Max(a.Box.XMin, b.Box.XMin);
            var overlapH = MathF.Min(a.Box.YMax, b.Box.YMax) - MathF.Max(a.Box.YMin, b.Box.YMin);
            if (overlapW <= slack || overlapH <= slack) continue;
            if (Inside(a.Box, b.Box, slack) || Inside(b.Box, a.Box, slack)) continue;
            faults.Add($"{a.Path} overlaps {b.Path}");
        }
        return faults;
    }

    private static bool Meant(Element e, Element other) =>
        e.Note is { overlapMeant: true } note && (note.overlapWith is null || other.Transform == note.overlapWith || IsAncestor(note.overlapWith, other.Transform));

    /// <summary>World units per canvas unit of the element's canvas.</summary>
    private static float Unit(Element e) =>
        e.Transform.GameObject.GetComponentInParent<Canvas>()?.RootCanvas.WorldUnitsPerCanvasUnit ?? 1f;

    private static bool Inside(Rect inner, Rect outer, float slack) =>
        inner.XMin >= outer.XMin - slack && inner.XMax <= outer.XMax + slack && inner.YMin >= outer.YMin - slack && inner.YMax <= outer.YMax + slack;

    private static bool IsAncestor(Transform ancestor, Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>The images and texts a player sees now, each with the box it covers (clipped by its masks).</summary>
    private static IEnumerable<Element> Visible(GameTestHost host, Rect view)
    {
        var viewArea = view.Width * view.Height;
        var found = new List<(Graphic Graphic, Rect Box, bool Backdrop)>();
        foreach (var graphic in DrawOrder(host))
        {
            if (!graphic.Enabled || !graphic.GameObject.ActiveInHierarchy) continue;
            var canvas = graphic.Canvas;
            if (canvas is null || !canvas.Enabled || canvas.RootCanvas.EffectiveCamera is not { } cam || cam.TargetTexture is not null) continue;
            if (graphic.Color.A * CanvasGroup.Resolve(graphic.GameObject).Alpha < 0.05f) continue;
            if (graphic is Image { Sprite: null } img && img.Color.A < 0.05f) continue;
            if (graphic is Text text && string.IsNullOrWhiteSpace(text.Value)) continue;
            var box = Box(graphic);
            if (box.Width < 1e-3f || box.Height < 1e-3f) continue;
            for (var p = graphic.Transform; p is not null; p = p.Parent)
                if (p.GameObject.GetComponent<RectMask>() is { } mask && mask.Enabled) box = Clip(box, mask.WorldClipRect);
            if (box.Width <= 1e-3f || box.Height <= 1e-3f) continue;
            // Backdrops cover the view: the menu background, the dims, the fade, a popup's own cover.
            found.Add((graphic, box, box.Width * box.Height >= 0.85f * viewArea));
        }
        var layer = 0;
        foreach (var (graphic, box, backdrop) in found)
        {
            if (backdrop)
            {
                layer++;
                continue;
            }
            yield return new Element(PathOf(graphic.Transform), graphic.Transform, box, NoteOf(graphic.Transform), layer);
        }
    }

    /// <summary>Every graphic in the order the frame draws them: cameras by depth, root canvases by sorting order, then hierarchy.</summary>
    private static IEnumerable<Graphic> DrawOrder(GameTestHost host)
    {
        var roots = host.Engine.Scene.FindObjectsOfType<Canvas>()
            .Where(c => c.IsRootCanvas && c.Enabled && c.GameObject.ActiveInHierarchy)
            .Select((c, i) => (Canvas: c, Index: i))
            .OrderBy(c => c.Canvas.EffectiveCamera?.Depth ?? 0)
            .ThenBy(c => c.Canvas.SortingOrder)
            .ThenBy(c => c.Index)
            .Select(c => c.Canvas);
        foreach (var canvas in roots)
            foreach (var g in Walk(canvas.Transform))
                yield return g;
    }

    private static IEnumerable<Graphic> Walk(Transform t)
    {
        foreach (var g in t.GameObject.GetComponents<Graphic>()) yield return g;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.GetComponent<Canvas>() is { IsRootCanvas: true }) continue;
            foreach (var g in Walk(child)) yield return g;
        }
    }

    /// <summary>The world box an element draws in: its rectangle, or for a text the part its lines fill.</summary>
    private static Rect Box(Graphic graphic)
    {
        var bounds = graphic.RectTransform.WorldBounds;
        if (graphic is not Text text) return bounds;
        var layout = text.Layout;
        var scale = bounds.Width / MathF.Max(1e-4f, text.RectTransform.Rect.Width);
        var w = MathF.Min(bounds.Width, layout.Width * scale);
        var h = MathF.Min(bounds.Height, layout.Height * scale);
        if (text.HorizontalOverflow == HorizontalWrapMode.Overflow) w = layout.Width * scale;
        var name = text.Alignment.ToString();
        var x = name.EndsWith("Left", StringComparison.Ordinal) ? bounds.XMin
            : name.EndsWith("Right", StringComparison.Ordinal) ? bounds.XMax - w
            : bounds.Center.X - w / 2;
        var y = name.StartsWith("Upper", StringComparison.Ordinal) ? bounds.YMax - h
            : name.StartsWith("Lower", StringComparison.Ordinal) ? bounds.YMin
            : bounds.Center.Y - h / 2;
        return new Rect(x, y, w, h);
    }

    private static Rect Clip(Rect r, Rect clip)
    {
        var min = System.Numerics.Vector2.Max(r.Min, clip.Min);
        var max = System.Numerics.Vector2.Min(r.Max, clip.Max);
        return max.X <= min.X || max.Y <= min.Y ? new Rect(0, 0, 0, 0) : Rect.FromMinMax(min, max);
    }

    private static LayoutNote? NoteOf(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<LayoutNote>() is { } note) return note;
        return null;
    }

    private static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var p = t; p is not null; p = p.Parent) parts.Add(p.GameObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
