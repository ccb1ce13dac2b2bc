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

        Assert.Equal("82", label.Value);
        Assert.Equal(82, SectionSettings.Coin);
        Assert.Empty(manager.listFlyObj);
    }
}
