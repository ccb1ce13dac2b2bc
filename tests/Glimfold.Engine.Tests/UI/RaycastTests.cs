/*
 * Checks which UI elements RaycastAll reports at a point, and in what order. Each test builds
 * overlapping images around the canvas centre and compares object names, front to back, through
 * the Names helper. Later siblings and children lie in front of what was created before them, so
 * the order of the creation calls is part of each expectation.
 */
using System.Numerics;
using Glimfold.Engine.UI;

namespace Glimfold.Engine.Tests.UI;

public class RaycastTests
{
    /// <summary>
    /// Takes canvas units from the centre and converts them to window pixels, which holds only for
    /// the fixture's default 1080 x 1920 window.
    /// </summary>
    private static string[] Names(UIFixture f, Vector2 canvasPoint) =>
        f.Engine.UI.RaycastAll(UIFixture.Screen(canvasPoint)).Select(r => r.GameObject.Name).ToArray();

    [Fact]
    public void Results_are_top_most_first_and_skip_non_targets_and_inactive_objects()
    {
        var f = new UIFixture();
        f.ImageElement("background", new Vector2(1080, 1920));
        var panel = f.ImageElement("panel", new Vector2(400, 400));
        f.ImageElement("icon", new Vector2(100, 100), parent: panel.Transform);
        // This image and the next are created last, so they would head the list at the centre if
        // they were not skipped.
        f.ImageElement("decoration", new Vector2(100, 100)).RaycastTarget = false;
        f.ImageElement("hidden", new Vector2(100, 100)).GameObject.SetActive(false);

        Assert.Equal(new[] { "icon", "panel", "background" }, Names(f, Vector2.Zero));
        // At (150, 150) the point is outside the icon (half-size 50) but inside the panel
        // (half-size 200); at (300, 0) only the background is left.
        Assert.Equal(new[] { "panel", "background" }, Names(f, new Vector2(150, 150)));
        Assert.Equal(new[] { "background" }, Names(f, new Vector2(300, 0)));
        Assert.True(f.Engine.UI.IsPointerOverUI(UIFixture.Screen(0, 0)));
        // The background fills the window, so only a point outside the window misses it.
        Assert.False(f.Engine.UI.IsPointerOverUI(new Vector2(-5, -5)));
    }

    /// <summary>
    /// The panel's group also governs its child, so turning blocking off removes both from the
    /// result. A child whose own group ignores its parents is judged by that group alone and stays
    /// hittable while the panel is not.
    /// </summary>
    [Theory]
    [InlineData(1f, true, false, new[] { "child", "panel", "background" })]
    [InlineData(0f, true, false, new[] { "child", "panel", "background" })] // invisible but still blocking
    [InlineData(1f, false, false, new[] { "background" })]                  // touches pass through
    [InlineData(1f, false, true, new[] { "child", "background" })]          // the child's own group starts afresh
    public void Canvas_groups_block_or_pass_touches(float alpha, bool blocks, bool childIgnoresParent, string[] expected)
    {
        var f = new UIFixture();
        f.ImageElement("background", new Vector2(1080, 1920));
        var panel = f.ImageElement("panel", new Vector2(400, 400));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.BlocksRaycasts = blocks;
        var child = f.ImageElement("child", new Vector2(100, 100), parent: panel.Transform);
        if (childIgnoresParent) child.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;

        Assert.Equal(expected, Names(f, Vector2.Zero));
    }

    [Fact]
    public void Masks_hide_what_lies_outside_them_from_the_ray_test()
    {
        var f = new UIFixture();
        var view = f.ImageElement("view", new Vector2(200, 200));
        view.GameObject.AddComponent<RectMask>();
        // The content has no Image, so it is absent from the results although its rectangle covers
        // both tested points.
        var content = f.Element("content", new Vector2(200, 1000), parent: view.Transform);
        f.ImageElement("inside", new Vector2(100, 50), new Vector2(0, 50), content.Transform);
        f.ImageElement("outside", new Vector2(100, 50), new Vector2(0, 300), content.Transform);

        Assert.Equal(new[] { "inside", "view" }, Names(f, new Vector2(0, 50)));
        // The outside image spans y 275 to 325 while the view ends at 100. With no background in
        // this scene, nothing else can be hit.
        Assert.Empty(Names(f, new Vector2(0, 300)));
    }

    [Fact]
    public void Canvases_are_tested_in_reverse_sorting_order_and_texture_canvases_are_skipped()
    {
        var f = new UIFixture();
        f.ImageElement("low", new Vector2(100, 100));
        var top = f.Engine.CreateObject("Top");
        top.AddComponent<CanvasScaler>();
        var topCanvas = top.AddComponent<Canvas>();
        topCanvas.SortingOrder = 5;
        f.ImageElement("high", new Vector2(100, 100), parent: top.Transform);

        var captureGo = f.Engine.CreateObject("Capture Camera");
        var capture = captureGo.AddComponent<Glimfold.Engine.Rendering.Camera>();
        capture.TargetTexture = new Glimfold.Engine.Rendering.RenderTexture(256, 256);
        var offscreen = f.Engine.CreateObject("Offscreen");
        offscreen.AddComponent<Canvas>().WorldCamera = capture;
        offscreen.AddComponent<CanvasScaler>();
        // Large enough to cover the tested point, so it would appear in the names if its canvas
        // were not skipped for rendering to a texture.
        f.ImageElement("captured", new Vector2(2000, 2000), parent: offscreen.Transform);

        Assert.Equal(new[] { "high", "low" }, Names(f, Vector2.Zero));
        // Moving the order from 5 to -1 takes this canvas from in front of the fixture's canvas to
        // behind it, so the same two hits swap.
        topCanvas.SortingOrder = -1;
        Assert.Equal(new[] { "low", "high" }, Names(f, Vector2.Zero));
    }
}
