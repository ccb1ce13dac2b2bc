using Glimfold.Engine.UI;

namespace Glimfold.Engine;

public sealed partial class Engine
{
    private UISystem? _ui;

    /// <summary>The interface layer: canvases, layout, the ray test, pointer dispatch to buttons and scroll views.</summary>
    public UISystem UI => _ui ??= new UISystem(this);

    // Start of phase 3: this frame's press, drag, release and wheel reach buttons and scroll views before Updates.
    partial void BeforeUpdate() => _ui?.BeforeUpdate();
}
