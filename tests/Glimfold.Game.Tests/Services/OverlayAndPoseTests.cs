/*
 * Steps two pieces of scene behaviour frame by frame on a host built anew for each test. The first
 * test lets an ad overlay run through its countdown, its end line and its own closing. The other
 * two enable an inactive holder and watch whether a level copy below it takes its winning pose.
 */
using Glimfold.Engine.UI;

namespace Glimfold.Game.Tests.Services;

public sealed class OverlayAndPoseTests : IDisposable
{
    private readonly ServicesTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_overlay_from_its_template_counts_whole_seconds_down_and_blocks_the_game()
    {
        var ads = _host.Add<ShowAds>("ShowAds");
        // The length must be set before ShowAd so that the countdown starts at 3.
        ads.videoLength = 3f;
        _host.Frames(1);
        ads.ShowAd(new EventList());
        _host.Frames(1);
        var overlay = _host.Engine.Scene.FindObjectOfType<SponsoredVideoOverlay>()!;
        Assert.True(overlay.countdown is not null, string.Join("\n", _host.Messages));
        Assert.NotNull(overlay.closeButton);
        Assert.Equal("sponsored clip", overlay.clipImage!.Texture!.Name);
        Assert.True(overlay.GetComponent<Canvas>()!.SortingOrder >= 100);

        var seen = new List<string>();
        Assert.True(overlay.countdownBadge!.Enabled);
        // At 60 frames a second the cap of 200 frames is about 3.3 s, enough for the 3 s clip, and
        // it ends the loop if the clip never does.
        for (var i = 0; i < 200 && !overlay.Ended; i++)
        {
            _host.Frames(1);
            // Only a changed text is recorded, so some sixty frames showing "3" leave one entry.
            if (seen.Count == 0 || seen[^1] != overlay.countdown!.Value) seen.Add(overlay.countdown!.Value);
        }
        Assert.Equal(new[] { "3", "2", "1", "Reward earned!" }, seen);
        // The end line is wider than the seconds' badge, which would cut through its words.
        Assert.False(overlay.countdownBadge.Enabled);
        // The end card closes by itself.
        _host.Frames(100);
        Assert.False(overlay.GameObject);
    }

    [Fact]
    public void The_capture_copy_takes_its_winning_pose_a_moment_after_its_holder_is_enabled()
    {
        var holder = _host.Engine.CreateObject("CaptureParent");
        // The holder stays inactive until the copy and its onWin list are complete, so enabling it
        // is what sets off the pose.
        holder.SetActive(false);
        holder.AddComponent<CallPoseWinCapturing>();
        var copy = _host.Engine.CreateObject("lv1 copy", holder.Transform);
        var level = copy.AddComponent<LevelContent>();
        var confetti = _host.Engine.CreateObject("WinConfetti", copy.Transform);
        confetti.SetActive(false);
        level.onWin = [confetti];

        holder.SetActive(true);
        Assert.False(confetti.ActiveSelf); // never inside the call that enabled it
        _host.Frames(2);
        Assert.True(confetti.ActiveSelf);
    }

    [Fact]
    public void A_holder_without_a_level_copy_does_nothing()
    {
        var holder = _host.Engine.CreateObject("CaptureParent");
        holder.SetActive(false);
        holder.AddComponent<CallPoseWinCapturing>();
        // This child carries no LevelContent, so the holder finds nothing to pose and must not
        // throw.
        _host.Engine.CreateObject("not a level", holder.Transform);
        holder.SetActive(true);
        _host.Frames(3);
        Assert.Empty(_host.Exceptions);
    }
}
