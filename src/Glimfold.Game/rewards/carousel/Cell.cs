using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// One reusable carousel cell. The carousel gives it an item (<see cref="UpdateContent"/>) whenever the cell is
/// reused for another index or the selection changes, and its placement (<see cref="UpdatePosition"/>) whenever the
/// carousel scrolls: 0..1 along the view, the carousel's offset (0.5) when centred. Main thread.
/// <para>
/// What a cell draws for its item is the shop's business: <see cref="UpdateUI"/> and <see cref="OnClick"/> are where
/// the skin content goes; the carousel relies only on what this class does.
/// </para>
/// </summary>
public class Cell : Component
{
    /// <summary>The state shown while scrolling.</summary>
    public const string ScrollState = "scroll";

    /// <summary>Places and sizes the cell from its placement (the "scroll" state); optional.</summary>
    public CellAnimator? animator;

    /// <summary>Pressing it selects the cell.</summary>
    public Button? button;

    /// <summary>The last placement given, re-applied when the cell is switched on again.</summary>
    public float currentPosition;

    private Action? _pressed;

    /// <summary>The index of the item the cell shows; −1 while unused.</summary>
    public int Index { get; set; } = -1;

    public Context? Context { get; private set; }

    public ItemData? Data { get; private set; }

    /// <summary>Once, when the carousel makes the cell: a press on <see cref="button"/> asks the context to select it.</summary>
    public virtual void Initialize(Context? context)
    {
        Context = context;
        if (button is null || !button || _pressed is not null) return;
        _pressed = () => Context?.OnCellClicked?.Invoke(Index);
        button.OnClick.AddListener(_pressed);
    }

    /// <summary>Takes the item to show and redraws.</summary>
    public virtual void UpdateContent(ItemData itemData)
    {
        ArgumentNullException.ThrowIfNull(itemData);
        Data = itemData;
        UpdateUI();
    }

    /// <summary>Redraws the cell from <see cref="Data"/>; the carousel's own cells draw nothing.</summary>
    public virtual void UpdateUI() { }

    /// <summary>Remembers the placement and shows the "scroll" state frozen at it.</summary>
    public virtual void UpdatePosition(float position)
    {
        currentPosition = position;
        if (animator is null || !animator || !animator.IsActiveAndEnabled) return;
        animator.Play(ScrollState, -1, position);
        animator.speed = 0;
    }

    /// <summary>The cell's own action (bound in the template); nothing for a bare carousel cell.</summary>
    public virtual void OnClick() { }

    protected override void OnEnable() => UpdatePosition(currentPosition);

    protected override void OnDestroy()
    {
        if (_pressed is not null && button is not null && button) button.OnClick.RemoveListener(_pressed);
    }
}
