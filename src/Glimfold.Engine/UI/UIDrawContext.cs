namespace Glimfold.Engine.UI;

/// <summary>Carries the draw state of one canvas walk (filled in with the drawing contract).</summary>
internal sealed class UIDrawContext
{
}
