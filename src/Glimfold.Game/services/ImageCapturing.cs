using System.Collections;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Platform;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Timing;

namespace Glimfold;

/// <summary>
/// Photographs what <see cref="captureCamera"/> sees (the capture canvas with the posed copy of the level) and
/// shares it as "shared img.png" in the cache folder. The routine waits for the end of the frame, has the camera
/// draw once into <see cref="renderTexture"/> in the next frame and asks the host for those pixels; when they
/// arrive, the crop, the PNG encoding and the file writes run on a worker thread (a busy 1080 x 1920 picture
/// costs ~130 ms there, nothing on the frame loop), one capture after the other, and the share sheet opens on
/// the main thread once the file is complete. A host that cannot read pixels back shares nothing (logged).
/// </summary>
public sealed class ImageCapturing : Component
{
    public const string FileName = "shared img.png";
    public const int MinSide = 64;

    private readonly MainThreadQueue _done = new();
    private Task _writes = Task.CompletedTask;
    private readonly object _writesGate = new();

    public Camera? captureCamera;

    /// <summary>Made at creation, the size of the screen in pixels then.</summary>
    public RenderTexture? renderTexture;

    /// <summary>The picture of the capture under way (RGB, alpha forced opaque); dropped once its file is written.</summary>
    public Texture? cachedTexture;

    /// <summary>The file of the last share.</summary>
    public string SharedFilePath => Path.Combine(Engine.Options.CacheDirectory, FileName);

    /// <summary>Captures finished and shared (tests wait on it).</summary>
    public int SharesCompleted { get; private set; }

    protected override void Awake()
    {
        // Drawn on demand only: left enabled, it would draw the capture copy over the screen whenever its
        // holder is active.
        if (captureCamera.IsAlive()) captureCamera.Enabled = false;
        renderTexture = new RenderTexture(Math.Max(1, Engine.Screen.Width), Math.Max(1, Engine.Screen.Height));
    }

    protected override void Update() => _done.Drain();

    /// <summary>Captures <paramref name="rect"/> (screen pixels: x, y from the bottom-left, width, height) and shares it.</summary>
    public void TakeLevelScreenshot(Rect rect) => StartCoroutine(Capture(rect));

    private IEnumerator Capture(Rect rect)
    {
        yield return WaitForEndOfFrame.Instance;
        if (rect.Width < MinSide || rect.Height < MinSide) yield break;
        if (!captureCamera.IsAlive() || renderTexture is null)
        {
            Log.Error("Share: no capture camera; nothing shared");
            yield break;
        }
        captureCamera.TargetTexture = renderTexture;
        Engine.Rendering.RenderOnce(captureCamera);
        var camera = captureCamera;
        Engine.Rendering.RequestPixels(renderTexture, (pixels, w, h) =>
        {
            // Main thread, after the frame was drawn.
            camera.TargetTexture = null;
            OnPixels(pixels, w, h, rect);
        });
    }

    private void OnPixels(byte[] pixels, int width, int height, Rect rect)
    {
        if (width == 0 || height == 0 || pixels.Length < width * height * 4)
        {
            Log.Error("Share: the host could not read the picture back; nothing shared");
            return;
        }
        var file = SharedFilePath;
        var pictures = Engine.Web.PicturesDirectory;
        var opener = Engine.Web.UrlOpener;
        lock (_writesGate)
        {
            _writes = _writes.ContinueWith(_ =>
            {
                // Worker thread (the pixels are ours now): crop (~6 ms at 1080 x 1920), encode (~120 ms), then
                // replace the file in one rename so a reader never sees half a picture.
                var crop = Crop(pixels, width, height, rect, out var cw, out var ch);
                if (crop is null) return;
                var texture = new Texture("shared picture", cw, ch);
                texture.SetPixels(cw, ch, crop);
                _done.Enqueue(() => cachedTexture = texture);
                string? saved = null;
                var ok = false;
                try
                {
                    var png = PngEncoder.Encode(crop, cw, ch);
                    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                    var temp = file + ".part";
                    File.WriteAllBytes(temp, png);
                    File.Move(temp, file, overwrite: true);
                    ok = true;
                    saved = ShareSheet.CopyToPictures(file, pictures, ProcessEnvironment.LocalTime());
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
                {
                    Log.Error($"Share: cannot write {file}: {e.Message}");
                }
                _done.Enqueue(() =>
                {
                    cachedTexture = null;
                    if (!ok) return;
                    ShareSheet.Present(opener, file, saved);
                    SharesCompleted++;
                });
            }, TaskScheduler.Default);
        }
    }

    /// <summary>
    /// The rectangle's pixels (rounded down to whole pixels, clipped to the picture) as opaque RGBA, rows top to
    /// bottom; <paramref name="rect"/> is in pixels with y up from the bottom-left. Null when nothing is left.
    /// </summary>
    public static byte[]? Crop(byte[] pixels, int width, int height, Rect rect, out int cropWidth, out int cropHeight)
    {
        var x0 = Math.Clamp((int)MathF.Floor(rect.X), 0, width);
        var y0 = Math.Clamp((int)MathF.Floor(rect.Y), 0, height);
        cropWidth = Math.Clamp((int)MathF.Floor(rect.Width), 0, width - x0);
        cropHeight = Math.Clamp((int)MathF.Floor(rect.Height), 0, height - y0);
        if (cropWidth == 0 || cropHeight == 0) return null;
        var top = height - (y0 + cropHeight);
        var crop = new byte[cropWidth * cropHeight * 4];
        for (var row = 0; row < cropHeight; row++)
        {
            Buffer.BlockCopy(pixels, ((top + row) * width + x0) * 4, crop, row * cropWidth * 4, cropWidth * 4);
            for (var i = row * cropWidth * 4 + 3; i < (row + 1) * cropWidth * 4; i += 4) crop[i] = 255;
        }
        return crop;
    }
}
