namespace Glimfold.Engine.Rendering;

public sealed partial class RenderingSystem
{
    /// <summary>
    /// Builds this frame's passes from the scene (render phase, main thread) and returns the reused frame. Steady
    /// scenes allocate nothing here.
    /// </summary>
    public RenderFrame BuildFrame()
    {
        _frame.Reset();
        _frame.FrameNumber = Engine.Time.FrameCount;
        _frame.Labels.AddRange(_pendingLabels);
        _pendingLabels.Clear();
        _frame.ReadbackList.AddRange(_pendingReadbacks);
        _pendingReadbacks.Clear();
        _renderOnce.Clear();
        return _frame;
    }
}
