using System.Numerics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;
using Glimfold.Game.Tests.LevelSelect;

namespace Glimfold.Game.Tests.Rewards;

/// <summary>
/// A 1000 x 400 carousel at the canvas centre (window pixels = canvas units, centre at (540, 960)) over
/// <paramref name="items"/> items, four cells across (interval 0.25). Its cells' "scroll" state runs from x −1000
/// at placement 0 through the centre at 0.5 to x 1000 at 1, half size at the ends.
/// </summary>
internal sealed class CarouselScene
{
    public CarouselScene(int items = 6)
    {
        Scene = new CanvasScene();
        var view = Scene.Element("Carousel", new Vector2(1000, 400));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<ScrollRect>();
        Scroller = view.GameObject.AddComponent<Scroller>();
        Scroller.scrollSensitivity = 4f; // a drag across the view moves four cells: the finger keeps up with them
        View = view.GameObject.AddComponent<ScrollView>();
        View.cellInterval = 0.25f;
        View.cellPrefab = CellTemplate();
        View.onSelectionChanged.AddListener(i => Selections.Add(i));
        View.UpdateData(Enumerable.Range(0, items).Select(i => new ItemData(i)).ToList());
    }

    public CanvasScene Scene { get; }
    public GameTestHost Host => Scene.Host;
    public ScrollView View { get; }
    public Scroller Scroller { get; }
    public List<int> Selections { get; } = new();

    public IEnumerable<Cell> LiveCells => View.Cells.Where(c => c.GameObject.ActiveSelf);

    public Cell? CellFor(int index) => LiveCells.FirstOrDefault(c => c.Index == index);

    private GameObject CellTemplate()
    {
        var rect = Scene.Element("CellTemplate", new Vector2(200, 200));
        var go = rect.GameObject;
        go.AddComponent<Image>();
        var cell = go.AddComponent<Cell>();
        cell.button = go.AddComponent<Button>();
        cell.animator = go.AddComponent<CellAnimator>();
        cell.animator.states.Add(new CellAnimationState
        {
            name = Cell.ScrollState,
            keys =
            {
                new CellPoseKey { time = 0, position = new Vector2(-1000, 0), scale = 0.5f },
                new CellPoseKey { time = 0.5f, position = Vector2.Zero, scale = 1f },
                new CellPoseKey { time = 1, position = new Vector2(1000, 0), scale = 0.5f },
            },
        });
        go.SetActive(false);
        return go;
    }

    /// <summary>Presses at the centre, drags by <paramref name="dx"/> pixels over six frames, holds, releases.</summary>
    public void Drag(float dx, int holdFrames)
    {
        var input = Host.Engine.Input;
        input.PointerDown(540, 960);
        Host.Frames(1);
        for (var i = 1; i <= 6; i++)
        {
            input.PointerMove(540 + dx * i / 6f, 960);
            Host.Frames(1);
        }
        Host.Frames(holdFrames);
        input.PointerUp(540 + dx, 960);
        Host.Frames(1);
    }
}
