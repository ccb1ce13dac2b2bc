/*
 * Tests TargetEffect by its effects on a small level: what a hit, a trap or simply being shown
 * does to the target and the objects around it. Build parses the level from JSON with the caller's
 * fields spliced into the target, instantiates it and runs one frame. The tests then trigger the
 * target and look objects up by name through Child and Gone. Timings count from that first frame,
 * which is already spent when Build returns.
 */
using System.Numerics;
using Glimfold.Engine.Animation;
using Glimfold.Engine.Scene;

namespace Glimfold.Game.Tests.LevelObjects;

/// <summary>Each kind of target's main rule, the scripted changes of a hit, and a trap reaching a target.</summary>
public class TargetTests
{
    /// <summary>A level root with one target (and its helpers) built from the JSON of the target's fields.</summary>
    private static (GameTestHost Host, GameObject Root, TargetEffect Target) Build(string fields, bool capture = false, bool active = true)
    {
        // The fields text goes into the JSON as it stands, so it must be a valid list of members.
        // Object references are given as names, such as Gone or Pos1, and have to match objects in
        // this template.
        var host = new GameTestHost();
        var template = host.Engine.Resources.Parse($$"""
            { "name": "level",
              "components": [ { "type": "LevelContent", "fields": { "isCaptureLevel": {{(capture ? "true" : "false")}} } } ],
              "children": [
                { "name": "Other", "components": [ { "type": "SkeletonAnimation", "fields": { "SkeletonName": "troublemaker", "AnimationName": "idle" } } ] },
                { "name": "Gone" }, { "name": "Shown", "active": false },
                { "name": "Pos1", "transform": { "position": [2, 0] } },
                { "name": "Pos2", "transform": { "position": [-2, 0] } },
                { "name": "RunTo", "transform": { "position": [0, 3], "scale": 2 } },
                { "name": "Spinner" },
                { "name": "Trap", "tag": "Player", "transform": { "position": [9, 9] },
                  "components": [ { "type": "Rigidbody", "fields": { "BodyType": "Kinematic" } },
                                  { "type": "BoxCollider", "fields": { "Size": [0.5, 0.5] } } ],
                  "children": [ { "name": "Face", "active": false }, { "name": "Calm" } ] },
                { "name": "target", "active": {{(active ? "true" : "false")}},
                  "components": [
                    { "type": "SkeletonAnimation", "fields": { "SkeletonName": "troublemaker", "AnimationName": "idle", "SortingOrder": 7 } },
                    { "type": "BoxCollider", "fields": { "Size": [1, 1], "IsTrigger": true } },
                    { "type": "TargetEffect", "fields": { {{fields}} } } ],
                  "children": [ { "name": "Landing" }, { "name": "S1" }, { "name": "S2" } ] }
              ] }
            """, "target-fixture")!;
        var root = host.Engine.Instantiate(template, null);
        // An active target gets its set-up in this frame; one built inactive waits until the test
        // activates it.
        host.Frames(1);
        return (host, root, root.Transform.Find("target")!.GameObject.GetComponent<TargetEffect>()!);
    }

    private static GameObject Child(GameObject root, string name) => root.Transform.Find(name)!.GameObject;

    /// <summary>
    /// Asks the hierarchy and not a kept reference, because a destroyed object is no longer found
    /// under the root.
    /// </summary>
    private static bool Gone(GameObject root, string name) => root.Transform.Find(name) is null;

    /// <summary>
    /// nv and nameAnim pair up by index. Other is listed twice, first with cry and then with an
    /// empty name, so finding cry afterwards shows that the empty entry did not undo it.
    /// </summary>
    private const string Lists = "\"obj_Delete\": [\"Gone\"], \"obj_Show\": [\"Shown\"], \"nv\": [\"Other\", \"Other\"], \"nameAnim\": [\"cry\", \"\"]";

    [Fact]
    public void A_default_target_vanishes_at_once_and_loses_its_signs_0_3_s_after_a_hit_and_fires_its_lists()
    {
        var (host, root, t) = Build($"\"model_Target\": \"DEFAULT\", {Lists}");
        // None of these values is in the fields; the target takes them from its surroundings. The
        // 7 is its skeleton's sorting order, and the signs are the children after Landing.
        Assert.Same(root.GetComponent<LevelContent>(), t.Lvme);
        Assert.Equal(7, t.nb_OderLayer);
        Assert.Equal("S1", t.stt_Me!.Name);
        Assert.Equal("S2", t.stt_Me2!.Name);

        t.HitMe();
        Assert.True(Child(root, "Shown").ActiveSelf);
        Assert.Equal("cry", Child(root, "Other").GetComponent<SkeletonAnimation>()!.AnimationState.Current!.Animation.Name);
        // Showing and animating happen within the hit itself, but the deleted object leaves the
        // hierarchy only once a frame has run.
        host.Frames(1);
        Assert.True(Gone(root, "Gone"));
        Assert.Equal(1f, t.ske_Me!.Alpha);
        // The picture is still opaque after one frame and gone by the fourth. The signs last 0.3
        // s, or 18 frames, so they are on at frame 4 and off at 19.
        host.Frames(3);
        Assert.Equal(0f, t.ske_Me.Alpha);
        Assert.True(t.stt_Me.ActiveSelf);
        host.Frames(15);
        Assert.False(t.stt_Me.ActiveSelf || t.stt_Me2.ActiveSelf);
        Assert.True(t.GameObject.ActiveSelf); // only the picture and the signs go
    }

