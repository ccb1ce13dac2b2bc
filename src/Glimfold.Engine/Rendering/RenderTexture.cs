namespace Glimfold.Engine.Rendering;

/// <summary>An off-screen picture that a camera draws into and an image can show. The host owns the GPU side.</summary>
public sealed class RenderTexture(int width, int height)
{
    private static int _nextId;

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public int Width { get; } = Math.Max(1, width);
    public int Height { get; } = Math.Max(1, height);
}
