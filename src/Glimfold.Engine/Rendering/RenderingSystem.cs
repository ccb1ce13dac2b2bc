using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// The engine's drawing as data. Owns the sprite, font and material registries, the registered draw sources, the debug
/// labels and pixel read-backs of the frame, and builds the <see cref="RenderFrame"/> the host draws. All members
/// are main-thread only.
/// <para>Per frame: game code calls <see cref="DrawDebugLabel"/> and <see cref="RequestPixels"/> during update
/// phases; in the render phase the host calls <see cref="BuildFrame"/> and draws the result.</para>
/// </summary>
public sealed partial class RenderingSystem
{
    private readonly RenderFrame _frame = new();
    private readonly List<DebugLabel> _pendingLabels = new();
    private readonly List<ReadbackRequest> _pendingReadbacks = new();
    private readonly List<IDrawSource> _sources = new();
    private readonly List<Camera> _renderOnce = new();

    internal RenderingSystem(Engine engine)
    {
        Engine = engine;
        Sprites = new SpriteRegistry(Path.Combine(engine.Options.ContentRoot, "sprites"));
        Fonts = new FontRegistry(Path.Combine(engine.Options.ContentRoot, "fonts"));
        Materials = new MaterialRegistry(Path.Combine(engine.Options.ContentRoot, "materials"));
        Context = new DrawContext(this);
    }

    public Engine Engine { get; }
    public SpriteRegistry Sprites { get; }
    public FontRegistry Fonts { get; }
    public MaterialRegistry Materials { get; }
    internal DrawContext Context { get; }

    /// <summary>The frame built last (empty before the first build).</summary>
    public RenderFrame CurrentFrame => _frame;

    /// <summary>
    /// The window's pixels per world unit; the host sets it at start and on every resize (window height / 10 for
    /// the main camera). Sprites are rasterised at this scale rounded up to a bucket, so small resizes do not
    /// rasterise again.
    /// </summary>
    public float PixelsPerUnit
    {
        get => Sprites.PixelsPerUnit;
        set => Sprites.PixelsPerUnit = value;
    }

    /// <summary>Adds a draw source (an interface canvas); see <see cref="IDrawSource"/>. Adding twice does nothing.</summary>
    public void AddDrawSource(IDrawSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    public void RemoveDrawSource(IDrawSource source) => _sources.Remove(source);

    /// <summary>
    /// Shows <paramref name="text"/> in <paramref name="screenRect"/> (window pixels, y up) over the next built frame
    /// only; call it every frame to keep it.
    /// </summary>
    public void DrawDebugLabel(Rect screenRect, string text, Color? color = null, float fontPixelSize = 24f)
    {
        ArgumentNullException.ThrowIfNull(text);
        _pendingLabels.Add(new DebugLabel(screenRect, text, color ?? Color.White, fontPixelSize));
    }

    /// <summary>
    /// End of the frame: labels are immediate, one frame each. A frame the host did not draw (headless runs) drops
    /// them here, so they do not pile up frame after frame.
    /// </summary>
    internal void EndFrame() => _pendingLabels.Clear();

    /// <summary>Labels asked for this frame and not yet taken by a frame build (tests and diagnostics).</summary>
    public int PendingLabelCount => _pendingLabels.Count;

    /// <summary>
    /// Asks the host for the pixels of <paramref name="target"/> (null = the window) once the next frame is drawn;
    /// see <see cref="ReadbackRequest"/> for how and when the callback runs.
    /// </summary>
    public void RequestPixels(RenderTexture? target, Action<byte[], int, int> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _pendingReadbacks.Add(new ReadbackRequest(target, callback));
    }

    /// <summary>
    /// Draws <paramref name="camera"/> once in the next built frame even when it is disabled (a capture camera that
    /// renders into its target texture on demand). Its pass comes before the enabled cameras' passes.
    /// </summary>
    public void RenderOnce(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!_renderOnce.Contains(camera)) _renderOnce.Add(camera);
    }
}
