using System.Globalization;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Video;

/// <summary>
/// Plays an MP4 (or anything the system's ffmpeg reads) into a <see cref="Rendering.Texture"/> that a sprite or
/// an interface image shows. Frames are decoded by an ffmpeg child process on a worker thread and shown on the
/// main thread at the video's frame rate (end of frame phase 4), by swapping the frame's pixels into the texture
/// and bumping its version. Without ffmpeg, or with a file it cannot read, the player logs one line, raises
/// <see cref="ErrorReceived"/> and shows nothing. Deactivating or destroying the object stops it and ends the
/// child process. Notifications are raised on the main thread. Not supported: sound, seeking, remote addresses.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The decoder lives from Play to Stop, which OnDisable and OnDestroy call; components are never disposed")]
public sealed class VideoPlayer : Component
{
    private FfmpegDecoder? _decoder;
    private VideoSurface? _surface;
    private Texture? _ownTexture;
    private string? _url;
    private bool _prepared;
    private long _shown;
    private double _clock;
    private long _framesPerLoop;

    /// <summary>
    /// The file to play: a path (relative paths are under the content folder) or a "file://" address. Changing it
    /// stops the player.
    /// </summary>
    public string? Url
    {
        get => _url;
        set
        {
            if (_url == value) return;
            _url = value;
            Stop();
        }
    }

    /// <summary>Starts over at the end (ffmpeg's own input loop). Read when playback starts.</summary>
    public bool IsLooping { get; set; }

    /// <summary>Plays each time the object becomes active (off unless a template turns it on).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>
    /// The texture frames go into; decoding scales to its size. When empty the player makes its own texture at
    /// <see cref="Width"/> x <see cref="Height"/> (or the video's size) with the first frame.
    /// </summary>
    public Texture? TargetTexture { get; set; }

    /// <summary>
    /// A render texture (a camera-style picture, as an image can show) that receives each frame on the GPU. The
    /// frames still land in <see cref="Texture"/> first; without a <see cref="TargetTexture"/> decoding scales to
    /// this texture's size.
    /// </summary>
    public RenderTexture? TargetRenderTexture { get; set; }

    /// <summary>Decoding size when there is no <see cref="TargetTexture"/> or <see cref="TargetRenderTexture"/>; 0 keeps the video's own size.</summary>
    public int Width { get; set; }

    public int Height { get; set; }

    /// <summary>The picture now shown: the target texture, or the player's own once a frame has arrived.</summary>
    public Texture? Texture => TargetTexture ?? _ownTexture;

    /// <summary>From <see cref="Play"/> to <see cref="Stop"/>, the end of a video that does not loop, or an error.</summary>
    public bool IsPlaying => _decoder is not null;

    /// <summary>True once ffmpeg has announced the stream (size and rate known); before the first frame is shown.</summary>
    public bool IsPrepared => _prepared;

    /// <summary>Frames shown since <see cref="Play"/> (skipped late frames are counted).</summary>
    public long Frame => _shown;

    /// <summary>Frames per second of the stream; 0 until prepared.</summary>
    public double FrameRate { get; private set; }

    /// <summary>Seconds of video shown since the first frame (keeps counting across loops).</summary>
    public new double Time => _clock;

    /// <summary>The stream is known and the first frame will follow.</summary>
    public event Action<VideoPlayer>? Prepared;

    /// <summary>The first frame is on the texture.</summary>
    public new event Action<VideoPlayer>? Started;

    /// <summary>The end of the video was reached (each pass when looping, when its duration is known).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Nothing will be shown: no file, no ffmpeg, or a file it cannot decode. The text says why.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Starts decoding <see cref="Url"/>; does nothing while already playing.</summary>
    public void Play()
    {
        if (_decoder is not null || !IsActiveAndEnabled) return;
        var file = ResolveFile(_url, out var problem);
        if (file is null)
        {
            Log.Error($"Video: {problem}; showing nothing");
            ErrorReceived?.Invoke(this, problem!);
            return;
        }
        var (w, h) = TargetTexture is { } t ? (t.Width, t.Height)
            : TargetRenderTexture is { } rt ? (rt.Width, rt.Height)
            : (Math.Max(0, Width), Math.Max(0, Height));
        if (TargetRenderTexture is { } surfaceTarget)
        {
            _surface ??= new VideoSurface(this);
            _surface.Retarget(surfaceTarget);
        }
        if (w == 0 || h == 0) (w, h) = (0, 0);
        _prepared = false;
        _shown = 0;
        _clock = 0;
        _framesPerLoop = 0;
        FrameRate = 0;
        _decoder = new FfmpegDecoder(Engine.Video.FfmpegPath, file, w, h, IsLooping);
        Engine.Video.Add(this);
        _decoder.Start();
    }

