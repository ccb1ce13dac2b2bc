/*
 * Checks that component fields written in a template reach a skeleton figure and its child
 * particle system, and that instantiating a live object copies its present state. The constructor
 * writes one template into the fixture's content folder; both tests instantiate it and step a few
 * frames before looking, since playback and the burst need the engine to run.
 */
using Glimfold.Engine.Animation;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Particles;

namespace Glimfold.Engine.Tests.Animation;

/// <summary>Skeletons and particle systems are set up from templates and survive live copies (the level's inert copy).</summary>
public sealed class TemplateTests : IDisposable
{
    private readonly AnimationFixture _f = new();

    /// <summary>
    /// The test framework creates a new instance for each test, so each gets its own folder and
    /// template. An emission rate of 0 leaves the burst of 5 as the sole source of particles, and
    /// lifetimes of 1 to 2 s keep them alive throughout the tests, which makes the count exact.
    /// </summary>
    public TemplateTests() => _f.Write("prefabs/target.json", """
    {
      "name": "target",
      "components": [
        { "type": "SkeletonAnimation", "fields": {
            "SkeletonName": "arm", "AnimationName": "spin", "Loop": false, "SkinName": "gold",
            "TimeScale": 2, "SortingOrder": 7, "Color": "#FF000080" } }
      ],
      "children": [
        { "name": "fx", "components": [ { "type": "ParticleSystem", "fields": {
            "RandomSeed": 3, "EmissionRate": 0, "Shape": "Box", "ShapeBox": [2, 1],
            "StartLifetime": { "Min": 1, "Max": 2 }, "Bursts": [ { "Time": 0, "Count": 5 } ],
            "ColorOverLifetime": [ { "Time": 0, "Color": "#FFFFFF" }, { "Time": 1, "Color": "#FFFFFF00" } ] } } ] }
      ]
    }
    """);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Template_fields_configure_the_figure_and_its_effect()
    {
        var go = _f.Engine.Instantiate(_f.Engine.Resources.Load("prefabs/target")!);
        _f.Frames(15);
        var s = go.GetComponent<SkeletonAnimation>()!;
        Assert.Equal("spin", s.AnimationState.Current?.AnimationName);
        Assert.False(s.AnimationState.Current!.Loop);
        Assert.Equal(45f, s.Skeleton.Pose.Rotation[s.Skeleton.FindBone("arm")], 3); // 0.25 s at double speed
        Assert.Equal("gold", s.Skeleton.Skin.Name);
        Assert.Equal(7, s.SortingOrder);
        // The last two hex digits are alpha: 80 is 128, so 128 / 255, or about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), s.Skeleton.Color);

        var ps = go.GetComponentInChildren<ParticleSystem>()!;
        Assert.Equal(ParticleShape.Box, ps.Shape);
        // At 0.25 s the burst at time 0 has fired, and its particles are well below the shortest
        // lifetime of 1 s.
        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(2, ps.ColorOverLifetime.Count);
    }

    [Fact]
    public void A_live_copy_keeps_the_rig_the_tint_and_the_settings()
    {
        var original = _f.Engine.Instantiate(_f.Engine.Resources.Load("prefabs/target")!);
        _f.Frames(2);
        // Differs from the template's alpha of 128 / 255, so the check on the copy can tell live
        // state from a fresh load of the template.
        original.GetComponent<SkeletonAnimation>()!.Skeleton.Color = Color.White with { A = 0.25f };

        var copy = _f.Engine.Instantiate(original);
        _f.Frames(1);
        var s = copy.GetComponent<SkeletonAnimation>()!;
        // The rig itself is shared between original and copy, as it is between separately created
        // figures.
        Assert.Same(original.GetComponent<SkeletonAnimation>()!.Skeleton.Data, s.Skeleton.Data);
        Assert.Equal(0.25f, s.Skeleton.Color.A);
        Assert.Equal("spin", s.AnimationState.Current?.AnimationName);
        var ps = copy.GetComponentInChildren<ParticleSystem>()!;
        // The burst list must be a separate object; with a shared one, a change to the copy's
        // bursts would alter the original as well.
        Assert.NotSame(original.GetComponentInChildren<ParticleSystem>()!.Bursts, ps.Bursts);
        // Five and not ten: the copy must not carry over the original's living particles and fire
        // its own burst on top.
        Assert.Equal(5, ps.ParticleCount);
    }
}
