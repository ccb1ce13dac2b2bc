using System.Globalization;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;
using Glimfold.Engine.Video;

namespace Glimfold;

/// <summary>
/// The sponsored-video overlay of <see cref="LocalAdProvider"/>: a full-screen canvas that blocks the game, the
/// clip (content/video/sponsored.mp4 through the engine's video player, when ffmpeg is there), a countdown of
/// whole seconds left and a close button. Counts game time in Update (main thread). At the end of the clip it shows
/// "Reward earned!" and closes itself <see cref="LingerSeconds"/> later unless closed first; the reward is reported
/// as the overlay closes, so whatever the reward sets off happens in view.
/// </summary>
public sealed class SponsoredVideoOverlay : Component
{
    private LocalAdProvider? _provider;
    private bool _ended;
    private bool _closed;
    private float _afterEnd;

    /// <summary>Seconds the clip plays; set by the provider.</summary>
    public float Length { get; private set; }

    /// <summary>Seconds of clip played so far.</summary>
    public float Elapsed { get; private set; }

    public bool Paused { get; set; }

    public bool Ended => _ended;

    /// <summary>Seconds the end card stays before the overlay closes by itself.</summary>
    public float LingerSeconds = 1f;

    /// <summary>Whole seconds left ("5", "4" ...); "Reward earned!" at the end.</summary>
    public Text? countdown;

    /// <summary>Optional: the round badge behind the seconds; the wider end line goes without it.</summary>
    public Image? countdownBadge;

    /// <summary>The close button; it can be pressed at any time (before the end it forfeits the reward).</summary>
    public Button? closeButton;

    /// <summary>Plays the sponsored clip while the overlay is up (optional).</summary>
    public VideoPlayer? clip;

    /// <summary>Shows the clip's frames.</summary>
    public RawImage? clipImage;

    /// <summary>Clip frames are decoded at this size (a third of the reference 1080 x 1920 height is plenty for a sponsor clip).</summary>
    public const int ClipWidth = 360, ClipHeight = 640;

    /// <summary>Tapping the clip counts as a click on the ad (it opens nothing).</summary>
    public Button? clipButton;

    internal void Begin(LocalAdProvider provider, float length)
    {
        _provider = provider;
        Length = length;
        // A video the player asked for must not cost them level time: the level's world (its countdown, traps,
        // movers) holds still while the video plays and runs on when it goes.
        if (Engine.Time.WorldTimeScale > 0f)
        {
            _heldWorldScale = Engine.Time.WorldTimeScale;
            Engine.Time.WorldTimeScale = 0f;
        }
        closeButton.IfAlive()?.OnClick.AddListener(Close);
        clipButton.IfAlive()?.OnClick.AddListener(() => _provider?.OnClicked());
        if (clip is { } c && c.IsAlive())
        {
            var frames = new Texture("sponsored clip", ClipWidth, ClipHeight);
            c.TargetTexture = frames;
            c.IsLooping = true;
            if (clipImage is { } image && image.IsAlive())
            {
                image.Texture = frames;
                image.Color = Color.White;
            }
            c.Play();
        }
        FitClip();
        ShowCountdown();
    }

    protected override void Update()
    {
        if (_closed || Paused) return;
        if (_ended)
        {
            _afterEnd += Time.DeltaTime;
            if (_afterEnd >= LingerSeconds) Close();
            return;
        }
        Elapsed += Time.DeltaTime;
        if (Elapsed + 1e-4f >= Length)
        {
            _ended = true;
            if (countdown is { } t && t.IsAlive()) t.Value = "Reward earned!";
            if (countdownBadge is { } badge && badge.IsAlive()) badge.Enabled = false;
            _provider?.OnClipEnded();
            return;
        }
        ShowCountdown();
    }

    private float _heldWorldScale;

    private void ReleaseWorld()
    {
        if (_heldWorldScale <= 0f) return;
        // Unless the pause has taken the world's clock meanwhile (focus lost during the video), it runs on as before.
        var paused = Engine.Scene.FindObjectOfType<PauseOverlay>() is { IsOpen: true };
        if (Engine.Time.WorldTimeScale == 0f && !paused) Engine.Time.WorldTimeScale = _heldWorldScale;
        _heldWorldScale = 0f;
    }

    protected override void OnDestroy() => ReleaseWorld();

    /// <summary>Closes the overlay; before the end of the clip nothing is rewarded.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        ReleaseWorld();
        clip.IfAlive()?.Stop();
        Destroy(GameObject);
        // The reward follows the overlay's going, so what it pays for (flying coins) is seen, not hidden behind it.
        if (_ended) _provider?.OnRewardEarned();
        _provider?.OnOverlayClosed(this);
    }

    /// <summary>Room kept above the clip (the countdown and close button) and below it, in canvas units.</summary>
    public const float ClipMarginY = 200f, ClipMarginX = 40f;

    /// <summary>Sizes the clip to the largest 9:16 box that fits the view between the top and bottom margins.</summary>
    private void FitClip()
    {
        if (clipImage is not { } image || !image.IsAlive() || GetComponent<Canvas>() is not { } canvas) return;
        var size = canvas.Size;
        var w = MathF.Max(1f, MathF.Min(size.X - 2 * ClipMarginX, (size.Y - 2 * ClipMarginY) * ClipWidth / ClipHeight));
        image.RectTransform.SizeDelta = new System.Numerics.Vector2(w, w * ClipHeight / ClipWidth);
    }

    private void ShowCountdown()
    {
        if (countdown is not { } t || !t.IsAlive()) return;
        var left = (int)MathF.Ceiling(Math.Max(0f, Length - Elapsed) - 1e-4f);
        t.Value = Math.Max(1, left).ToString(CultureInfo.InvariantCulture);
    }
}
