using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Video;

/// <summary>
/// Copies a player's picture into its <see cref="VideoPlayer.TargetRenderTexture"/> on the GPU: a hidden camera at
/// the scene root that draws no world renderers (culling mask 0), only this source's one full-view quad, before
/// the other cameras (depth far below theirs), so an image showing the render texture sees this frame's picture.
/// Made on the first Play with a render-texture target; its camera runs only while frames are being shown (after
/// a stop the render texture keeps the last picture); removed with the player. Main thread.
/// </summary>
internal sealed class VideoSurface : IDrawSource
{
    /// <summary>Below any camera a scene sets up, so the render texture is filled before it is shown.</summary>
    public const float CameraDepth = -1000f;

    private readonly VideoPlayer _player;
    private readonly Camera _camera;

    public VideoSurface(VideoPlayer player)
    {
        _player = player;
        var go = player.Engine.CreateObject($"video surface ({player.Name})");
        _camera = go.AddComponent<Camera>();
        _camera.Enabled = false; // until a frame is shown: a failed video leaves the render texture as it was
        _camera.CullingMask = 0;
        _camera.Depth = CameraDepth;
        _camera.ClearBackground = true;
        _camera.BackgroundColor = Color.Black;
        _camera.OrthographicSize = 1f;
        player.Engine.Rendering.AddDrawSource(this);
    }

    public Camera Camera => _camera;

    public Camera? DrawCamera => _camera;

    public int DrawOrder => 0;

    public bool IsDrawable => _player.IsActiveAndEnabled && _player.Texture is not null;

    /// <summary>Follows the player's render texture (it may be swapped between plays).</summary>
    public void Retarget(RenderTexture target) => _camera.TargetTexture = target;

    public void Draw(DrawContext context)
    {
        var texture = _player.Texture;
        if (texture is null) return;
        var v = context.Pass.View;
        // Texture rows run top to bottom: v = 0 at the top of the view.
        context.List.AddQuad(TextureRef.Of(texture),
            new(v.XMin, v.YMin), new(v.XMax, v.YMin), new(v.XMax, v.YMax), new(v.XMin, v.YMax),
            new(0, 1), new(1, 1), new(1, 0), new(0, 0), PremultipliedColor.White);
    }

    public void Remove()
    {
        _player.Engine.Rendering.RemoveDrawSource(this);
        if (_camera.GameObject is { IsDestroyed: false } go) Component.Destroy(go);
    }
}
