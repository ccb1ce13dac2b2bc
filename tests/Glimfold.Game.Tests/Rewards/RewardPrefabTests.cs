/*
 * Checks the reward prefabs as loaded from resources, so that renamed children, missing components
 * or changed poses are caught. The first class wires a counter and a flying icon to a manager by
 * hand and runs one collection; the second puts nine items into the carousel and checks the cells
 * after the scroll. The lookups depend on the child names Icon, Label and Cells.
 */
using System.Numerics;
using Glimfold.Engine.UI;
using Glimfold.Game.Tests.LevelSelect;

namespace Glimfold.Game.Tests.Rewards;

public class RewardPrefabTests
{
    [Fact]
    public void The_counter_and_the_flying_icon_prefabs_work_together()
    {
        var scene = new CanvasScene();
        var engine = scene.Engine;
        SectionSettings.Coin = 42;

        var counter = engine.Instantiate(engine.Resources.LoadOrThrow("prefabs/rewards/coin_label"), scene.Canvas.Transform);
        counter.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(300, 800);
        var icon = engine.Instantiate(engine.Resources.LoadOrThrow("prefabs/rewards/coin_fly"), scene.Canvas.Transform);
        // The instance serves only as the template that the manager copies, so it stays hidden
        // itself.
        icon.SetActive(false);
        var manager = engine.CreateObject("FlyViewManager").AddComponent<FlyViewManager>();
        manager.coinObj = icon.GetComponent<ObjFly>();
        manager.flyParentContainer = scene.Canvas.Transform;
        manager.targetTrans = counter.Transform.Find("Icon");
        var label = counter.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;

        scene.Host.Frames(1);
        Assert.Equal("42", label.Value);

        var done = false;
        manager.Collect(40, Vector2.Zero, true, ObjectFlyType.DiamondSmall, () => done = true);
        Assert.True(scene.Host.FramesUntil(() => done) > 0);

        // 42 + 40: the label has followed the last piece.
        Assert.Equal("82", label.Value);
        Assert.Equal(82, SectionSettings.Coin);
        Assert.Empty(manager.listFlyObj);
    }
}

public class CarouselPrefabTests
{
    [Fact]
    public void The_carousel_prefab_places_the_selected_card_in_the_centre_and_its_neighbours_smaller()
    {
        var scene = new CanvasScene();
        var engine = scene.Engine;
        var root = engine.Instantiate(engine.Resources.LoadOrThrow("prefabs/rewards/carousel"), scene.Canvas.Transform);
        var view = root.GetComponent<ScrollView>()!;
        var selected = new List<int>();
        // Listening before the data arrives shows that UpdateData reports no selection by itself.
        view.onSelectionChanged.AddListener(selected.Add);

        view.UpdateData(Enumerable.Range(0, 9).Select(i => new ItemData(i)).ToList());
        view.SelectCell(4);
        // 22 frames are one more than the 0.35 s (21 frames) of the scroll.
        scene.Host.Frames(22);

        var cells = view.Cells.Where(c => c.GameObject.ActiveSelf).ToDictionary(c => c.Index);
        // Card 4 has two neighbours on each side, so the view is filled both ways.
        Assert.Equal(new[] { 2, 3, 4, 5, 6 }, cells.Keys.OrderBy(i => i));
        Assert.Equal(Vector2.Zero, cells[4].GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(new Vector2(-330, 0), cells[3].GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(new Vector2(0.75f), cells[5].Transform.LocalScale);
        Assert.Same(root.Transform.Find("Cells"), cells[4].Transform.Parent);
        Assert.Equal(new[] { 4 }, selected);
    }
}
