/*
 * Loads real rigs and effect templates from the repository's content folder in a headless engine,
 * so a broken or missing asset fails here rather than in the game. For a rig, the sprites its
 * skins can show are gathered from the setup pose and the attachment timelines and then looked up
 * one by one. For an effect, the template is instantiated and run for a moment, and the living
 * particles are counted. In both tests a log line that mentions the asset is a failure too.
 */
using Glimfold.Engine.Animation;
using Glimfold.Engine.Particles;
using Glimfold.Engine.Tests.Rendering;

namespace Glimfold.Engine.Tests.Animation;

/// <summary>The rigs and effect templates in the repository's content folder load cleanly and do what they promise.</summary>
public sealed class ShippedContentTests
{
    private static Engine NewEngine() => new(new EngineOptions { ContentRoot = EngineOptions.DefaultContentRoot(), Headless = true });

    [Theory]
    [InlineData("troublemaker", new[] { "idle", "hit", "die", "cheer", "cry" })]
    [InlineData("pointer", new[] { "click", "release" })]
    public void Rigs_load_with_their_animations_and_every_part_exists(string rig, string[] animations)
    {
        // Capturing starts before the engine is created, so messages from loading are not missed.
        using var log = new LogCapture();
        var engine = NewEngine();
        var data = engine.Skeletons.Load(rig);
        Assert.NotNull(data);
        // A missing animation gives null, and null > 0 is false, so this one check catches both an
        // absent clip and one of zero length.
        foreach (var name in animations) Assert.True(data.FindAnimation(name)?.Duration > 0, $"{rig} lacks '{name}'");
        var sprites = data.Skins.SelectMany(s => data.Slots.SelectMany(slot => AttachmentNames(data, s, slot.Index)))
            .Select(a => a.Sprite).Distinct();
        // A sprite that cannot be found loads as a placeholder instead of null, so the flag has to
        // be tested. The name is passed along to show which picture is missing.
        Assert.All(sprites, s => Assert.False(engine.Rendering.Sprites.Load(s).IsPlaceholder, s));
        Assert.Empty(log.Mentioning(rig));
    }

    /// <summary>
    /// Collects the attachment names first and then resolves them in the given skin. A name the
    /// skin does not have is skipped, not reported, because a skin need not define the attachments
    /// that another one, such as "default", supplies.
    /// </summary>
    private static IEnumerable<AttachmentData> AttachmentNames(SkeletonData data, SkinData skin, int slot)
    {
        // Every name the rig can show on the slot: the setup one and those its animations switch to.
        var names = new HashSet<string?> { data.Slots[slot].Attachment };
        // A timeline's target is a slot index here; the attachment timelines of other slots are
        // filtered out. Names can include null, which stands for an empty slot.
        foreach (var a in data.Animations)
            foreach (var t in a.Timelines.OfType<AttachmentTimeline>().Where(t => t.Target == slot))
                names.UnionWith(t.Names);
        foreach (var n in names)
            if (n is not null && skin.Find(slot, n) is { } found) yield return found;
    }

    [Theory]
    [InlineData("prefabs/fx/confetti", 100)]
    [InlineData("prefabs/fx/sparkles", 1)]
    [InlineData("prefabs/fx/explosion", 16)]
    [InlineData("prefabs/fx/dust", 10)]
    public void Effect_templates_instantiate_and_emit(string path, int atLeast)
    {
        using var log = new LogCapture();
        var engine = NewEngine();
        var template = engine.Resources.Load(path);
        Assert.NotNull(template);
        var root = engine.Instantiate(template);
        for (var i = 0; i < 24; i++) engine.Frame(1f / 60f); // 0.4 s
        var systems = root.GetComponentsInChildren<ParticleSystem>();
        Assert.NotEmpty(systems);
        Assert.All(systems, s => Assert.Equal("Effects", s.SortingLayerName));
        // The minimum applies to the effect as a whole, summed over its systems, and counts
        // particles alive at 0.4 s, so ones that have already died do not help.
        Assert.True(systems.Sum(s => s.ParticleCount) >= atLeast, $"{path}: {systems.Sum(s => s.ParticleCount)} particles");
        // The last part of the path, such as "confetti", is what a log line about this template
        // would mention.
        Assert.Empty(log.Mentioning(path.Split('/')[^1]));
    }
}
