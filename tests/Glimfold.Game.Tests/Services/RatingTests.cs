/*
 * Checks at which levels the rating prompt opens and what is stored when it does. The constructor
 * builds the controllers and a bare popup by hand, and CheckAt plays one level check against the
 * clock. The tests call it with rising levels on the same host, so each result depends on the
 * preferences left by the checks before it.
 */
using System.Numerics;

namespace Glimfold.Game.Tests.Services;

public sealed class RatingTests : IDisposable
{
    private readonly ServicesTestHost _host = new();
    private readonly GameController _game;
    private readonly RateController _rate;
    private readonly RatePopup _popup;

    public RatingTests()
    {
        _host.Add<Bridge>("Bridge");
        _game = _host.Add<GameController>("GameController");
        _rate = _host.Add<RateController>("RateController");
        var popupObject = _host.Engine.CreateObject("RatePopup");
        _popup = popupObject.AddComponent<RatePopup>();
        _popup.container = _host.Engine.CreateObject("Panel", popupObject.Transform).Transform;
        _popup.container.LocalScale = Vector2.Zero;
        popupObject.SetActive(false);
        // The popup is handed over before the first frame, in which the components start.
        _rate.ratePopup = _popup;
        _host.Frames(1);
    }

    public void Dispose() => _host.Dispose();

    private bool PopupOpen => _popup.GameObject.ActiveSelf;

    /// <summary>The popup's check at level <paramref name="level"/>; true when the prompt opened 0.25 s later.</summary>
    private bool CheckAt(int level)
    {
        _game.currentLevelID = level;
        _rate.CheckRateStatus();
        _host.Frames(14); // 0.233 s
        // The popup must still be closed after 14 frames and may open by frame 16, about 0.267 s,
        // which brackets the 0.25 s delay. A popup left open by an earlier check fails here too,
        // so close it before the next call.
        Assert.False(PopupOpen);
        _host.Frames(2);
        return PopupOpen;
    }

    [Fact]
    public void The_prompt_comes_once_at_each_point_and_never_after_rating()
    {
        // Won level 5: L = 6, first prompt.
        Assert.True(CheckAt(6));
        // The stored number is the level just won, one less than the current level: 6 stores 5.
        Assert.Equal(5, _host.Engine.Prefs.GetInt(RateController.RateLevelKey));
        _host.Frames(40);
        Assert.Equal(Vector2.One, _popup.container!.LocalScale);
        _popup.OnClose();
        Assert.Equal(Vector2.Zero, _popup.container.LocalScale);
        Assert.False(_rate.HasRate);

        // Lost level 6 after dismissing: RateLevel 5 is not below 5.
        Assert.False(CheckAt(6));
        Assert.False(CheckAt(7));

        // The next point comes back after a dismissal.
        Assert.True(CheckAt(16));
        Assert.Equal(15, _host.Engine.Prefs.GetInt(RateController.RateLevelKey));

        _popup.OnRateButtonClick();
        Assert.Equal(1, _host.Engine.Prefs.GetInt(RateController.HasRateKey));
        Assert.Equal(new[] { ServiceLinks.StorePage }, _host.Opener.Opened);
        Assert.False(PopupOpen);
        // Level 51 is a prompt point, as the replay test shows, so only the stored rating keeps
        // the popup closed here.
        Assert.False(CheckAt(51));
    }

    [Fact]
    public void A_replay_of_a_prompted_level_does_not_prompt_again()
    {
        Assert.True(CheckAt(16));
        _popup.OnClose();
        // The first check stored 15, and a replay at 16 gives 15 again, which is not above it.
        Assert.False(CheckAt(16));
        Assert.True(CheckAt(51));
        Assert.Equal(50, _host.Engine.Prefs.GetInt(RateController.RateLevelKey));
    }
}
