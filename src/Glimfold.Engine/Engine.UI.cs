using Glimfold.Engine.UI;

namespace Glimfold.Engine;

public sealed partial class Engine
{
    private UISystem? _ui;

    /// <summary>The interface layer: canvases, layout, the ray test, pointer dispatch to buttons and scroll views.</summary>
    public UISystem UI => _ui ??= new UISystem(this);
}
