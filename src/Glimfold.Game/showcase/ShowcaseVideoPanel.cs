using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;
using Glimfold.Engine.Video;

namespace Glimfold.Showcase;

/// <summary>
/// Demo only: gives the <see cref="VideoPlayer"/> and the <see cref="RawImage"/> on this object one shared texture
/// (<see cref="Width"/> x <see cref="Height"/> pixels, first filled with <see cref="Waiting"/>) and starts the video
/// at Start. Frames arrive from the player's decoder thread and are swapped in on the main thread; without ffmpeg
/// the player logs one line and the panel keeps its waiting colour.
/// </summary>
public sealed class ShowcaseVideoPanel : Component
{
    public int Width { get; set; } = 160;
    public int Height { get; set; } = 96;
    public Color Waiting { get; set; } = Color.FromBytes(0xDC, 0xE6, 0xF2);

    private VideoPlayer? _player;

    protected override void Awake()
    {
        _player = GetComponent<VideoPlayer>();
        var image = GetComponent<RawImage>();
        if (_player is null || image is null) return;
        var texture = new Texture("showcase video", Math.Max(1, Width), Math.Max(1, Height));
        var fill = PremultipliedColor.FromStraight(Waiting);
        var pixels = texture.Pixels;
        for (var i = 0; i < pixels.Length; i += 4)
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (fill.R, fill.G, fill.B, fill.A);
        texture.MarkChanged();
        _player.TargetTexture = texture;
        image.Texture = texture;
    }

    protected override void Start() => _player.IfAlive()?.Play();
}
