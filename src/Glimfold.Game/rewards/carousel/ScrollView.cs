using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// A carousel of reusable cells over a list of items, driven by a <see cref="Scroller"/>. Only the cells whose
/// placement lies within the view exist as live objects; they are copies of <see cref="cellPrefab"/> kept in a pool
/// and handed to other indices as the carousel scrolls.
/// <para>
/// Selection: <see cref="SelectCell"/> selects an index and eases it to the centre in 0.35 s (cubic ease-out);
/// scrolling by hand reports the cell it settles on through <see cref="UpdateSelection"/>. Every change of the
/// selected index is raised once through <see cref="onSelectionChanged"/>.
/// </para>
/// <para>Wired at creation (Awake) or at the first data call, whichever comes first; main thread; placements are fractions of the view, positions in cells.</para>
/// </summary>
public class ScrollView : Component
{
    public const float SelectDuration = 0.35f;
    public const Ease SelectEase = Ease.OutCubic;

    /// <summary>The scrolling engine; found on this object when unset.</summary>
    public Scroller? scroller;

    /// <summary>The cell template (kept inactive in the scene); it carries a <see cref="Cell"/>.</summary>
    public GameObject? cellPrefab;

    /// <summary>Parent of the cells; this object when unset.</summary>
    public Transform? cellContainer;

    /// <summary>Distance between two neighbouring cells' placements (0.2: five cells across the view).</summary>
    public float cellInterval = 0.2f;

    /// <summary>The placement of the centred cell.</summary>
    public float scrollOffset = 0.5f;

    /// <summary>Raised with the new selected index.</summary>
    public EventList<int> onSelectionChanged = new();

    private readonly List<Cell> _pool = new();
    private readonly List<Cell> _drawOrder = new();
    private ItemData[] _items = [];
    private Action<float>? _valueChanged;
    private Action<int>? _settled;
    private bool _warnedNoTemplate;
    private bool _wired;

    public Context Context { get; } = new();

    public IReadOnlyList<ItemData> ItemsSource => _items;

    /// <summary>The cells made so far (live and pooled), in creation order.</summary>
    public IReadOnlyList<Cell> Cells => _pool;

    protected override void Awake() => EnsureWired();

    /// <summary>
    /// Binds the context and the scroller once. Also called by the data operations, because the shop may fill a
    /// carousel whose object has never been active (and so not yet created).
    /// </summary>
    private void EnsureWired()
    {
        if (_wired) return;
        _wired = true;
        Context.OnCellClicked = SelectCell;
        if (!scroller.IsAlive()) scroller = GetComponent<Scroller>();
        if (scroller is null) return;
        _valueChanged = UpdatePosition;
        _settled = UpdateSelection;
        scroller.OnValueChanged += _valueChanged;
        scroller.OnSelectionChanged += _settled;
    }

    protected override void OnDestroy()
    {
        if (!scroller.IsAlive()) return;
        if (_valueChanged is not null) scroller.OnValueChanged -= _valueChanged;
        if (_settled is not null) scroller.OnSelectionChanged -= _settled;
    }

    /// <summary>Replaces the items; the carousel now has one cell per item.</summary>
    public void UpdateData(IList<ItemData> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        EnsureWired();
        _items = items.ToArray();
        if (scroller.IsAlive()) scroller.SetTotalCount(_items.Length);
        Refresh();
    }

    /// <summary>Selects <paramref name="index"/> and eases it to the centre; out of range or already selected: nothing.</summary>
    public void SelectCell(int index)
    {
        if (index < 0 || index >= _items.Length || index == Context.SelectedIndex) return;
        EnsureWired();
        UpdateSelection(index);
        if (scroller.IsAlive()) scroller.ScrollTo(index, SelectDuration, SelectEase);
    }

    public void SelectNextCell() => SelectCell(Context.SelectedIndex + 1);

    public void SelectPrevCell() => SelectCell(Context.SelectedIndex - 1);

    /// <summary>Makes <paramref name="index"/> the selected one, redraws the visible cells and reports it; nothing if it already is.</summary>
    public void UpdateSelection(int index)
    {
        if (index == Context.SelectedIndex) return;
        Context.SelectedIndex = index;
        Refresh();
        onSelectionChanged.Invoke(index);
    }

    /// <summary>Redraws every visible cell from its item.</summary>
    public void Refresh() => Place(CurrentPosition, forceContent: true);

    private float CurrentPosition => scroller.IsAlive() ? scroller.Position : 0f;

    private void UpdatePosition(float position) => Place(position, forceContent: false);

    private void Place(float scrollPosition, bool forceContent)
    {
        var (first, count) = CarouselMath.VisibleRange(scrollPosition, _items.Length, cellInterval, scrollOffset);
        EnsureCells(count);
        for (var k = 0; k < _pool.Count; k++)
        {
            var cell = _pool[k];
            if (k >= count)
            {
                if (cell.GameObject.ActiveSelf) cell.GameObject.SetActive(false);
                cell.Index = -1;
                continue;
            }
            var index = first + k;
            var fresh = cell.Index != index;
            cell.Index = index;
            // Placed before it is switched on, so that its re-applied placement is already the right one.
            cell.currentPosition = CarouselMath.CellPosition(index, scrollPosition, cellInterval, scrollOffset);
            if (!cell.GameObject.ActiveSelf) cell.GameObject.SetActive(true);
            if (fresh || forceContent) cell.UpdateContent(_items[index]);
            cell.UpdatePosition(cell.currentPosition);
        }
        OrderByDistanceFromCentre(count);
    }

    /// <summary>Neighbouring cards may overlap: the one nearest the centre is drawn last (on top).</summary>
    private void OrderByDistanceFromCentre(int count)
    {
        _drawOrder.Clear();
        for (var k = 0; k < count && k < _pool.Count; k++)
        {
            var cell = _pool[k];
            var distance = MathF.Abs(cell.currentPosition - scrollOffset);
            var at = _drawOrder.Count;
            while (at > 0 && MathF.Abs(_drawOrder[at - 1].currentPosition - scrollOffset) < distance) at--;
            _drawOrder.Insert(at, cell);
        }
        foreach (var cell in _drawOrder)
            if (cell.Transform.Parent is { } parent && parent.GetChild(parent.ChildCount - 1) != cell.Transform)
                cell.Transform.SetAsLastSibling();
    }

    private void EnsureCells(int count)
    {
        while (_pool.Count < count)
        {
            if (!cellPrefab.IsAlive())
            {
                if (!_warnedNoTemplate) Log.Warning($"ScrollView on '{GameObject.Name}' has no cell template; nothing is shown.");
                _warnedNoTemplate = true;
                return;
            }
            var go = Engine.Instantiate(cellPrefab, cellContainer.IsAlive() ? cellContainer : Transform);
            var cell = go.GetComponent<Cell>();
            if (cell is null)
            {
                Log.Warning($"ScrollView on '{GameObject.Name}': the cell template '{cellPrefab.Name}' has no Cell; nothing is shown.");
                Destroy(go);
                cellPrefab = null;
                return;
            }
            go.SetActive(false);
            cell.Initialize(Context);
            _pool.Add(cell);
        }
    }
}
