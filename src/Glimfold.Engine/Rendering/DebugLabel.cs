using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Rendering;

/// <summary>
/// An immediate-mode diagnostic label: text in a screen rectangle (window pixels, y up from the bottom-left),
/// top-left aligned, drawn over everything with the host's default font at <see cref="FontPixelSize"/>.
/// </summary>
public readonly record struct DebugLabel(Rect ScreenRect, string Text, Color Color, float FontPixelSize);
