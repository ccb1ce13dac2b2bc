/*
 * Loads each kit scene through the engine and steps it, so content that fails to load or gives no
 * root objects is caught, then compares a bar's angle and a wall's position 120 frames apart.
 */
namespace Glimfold.Game.Tests.LevelObjects;

/// <summary>The kit's look-at scenes load, and the moving one moves.</summary>
public class KitScenesTests
{
    [Theory]
    [InlineData("kit_traps")]
    [InlineData("kit_moving")]
    public void A_kit_scene_loads(string scene)
    {
        var host = new GameTestHost();
        Assert.NotNull(host.Engine.Resources.LoadOrThrow("scenes/" + scene));
        Assert.NotEmpty(host.Engine.LoadScene(scene));
        host.Frames(10);
    }

    [Fact]
    public void In_the_moving_kit_scene_the_bars_turn_and_the_walls_slide()
    {
        var host = new GameTestHost();
        var roots = host.Engine.LoadScene("kit_moving");
        var kit = roots.Single(r => r.Name == "Kit").Transform;
        var bar = kit.Find("Spinner/Bar")!;
        var slider = kit.Find("Slider/Wall")!;
        // Two frames run first, so the start values come from a scene already in motion.
        host.Frames(2);
        var angle = bar.Rotation;
        var at = slider.Position;
        host.Frames(120);
        Assert.NotEqual(angle, bar.Rotation);
        Assert.NotEqual(at, slider.Position);
    }
}
