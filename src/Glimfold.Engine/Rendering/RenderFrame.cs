using System.Runtime.InteropServices;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// Everything the host draws for one frame, built by <see cref="RenderingSystem.BuildFrame"/> and reused from frame
/// to frame (read it during the render phase; it changes at the next build). Draw the passes in order, then the
/// debug labels over the window, then answer the readback requests.
/// </summary>
public sealed class RenderFrame
{
    private readonly List<RenderPass> _passPool = new();
    private int _passCount;
    internal readonly List<DebugLabel> Labels = new();
    internal readonly List<ReadbackRequest> ReadbackList = new();

    /// <summary>The engine frame number the frame was built in.</summary>
    public long FrameNumber { get; internal set; }

    /// <summary>Passes in drawing order (render-texture cameras and the window, by camera depth).</summary>
    public ReadOnlySpan<RenderPass> Passes => CollectionsMarshal.AsSpan(_passPool)[.._passCount];

    /// <summary>Diagnostic labels for this frame only, drawn over the window after all passes.</summary>
    public ReadOnlySpan<DebugLabel> DebugLabels => CollectionsMarshal.AsSpan(Labels);

    /// <summary>Pixel read-backs to answer after this frame is drawn.</summary>
    public ReadOnlySpan<ReadbackRequest> Readbacks => CollectionsMarshal.AsSpan(ReadbackList);

    internal void Reset()
    {
        _passCount = 0;
        Labels.Clear();
        ReadbackList.Clear();
    }

    internal RenderPass AddPass()
    {
        if (_passCount == _passPool.Count) _passPool.Add(new RenderPass());
        var p = _passPool[_passCount++];
        p.Commands.Clear();
        return p;
    }
}
