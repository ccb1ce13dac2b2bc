/*
 * Checks how rigs are read from JSON and what happens when that fails. Parsing directly throws an
 * exception whose message leads with the file and then the place in it, whereas loading through
 * the engine logs the problem and returns null. Good rigs are shared between the figures that use
 * them, and a figure without a rig stays empty instead of failing.
 */
using Glimfold.Engine.Animation;
using Glimfold.Engine.Tests.Rendering;

namespace Glimfold.Engine.Tests.Animation;

public sealed class LoadingTests
{
    /// <summary>
    /// A fragment without its outer braces, so that a case can add slots or animations after it. It
    /// has to be a constant because attribute arguments are put together at compile time.
    /// </summary>
    private const string Bones = """ "bones": [ { "name": "root" }, { "name": "arm", "parent": "root" } ] """;

    [Theory]
    [InlineData("""{ "bones": [] }""", "bones: a rig needs at least one bone")]
    [InlineData("""{ "bones": [ { "name": "a", "parent": "b" }, { "name": "b" } ] }""", "bones[0].parent: unknown bone 'b'")]
    [InlineData("""{ "bones": [ { "name": "a", "rotaton": 3 } ] }""", "bones[0]: unknown key \"rotaton\"")]
    [InlineData("""{ "bones": [ { "name": "a", "x": "1" } ] }""", "bones[0].x: must be a number")]
    [InlineData("{" + Bones + """, "slots": [ { "name": "s", "bone": "leg" } ] }""", "slots[0].bone: unknown bone 'leg'")]
    [InlineData("{" + Bones + """, "slots": [ { "name": "s", "bone": "arm", "attachment": "x" } ] }""", "slots[0].attachment: no skin has attachment 'x'")]
    [InlineData("{" + Bones + """, "animations": { "a": { "bones": { "arm": { "rotate": [ { "time": 1 }, { "time": 0.5 } ] } } } } }""",
        "animations.a.bones.arm.rotate[1].time: keys must be in time order")]
    [InlineData("{" + Bones + """, "animations": { "a": { "bones": { "arm": { "rotate": [ { "time": 0, "curve": [2, 0, 1, 1] } ] } } } } }""",
        "animations.a.bones.arm.rotate[0].curve: the control points' x values must lie in 0..1")]
    [InlineData("{" + Bones + """, "animations": { "a": { "bones": { "leg": { } } } } }""", "animations.a.bones.leg: unknown bone 'leg'")]
    [InlineData("{ \"bones\": [", "not valid JSON")]
    public void Invalid_rigs_name_the_file_and_the_place(string json, string expected)
    {
        // The rig's name and its path are passed separately; the message must open with the path,
        // which is what leads a rig's author to the file.
        var e = Assert.Throws<SkeletonFormatException>(() => SkeletonJson.Parse(json, "bad", "skeletons/bad.json"));
        Assert.StartsWith("skeletons/bad.json: ", e.Message);
        // A substring is enough here, since the JSON reader's own details may follow, as with the
        // text that breaks off after "[".
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_rig_is_loaded_once_and_shared_and_a_broken_one_logs_once()
    {
        using var f = new AnimationFixture();
        f.Write("skeletons/broken.json", """{ "bones": 3 }""");
        // Opened before the first load so that the messages of the loads below are captured.
        using var log = new LogCapture();
        var a = f.Arm();
        var b = f.Arm();
        // The parsed rig is one shared object, while each figure has its own skeleton, so posing
        // or tinting one leaves the other alone.
        Assert.Same(a.Skeleton.Data, b.Skeleton.Data);
        Assert.NotSame(a.Skeleton, b.Skeleton);

        Assert.Null(f.Engine.Skeletons.Load("broken"));
        // The second request gives null again but adds no log line, as the count below shows;
        // otherwise a broken rig used by many figures would flood the log.
        Assert.Null(f.Engine.Skeletons.Load("broken"));
        Assert.Null(f.Engine.Skeletons.Load("missing"));
        Assert.Single(log.Mentioning("Skeleton 'broken' is invalid: skeletons/broken.json: bones: must be a list"));
        Assert.Single(log.Mentioning("Skeleton 'missing' could not be read"));
    }

    [Fact]
    public void A_skeleton_with_a_missing_rig_draws_nothing_and_plays_nothing()
    {
        using var f = new AnimationFixture();
        var go = f.Engine.CreateObject("ghost");
        var s = go.AddComponent<SkeletonAnimation>();
        // Naming an animation as well makes playback try to start on a figure that has no rig; the
        // frames must run without throwing and leave no current entry.
        s.SkeletonName = "nobody";
        s.AnimationName = "idle";
        f.Frames(2);
        Assert.Null(s.AnimationState.Current);
        Assert.Empty(f.Engine.Rendering.BuildFrame().Passes[0].Commands.Vertices.ToArray());
    }
}
