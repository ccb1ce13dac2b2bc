using System.Numerics;
using Glimfold.Engine.UI;
using Glimfold.Game.Tests.Screens;

namespace Glimfold.Game.Tests.Controls;

/// <summary>A window wider than 9:16: the level's view in the middle, its backdrop carried on beside it, the HUD and
/// corner buttons beside the view.</summary>
public class WideLayoutTests
{
    [Theory]
    [InlineData(1080, 1920, null)] // 9:16: nothing moves
    [InlineData(1440, 1920, null)] // 3:4 is still narrower than the view plus its margins
    [InlineData(3413, 1920, 1740f)] // 16:9: the view's 1080 plus 330 each side
    public void The_band_is_the_view_and_its_margins_once_the_canvas_is_wider(float w, float h, float? band) =>
        Assert.Equal(band, WideBand.BandWidth(new Vector2(w, h), 330f));

    [Fact]
    public void At_16_9_the_backdrop_runs_on_both_sides_and_the_hud_sits_beside_the_view()
    {
        var host = new GameTestHost().StartGame(1920, 1080); // a first start: level 1 in play
        host.Frames(5);
        var sides = host.Engine.Scene.FindObjectOfType<WideBackdrop>()!.Sides;
        Assert.True(sides.Count >= 2);
        Assert.Contains(sides, s => s.Transform.Position.X < -5f);
        Assert.Contains(sides, s => s.Transform.Position.X > 5f);

        var cam = host.Engine.MainCamera!;
        var back = host.UI.gamePlay!.btnBack!.GetComponent<RectTransform>()!.WorldBounds.Center;
        var skip = host.UI.gamePlay!.btnSkip!.GetComponent<RectTransform>()!.WorldBounds.Center;
        // The view is 5.625 wide round x = 0; the buttons stand just outside it, far from the window's edges.
        Assert.InRange(back.X, -2.8125f - 2f, -2.8125f + 0.9f);
        Assert.InRange(skip.X, 2.8125f - 0.9f, 2.8125f + 2f);
        Assert.True(cam.HalfWidth > 8f);
    }

    [Fact]
    public void At_9_16_there_is_nothing_beside_the_view()
    {
        var host = new GameTestHost().StartGame(1080, 1920);
        host.Frames(5);
        Assert.Empty(host.Engine.Scene.FindObjectOfType<WideBackdrop>()!.Sides);
    }

    [Fact]
    public void A_popup_holding_the_level_s_picture_leaves_no_sides_behind()
    {
        var host = new GameTestHost().StartGame(1920, 1080);
        host.Frames(5);
        ScreenHost.OpenWin(host);
        host.Frames(60);
        Assert.Empty(host.Engine.Scene.FindObjectOfType<WideBackdrop>()!.Sides);
    }
}
