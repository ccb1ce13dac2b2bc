/*
 * Checks what a posed skeleton hands to the renderer. The tests set up figures through the shared
 * fixture, step the engine by whole frames so that animation and tweens advance, and then build a
 * render frame and look at vertex positions and colours. Position and bounds are worked out by
 * hand from the object, bone and attachment offsets, while alpha is followed from its several
 * sources (skeleton colour, slot colour, tween, canvas group) to the byte in the vertex. The
 * canvas test does the same for a figure measured in canvas units.
 */
using System.Numerics;
using Glimfold.Engine.Animation;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Tweening;
using Glimfold.Engine.UI;

namespace Glimfold.Engine.Tests.Animation;

public sealed class DrawingTests : IDisposable
{
    private readonly AnimationFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds a new render frame on each call, so a colour changed since the last call shows up
    /// without stepping the engine. A quad takes four vertices, so index 0 starts the first slot's
    /// quad and index 4 the second's.
    /// </summary>
    private DrawVertex[] Vertices() => _f.Engine.Rendering.BuildFrame().Passes[0].Commands.Vertices.ToArray();

    [Fact]
    public void Each_slot_draws_a_quad_at_its_bone_in_draw_order()
    {
        var s = _f.Arm();
        s.Transform.Position = new Vector2(2, 0);
        _f.Frames(1);
        var v = Vertices();
        Assert.Equal(8, v.Length);
        // body: a 1 x 1 box centred on the object; hand: on the arm bone (x + 1) shifted 0.5 by its attachment.
        Assert.Equal(new Vector2(1.5f, -0.5f), v[0].Position);
        // Object 2 + arm 1 + attachment 0.5 puts the hand's centre at x = 3.5; half of its width
        // of 1 to the left gives 3.
        Assert.Equal(new Vector2(3f, -0.5f), v[4].Position);
    }

    [Fact]
    public void Pose_bounds_cover_the_drawn_quads_and_leave_out_hidden_slots()
    {
        var s = _f.Arm();
        s.Transform.Position = new Vector2(2, 0);
        _f.Frames(1);
        var v = Vertices();
        var drawn = Mathematics.Rect.FromMinMax(
            v.Select(x => x.Position).Aggregate(Vector2.Min), v.Select(x => x.Position).Aggregate(Vector2.Max));
        Assert.Equal(drawn, s.WorldBounds);

        // The body fades out and the hand's half-wide fist shows: only the fist's box is left.
        var fading = _f.Arm("fade", loop: false);
        // Alpha 0 hides the first figure as a whole, so its bounds become null rather than an
        // empty box.
        s.Skeleton.Color = s.Skeleton.Color with { A = 0 };
        // The body's alpha reaches 0 after 60 frames (1 s), so 65 frames leave it hidden for
        // certain. The fist is 0.5 wide around the arm at x = 1, which gives 0.75 to 1.25.
        _f.Frames(65);
        Assert.Null(s.WorldBounds);
        var fist = fading.WorldBounds!.Value;
        Assert.Equal(0.75f, fist.XMin, 3);
        Assert.Equal(1.25f, fist.XMax, 3);
    }

    [Theory]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0f, -1)] // nothing drawn
    public void Skeleton_colour_alpha_reaches_the_drawn_quads(float alpha, int expectedAlpha)
    {
        var s = _f.Arm();
        s.Skeleton.Color = s.Skeleton.Color with { A = alpha };
        _f.Frames(1);
        var v = Vertices();
        // A negative expectation stands for no quads at all: a fully transparent figure must be
        // skipped, not drawn with alpha 0.
        if (expectedAlpha < 0) { Assert.Empty(v); return; }
        Assert.All(v, x => Assert.Equal(expectedAlpha, x.Color.A));
    }

    [Fact]
    public void A_fade_tween_drives_the_skeleton_alpha()
    {
        var s = _f.Arm();
        _f.Engine.Tweens.Fade(s, 0f, 0.5f);
        // 40 frames are 0.67 s, past the end of the 0.5 s tween.
        _f.Frames(40);
        Assert.Equal(0f, s.Skeleton.Color.A, 3);
        Assert.Empty(Vertices());
    }

    [Fact]
    public void Slot_alpha_multiplies_with_the_skeleton_colour()
    {
        var s = _f.Arm("fade", loop: false);
        s.Color = new Mathematics.Color(1, 1, 1, 0.5f);
        _f.Frames(30); // body slot alpha 0.5
        var v = Vertices();
        // Body: slot 0.5 x tint 0.5 x 255 = 63.75, rounded to 64. The hand's slot is not faded, so
        // it has 0.5 x 255 = 127.5, rounded to 128.
        Assert.Equal(64, v[0].Color.A);
        Assert.Equal(128, v[4].Color.A);
    }

    [Fact]
    public void Canvas_skeleton_draws_scaled_to_canvas_units_and_faded_by_groups()
    {
        _f.Engine.Screen.SetSize(1080, 1920);
        var canvasGo = _f.Engine.CreateObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<CanvasScaler>();
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var go = _f.Engine.CreateObject("figure", canvasGo.Transform);
        go.AddComponent<RectTransform>();
        var g = go.AddComponent<SkeletonGraphic>();
        g.SkeletonName = "arm";
        _f.Frames(1);

        var v = Vertices();
        Assert.Equal(8, v.Length);
        // One rig unit is 100 canvas units; at 1080 x 1920 a canvas unit is 10/1920 world units.
        var width = v[1].Position.X - v[0].Position.X;
        Assert.Equal(100f * 10f / 1920f, width, 4);
        Assert.All(v, x => Assert.Equal(128, x.Color.A));

        ((IAlphaTarget)g).Alpha = 0f;
        Assert.Empty(Vertices());
        Assert.Equal(1f, g.Color.A); // the element tint is left alone
    }
}