    [Fact]
    public void An_empty_animation_name_leaves_its_skeleton_alone()
    {
        var (_, root, t) = Build("\"model_Target\": \"SHOWHIDEOBJ\", \"checkShowHide\": true, \"nv\": [\"Other\"], \"nameAnim\": [\"\"]");
        t.HitMe();
        Assert.Equal("idle", Child(root, "Other").GetComponent<SkeletonAnimation>()!.AnimationState.Current!.Animation.Name);
    }

    [Fact]
    public void A_patrol_heads_for_pos1_first_turns_mirrored_at_each_end_and_stops_when_hit()
    {
        var (host, _, t) = Build("\"model_Target\": \"DEFAULTMOVE\", \"speed_Move\": 6, \"pos1\": \"Pos1\", \"pos2\": \"Pos2\", \"trapMove\": \"target\"");
        Assert.Equal("Pos1", t.target!.GameObject.Name);
        host.Frames(19); // with the set-up frame, 2 units at 6 units a second: there, turned
        Assert.Equal(2f, t.Transform.Position.X, 3);
        Assert.Equal("Pos2", t.target!.GameObject.Name);
        Assert.Equal(-1f, t.Transform.LocalScale.X);
        // Forty frames at 0.1 units each cover the 4 units from 2 to -2.
        host.Frames(40);
        Assert.Equal(-2f, t.Transform.Position.X, 3);
        Assert.Equal("Pos1", t.target!.GameObject.Name);
        Assert.Equal(1f, t.Transform.LocalScale.X);

        t.HitMe();
        var stopped = t.Transform.Position;
        // Twenty more frames would move a running patrol 2 units, so an unchanged position is
        // clear proof that it stopped.
        host.Frames(20);
        Assert.Equal(stopped, t.Transform.Position);
        Assert.False(t.contacMove);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // the screenshot copy: no run, but the scale still tweens
    public void A_runner_runs_when_enabled_and_switches_itself_off_and_a_hit_changes_nothing(bool capture, bool runs)
    {
        // For a runner speed_Move acts as a duration: the 3 units are done within 33 frames, about
        // 0.55 s, where 0.5 units a second would cover less than 0.3. It is built inactive so that
        // the run starts at SetActive.
        var (host, root, t) = Build("\"model_Target\": \"ACTIVEMOVE\", \"speed_Move\": 0.5, \"pos_TargetMove\": \"RunTo\", \"CheckScaleMove\": true, " + Lists,
            capture, active: false);
        t.GameObject.SetActive(true);
        host.Frames(1);
        Assert.True(Gone(root, "Gone"));
        t.HitMe();
        host.Frames(1);
        // The deletion came with enabling, while the hit would have shown this object; it stays
        // hidden because a runner ignores hits.
        Assert.False(Child(root, "Shown").ActiveSelf);
        host.Frames(31);
        Assert.Equal(2f, t.Transform.LocalScale.X, 3);
        Assert.Equal(runs, !t.GameObject.ActiveSelf);
        Assert.Equal(runs ? 3f : 0f, t.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_switch_fires_as_soon_as_it_is_shown_unless_told_not_to(bool checkShowHide, bool fires)
    {
        // No hit is made here, so whatever is shown was fired by the switch appearing.
        var (_, root, _) = Build($"\"model_Target\": \"SHOWHIDEOBJ\", \"checkShowHide\": {(checkShowHide ? "true" : "false")}, {Lists}");
        Assert.Equal(fires, Child(root, "Shown").ActiveSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_icegun_marks_the_stroke_lost_unless_it_is_the_true_one_and_never_vanishes(bool trueOne, bool lost)
    {
        var (host, root, t) = Build($"\"model_Target\": \"ICEGUN\", \"targetIceTrue\": {(trueOne ? "true" : "false")}, {Lists}");
        var hand = root.AddComponent<DragHand>();
        // The hand has to be assigned before the hit, since its GameOver flag is where the loss is
        // recorded.
        t.handLvMe = hand;
        t.HitMe();
        host.Frames(30);
        Assert.Equal(lost, hand.GameOver);
        Assert.True(Child(root, "Shown").ActiveSelf);
        // Thirty frames are ample: a default target is already transparent by the fourth.
        Assert.Equal(1f, t.GetComponent<SkeletonAnimation>()!.Alpha);
    }

    [Fact]
    public void A_trap_entering_the_target_shows_its_other_face_and_fires_the_lists_without_vanishing()
    {
        var (host, root, t) = Build($"\"model_Target\": \"DEFAULT\", {Lists}");
        var trap = Child(root, "Trap");
        // The trap waits at (9, 9), clear of the target, and is moved onto it here; the following
        // frames let physics report the entry.
        trap.Transform.Position = Vector2.Zero;
        host.Frames(3);
        Assert.True(Child(trap, "Face").ActiveSelf);
        Assert.False(Child(trap, "Calm").ActiveSelf);
        Assert.True(Gone(root, "Gone"));
        Assert.True(Child(root, "Shown").ActiveSelf);
        Assert.Equal(1f, t.ske_Me!.Alpha);
        // A trap fires the delete and show lists but not the animations, unlike a hit, which would
        // have set cry.
        Assert.Equal("idle", Child(root, "Other").GetComponent<SkeletonAnimation>()!.AnimationState.Current!.Animation.Name);
    }

    [Fact]
    public void A_spinner_turns_at_its_rate_all_the_time()
    {
        var (host, root, _) = Build("\"model_Target\": \"DEFAULT\", \"trapRotate\": \"Spinner\", \"dir_Rotate\": -90");
        var before = Child(root, "Spinner").Transform.Rotation;
        host.Frames(30);
        // At -90 degrees a second, 30 frames, or 0.5 s, turn it by -45. The starting angle is read
        // after the set-up frame, so that frame's turn does not count.
        Assert.Equal(before - 45f, Child(root, "Spinner").Transform.Rotation, 2);
    }
}
