using Glimfold.Engine.Animation;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// One reusable carousel cell. The carousel gives it an item (<see cref="UpdateContent"/>) whenever the cell is
/// reused for another index or the selection changes, and its placement (<see cref="UpdatePosition"/>) whenever the
/// carousel scrolls: 0..1 along the view, the carousel's offset (0.5) when centred. Main thread.
/// <para>
/// A skin card: <see cref="image"/> shows the owned or the locked face, <see cref="usingObj"/> marks the worn skin,
/// <see cref="avatarAnim"/> plays the skin's shop animation. Pressing an owned card wears it (<see cref="OnClick"/>);
/// every card without a skin (a bare carousel) draws nothing of its own.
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

    /// <summary>The card face; shows <see cref="unlockSprite"/> or <see cref="lockSprite"/>.</summary>
    public Image? image;

    /// <summary>The skin's figure on the card (strike rig).</summary>
    public SkeletonGraphic? avatarAnim;

    public Sprite? unlockSprite;
    public Sprite? lockSprite;

    /// <summary>Optional: the face of the selected owned card (else <see cref="unlockSprite"/>).</summary>
    public Sprite? selectedSprite;

    /// <summary>The mark of the worn skin.</summary>
    public GameObject? usingObj;

    /// <summary>Optional: shown on locked cards (padlock, price).</summary>
    public GameObject? lockObj;

    /// <summary>Optional: the skin's name.</summary>
    public Text? nameText;

    /// <summary>The skin shown; set by <see cref="UpdateContent"/>.</summary>
    public SkinItem? skinItem;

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
        if (!button.IsAlive() || _pressed is not null) return;
        _pressed = () => Context?.OnCellClicked?.Invoke(Index);
        button.OnClick.AddListener(_pressed);
    }

    /// <summary>Takes the item to show and redraws.</summary>
    public virtual void UpdateContent(ItemData itemData)
    {
        ArgumentNullException.ThrowIfNull(itemData);
        Data = itemData;
        skinItem = itemData.skinItem;
        UpdateUI();
    }

    /// <summary>Redraws the card from <see cref="skinItem"/> (reads the store: a few lookups); no skin: nothing.</summary>
    public virtual void UpdateUI()
    {
        if (skinItem is not { } skin) return;
        var owned = skin.unlock;
        if (image.IsAlive())
        {
            var selected = Context is not null && Index >= 0 && Index == Context.SelectedIndex;
            var face = owned ? (selected && selectedSprite is not null ? selectedSprite : unlockSprite) : lockSprite;
            if (face is not null) image.Sprite = face;
        }
        if (usingObj.IsAlive()) usingObj.SetActive(skin.use);
        if (lockObj.IsAlive()) lockObj.SetActive(!owned);
        if (nameText.IsAlive()) nameText.Value = skin.skinName;
        if (avatarAnim.IsAlive() && !string.IsNullOrEmpty(skin.nameAnimShop) && GameObject.ActiveInHierarchy)
        {
            // The strike rig's skins are named after the skin's ID, as the hand in play wears them.
            avatarAnim.Skeleton.SetSkin(DragHand.StrikeRigSkin(skin.ID));
            // The same loop keeps running through redraws, so a selection change does not restart every figure.
            var current = avatarAnim.AnimationState.Current;
            if (current is null || current.AnimationName != skin.nameAnimShop)
                avatarAnim.AnimationState.SetAnimation(0, skin.nameAnimShop, true);
        }
    }

    /// <summary>Remembers the placement and shows the "scroll" state frozen at it.</summary>
    public virtual void UpdatePosition(float position)
    {
        currentPosition = position;
        if (!animator.IsAlive() || !animator.IsActiveAndEnabled) return;
        animator.Play(ScrollState, -1, position);
        animator.speed = 0;
    }

    /// <summary>Wears the card's skin when it is owned (bound to the card's press in the template); locked: nothing.</summary>
    public virtual void OnClick()
    {
        if (skinItem is not { } skin || !skin.unlock) return;
        var shop = GetComponentInParent<SkinPopup>() ?? UIController.instance.IfAlive()?.skinPopup;
        if (!shop.IsAlive()) return;
        shop.UseItem(skin);
        // Wearing the already-selected card keeps the selection, so the shop's buttons are refreshed here.
        shop.OnSelectionChanged(Index);
    }

    protected override void OnEnable() => UpdatePosition(currentPosition);

    protected override void OnDestroy()
    {
        if (_pressed is not null && button.IsAlive()) button.OnClick.RemoveListener(_pressed);
    }
}
