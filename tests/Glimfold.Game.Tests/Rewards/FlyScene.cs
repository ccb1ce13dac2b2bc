using System.Numerics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;

namespace Glimfold.Game.Tests.Rewards;

/// <summary>
/// A camera, the manager with an inactive icon template, a container and the counter's icon at (2, 4); every
/// balance change is recorded with the frame it happened in.
/// </summary>
internal sealed class FlyScene
{
    public FlyScene()
    {
        Host = new GameTestHost();
        var engine = Host.Engine;
        var camera = engine.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();

        var template = engine.CreateObject("CoinFly");
        template.AddComponent<ObjFly>();
        template.SetActive(false);

        Container = engine.CreateObject("FlyContainer").Transform;
        Counter = engine.CreateObject("CoinIcon").Transform;
        Counter.Position = new Vector2(2, 4);

        Manager = engine.CreateObject("FlyViewManager").AddComponent<FlyViewManager>();
        Manager.coinObj = template.GetComponent<ObjFly>();
        Manager.flyParentContainer = Container;
        Manager.targetTrans = Counter;

        EventDispacher<int>.AddListener(EventName.On_Coin_Changed, c => Changes.Add((engine.Time.FrameCount, c)));
    }

    public GameTestHost Host { get; }
    public FlyViewManager Manager { get; }
    public Transform Container { get; }
    public Transform Counter { get; }

    /// <summary>(frame, new balance) of every "On_Coin_Changed".</summary>
    public List<(long Frame, int Coin)> Changes { get; } = new();

    public int IconsInFlight => Container.Children.Count(c => c.GameObject.ActiveInHierarchy && !c.GameObject.IsDestroying);
}
