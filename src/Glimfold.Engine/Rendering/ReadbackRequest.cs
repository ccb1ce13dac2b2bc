namespace Glimfold.Engine.Rendering;

/// <summary>
/// A request for the pixels of a target after this frame is drawn: <see cref="Target"/> null means the window
/// (its alpha forced to 255). The host answers every request of a frame after drawing all its passes, on the main
/// thread, by calling <see cref="Callback"/> with straight RGBA8 bytes, rows top to bottom, and the size. The
/// array belongs to the receiver. A host that cannot read back calls it with an empty array and size 0 x 0.
/// </summary>
public readonly record struct ReadbackRequest(RenderTexture? Target, Action<byte[], int, int> Callback);
