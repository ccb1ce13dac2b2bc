/*
 * Starts the whole game over an in-memory preference store, opens the rating popup and checks
 * which star fills are active. Open gives a popup that has had time to appear, Tap sends a real
 * pointer press at a star, and Shown turns the fills into text such as "***..". Two tests call
 * OnStarClick directly, to control the frames between clicks.
 */
using Glimfold.Engine.Storage;
using Glimfold.Engine.UI;

namespace Glimfold.Game.Tests.Services;

/// <summary>The rating prompt's stars in the main scene, tapped with the pointer where they are drawn.</summary>
public sealed class RatingStarsTests
{
    private static (GameTestHost Host, RatePopup Popup) Open()
    {
        var store = PreferenceStore.InMemory();
        // The value is stored before the game starts, because the start-up reads it to tell a
        // first launch from a later one.
        store.SetInt("FirstOpenKey", 0);
        var host = new GameTestHost(store).StartGame();
        host.Frames(2);
        var popup = RateController.instance!.ratePopup!;
        popup.Show();
        host.Frames(40);
        return (host, popup);
    }

    private static void Tap(GameTestHost host, RatePopup popup, int star)
    {
        // Stars count from 1 and starFills from 0. The aim is the fill's parent, as the fill
        // itself may still be inactive.
        var at = host.Engine.MainCamera!.WorldToScreenPoint(popup.starFills[star - 1].Transform.Parent!.GameObject.GetComponent<RectTransform>()!.WorldCenter);
        host.Engine.Input.PointerDown(at.X, at.Y);
        // A frame runs between press and release so that the game sees them as separate states.
        host.Frames(1);
        host.Engine.Input.PointerUp(at.X, at.Y);
        host.Frames(45); // the fifth star lands 0.28 + 0.3 s after the tap
    }

    private static string Shown(RatePopup popup) => string.Concat(popup.starFills.Select(f => f.ActiveSelf ? '*' : '.'));

    [Theory]
    [InlineData(new[] { 4 }, "****.")]
    [InlineData(new[] { 1 }, "*....")]
    [InlineData(new[] { 5, 2 }, "**...")]
    [InlineData(new[] { 2, 5 }, "*****")]
    [InlineData(new[] { 3, 3 }, "***..")]
    public void Tapping_a_star_fills_it_and_those_before_it(int[] taps, string expected)
    {
        var (host, popup) = Open();
        foreach (var star in taps) Tap(host, popup, star);

        Assert.Equal(expected, Shown(popup));
        // The last tap decides: 5 then 2 leaves two filled stars.
        Assert.Equal(taps[^1], popup.FilledStars);
        // Full scale shows that the pop of each filled star has finished.
        Assert.All(popup.starFills.Where(f => f.ActiveSelf), f => Assert.Equal(System.Numerics.Vector2.One, f.Transform.LocalScale));
        // The stars are the player's answer on screen only: no rating, no store page, the prompt stays.
        Assert.False(RateController.instance!.HasRate);
        Assert.True(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_stars_fill_one_after_another_and_a_later_tap_wins_over_stars_still_on_their_way()
    {
        var (host, popup) = Open();
        popup.OnStarClick(5);
        host.Frames(1);
        Assert.Equal("*....", Shown(popup));
        host.Frames(5); // 0.1 s: the second has popped, the third is on its way
        Assert.Equal("**...", Shown(popup));
        popup.OnStarClick(2);
        // 40 frames are about 0.67 s, longer than the five-star sequence needs, so a leftover star
        // from the first click would show here.
        host.Frames(40);
        Assert.Equal("**...", Shown(popup));
    }

    [Fact]
    public void Every_opening_starts_with_empty_stars()
    {
        var (host, popup) = Open();
        popup.OnStarClick(3);
        host.Frames(30);
        popup.OnClose();
        // No frame runs after OnClose, so the stars must be cleared within the call itself.
        Assert.Equal(".....", Shown(popup));

        popup.Show();
        host.Frames(40);
        Assert.Equal(".....", Shown(popup));
        Assert.Equal(0, popup.FilledStars);
    }
}