    /// <summary>Stops decoding and ends the ffmpeg process; the last frame stays on the texture.</summary>
    public void Stop()
    {
        if (_decoder is null) return;
        _decoder.Dispose();
        _decoder = null;
        _prepared = false;
        if (_surface is not null) _surface.Camera.Enabled = false;
        if (GameObject is not null) Engine.Video.Remove(this);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        _surface?.Remove();
        _surface = null;
    }

    /// <summary>Decoded frames waiting to be shown (tests wait on it instead of on the wall clock).</summary>
    internal int BufferedFrames => _decoder?.Ring?.ReadyCount ?? 0;

    internal FfmpegDecoder? Decoder => _decoder;

    /// <summary>Process exit (any thread): ends the child without touching scene state.</summary>
    internal void KillDecoder() => _decoder?.Dispose();

    /// <summary>Main thread, end of phase 4: notices, then the frames that are due.</summary>
    internal void Advance(float dt)
    {
        var d = _decoder;
        if (d is null) return;
        var state = d.State;
        if (state == DecoderState.Failed)
        {
            Stop();
            ErrorReceived?.Invoke(this, d.Error ?? "decoding failed");
            return;
        }
        if (state == DecoderState.Starting) return;
        if (!_prepared)
        {
            _prepared = true;
            FrameRate = d.FrameRate;
            if (IsLooping && d.Duration > 0) _framesPerLoop = Math.Max(1, (long)Math.Round(d.Duration * FrameRate));
            Prepared?.Invoke(this);
            if (_decoder != d) return;
        }

        var ring = d.Ring!;
        if (_shown > 0) _clock += dt;
        byte[]? latest = null;
        var before = _shown;
        // Frame k is due k / rate seconds after the first; frames that fell behind are skipped, not queued up.
        while (_shown == 0 || _shown / FrameRate <= _clock + 1e-6)
        {
            var frame = ring.TakeReady();
            if (frame is null) break;
            if (latest is not null) ring.Return(latest);
            latest = frame;
            _shown++;
        }
        if (latest is not null) Show(latest, d.Width, d.Height, ring);
        if (before == 0 && _shown > 0)
        {
            // One line per play: whoever watches the log (a window test, a player's report) sees the picture arrive.
            Log.Info($"Video: playing '{Path.GetFileName(_url)}' ({d.Width}x{d.Height}, {FrameRate.ToString("0.##", CultureInfo.InvariantCulture)} fps) at frame {Engine.Time.FrameCount}");
            Started?.Invoke(this);
            if (_decoder != d) return;
        }
        if (_framesPerLoop > 0 && _shown / _framesPerLoop > before / _framesPerLoop)
        {
            LoopPointReached?.Invoke(this);
            if (_decoder != d) return;
        }
        if (d.State == DecoderState.Finished && ring.ReadyCount == 0)
        {
            Stop();
            LoopPointReached?.Invoke(this);
        }
    }

    private void Show(byte[] frame, int width, int height, FrameRing ring)
    {
        var texture = TargetTexture;
        if (texture is null)
        {
            if (_ownTexture is null || _ownTexture.Width != width || _ownTexture.Height != height)
                _ownTexture = new Texture("video " + Path.GetFileName(_url), width, height);
            texture = _ownTexture;
        }
        // Swap rather than copy: the texture's previous array becomes the next free buffer.
        var previous = texture.Pixels;
        texture.SetPixels(width, height, frame);
        ring.Return(previous);
        if (_surface is not null) _surface.Camera.Enabled = true;
    }

    private string? ResolveFile(string? url, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            problem = $"no file set on '{Name}'";
            return null;
        }
        var path = url.Trim();
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            path = Uri.TryCreate(path, UriKind.Absolute, out var uri) ? uri.LocalPath : path[7..];
        else if (path.Contains("://", StringComparison.Ordinal))
        {
            problem = $"'{url}' is not a local file";
            return null;
        }
        if (!Path.IsPathRooted(path)) path = Path.Combine(Engine.Options.ContentRoot, path);
        if (!File.Exists(path))
        {
            problem = $"file not found: {path}";
            return null;
        }
        return path;
    }
}
