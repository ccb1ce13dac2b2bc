/*
 * Plays levels through the engine's key input and checks that a pause freezes everything in them.
 * SteerTowards holds arrow keys until the key-driven finger reaches a point, which lets one test
 * win a level along its hint path. RunWithPause and Positions take a snapshot of a level's
 * transforms, so runs with and without a pause can be compared value by value. The game's
 * controllers are reached through static instances, which point at the level started last, so each
 * run must finish reading its own state before the next one starts.
 */
using System.Numerics;
using Glimfold.Engine.Input;
using Glimfold.Engine.Scene;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold.Game.Tests.Controls;

/// <summary>A level played with the keys alone, and the pause that holds a level still.</summary>
public class KeyPlayTests
{
    private const float Dt = LevelPlay.Dt;

    /// <summary>Holds the arrow keys that point from the keys' finger towards <paramref name="target"/> (screen
    /// pixels) for one frame; true once the finger is within a step of it.</summary>
    private static bool SteerTowards(GameEngine engine, KeyPointer keys, Vector2 target, HashSet<Key> held)
    {
        var d = target - keys.Position;
        // Unless the finger is near, some arrow is held: at 12 pixels or more, one axis is off by
        // at least 12 / 1.414 = 8.5, beyond the 6 pixel dead zone. An offset of (40, -3) holds
        // Right alone, and being near releases all four.
        var near = d.Length() < 12f;
        void Hold(Key k, bool on)
        {
            // Add and Remove return true only when the set changes, so the engine gets one KeyDown
            // when an arrow is first needed and one KeyUp when it no longer is, however many
            // frames it is held.
            if (on && held.Add(k)) engine.Input.KeyDown(k);
            else if (!on && held.Remove(k)) engine.Input.KeyUp(k);
        }
        Hold(Key.Right, !near && d.X > 6f);
        Hold(Key.Left, !near && d.X < -6f);
        Hold(Key.Up, !near && d.Y > 6f);
        Hold(Key.Down, !near && d.Y < -6f);
        engine.Frame(Dt);
        // Judged before this frame's movement, so on true the arrows were already released when
        // the frame ran.
        return near;
    }

    [Fact]
    public void Level_1_is_won_with_the_keys_alone()
    {
        var play = LevelPlay.Start(1);
        var engine = play.Engine;
        var keys = engine.Scene.FindObjectOfType<KeyPointer>()!;
        var cam = engine.MainCamera!;
        // The keys' finger starts on the hand of the new level.
        Assert.Equal(cam.WorldToScreenPoint(play.HandPosition).X, keys.Position.X, 1);

        // Shared by all points of the path, so an arrow needed for two points in a row stays down
        // between them.
        var held = new HashSet<Key>();
        // Space is the finger's press and stays down along the whole path; letting go earlier
        // would end the drag before the last point.
        engine.Input.KeyDown(Key.Space);
        engine.Frame(Dt);
        engine.Frame(Dt);
        Assert.True(keys.IsDown);
        Assert.True(keys.cursor!.GameObject.ActiveSelf);
        foreach (var point in play.HintPath())
        {
            var target = cam.WorldToScreenPoint(point);
            // The work is done in the loop's condition. A point not reached within 600 frames is
            // given up and the next one tried, so a finger that gets stuck fails at the outcome
            // check rather than hanging.
            for (var i = 0; i < 600 && !SteerTowards(engine, keys, target, held); i++) { }
        }
        // Releases whatever is still down if the last point ran out of frames. The set itself is
        // left unchanged, as it is being enumerated.
        foreach (var k in held) engine.Input.KeyUp(k);
        for (var i = 0; i < LevelPlay.HoldFrames; i++) engine.Frame(Dt);
        engine.Input.KeyUp(Key.Space);
        for (var i = 0; i < 600 && !play.Decided; i++) engine.Frame(Dt);
        Assert.Equal(LevelOutcome.Win, play.Outcome);
    }

    /// <summary>The world position and rotation of every object under <paramref name="root"/>, depth first.</summary>
    private static List<Vector2> Positions(GameObject root)
    {
        var all = new List<Vector2>();
        void Walk(Transform t)
        {
            all.Add(t.Position);
            // The rotation is wrapped in a vector so that one list holds both: every transform
            // adds two entries, and equal lists mean equal positions and angles in the same order.
            all.Add(new Vector2(t.Rotation, 0));
            foreach (var c in t.Children) Walk(c);
        }
        Walk(root.Transform);
        return all;
    }

    /// <summary>Every transform of the level and the world clock after <paramref name="frames"/> running frames, with a
    /// pause of <paramref name="pausedFrames"/> in the middle.</summary>
    private static (List<Vector2> Positions, double World, bool Decided) RunWithPause(int level, int frames, int pausedFrames)
    {
        var play = LevelPlay.Start(level);
        var engine = play.Engine;
        var controls = KeyControls.instance!;
        // Halves that always add up to the full count: 240 gives 120 and 120, and 5 gives 2 and 3.
        // The paused frames come on top, so runs with and without a pause have the same number of
        // running frames.
        for (var i = 0; i < frames / 2; i++) engine.Frame(Dt);
        if (pausedFrames > 0)
        {
            Assert.True(controls.Pause());
            for (var i = 0; i < pausedFrames; i++) engine.Frame(Dt);
            controls.pauseOverlay!.OnClickResume();
        }
        for (var i = 0; i < frames - frames / 2; i++) engine.Frame(Dt);
        var root = GameController.instance!.currentLevelPrefab!;
        var positions = Positions(root);
        return (positions, engine.Time.WorldTimeAsDouble, play.Decided);
    }

    [Theory]
    [InlineData(13)] // a trap that moves to and fro
    [InlineData(30)] // a countdown on the level's own canvas
    public void A_pause_holds_the_level_still_and_resuming_continues_exactly_where_it_stopped(int level)
    {
        var straight = RunWithPause(level, 240, 0);
        // Guards the test itself: if nothing moved in 240 frames, the comparison with the paused
        // run would pass without proving anything. Zero frames give the level's starting state.
        Assert.NotEqual(RunWithPause(level, 0, 0).Positions, straight.Positions); // the level does move meanwhile
        var paused = RunWithPause(level, 240, 300);
        // The world clock may differ by rounding, but the transforms must match exactly, so a
        // pause may not add or drop even a part of a step.
        Assert.Equal(straight.World, paused.World, 9);
        Assert.Equal(straight.Decided, paused.Decided);
        Assert.Equal(straight.Positions, paused.Positions);
    }

    [Fact]
    public void While_paused_nothing_of_the_level_moves_and_the_countdown_keeps_its_time()
    {
        var play = LevelPlay.Start(30);
        var engine = play.Engine;
        var countdown = play.Level.GetComponentInChildren<ReserveTime>()!;
        // One second of play first, so the pause catches the countdown already under way. The time
        // left and the positions are read only after the pause has begun.
        for (var i = 0; i < 60; i++) engine.Frame(Dt);
        Assert.True(KeyControls.instance!.Pause());
        var left = countdown.time;
        var before = Positions(play.Level.GameObject);
        for (var i = 0; i < 1200; i++) engine.Frame(Dt); // 20 s, twice the countdown
        Assert.Equal(left, countdown.time);
        Assert.False(play.Decided);
        Assert.Equal(before, Positions(play.Level.GameObject));
    }

    [Fact]
    public void Losing_the_focus_pauses_the_level_and_mutes_and_regaining_it_unmutes_with_the_pause_left_up()
    {
        var play = LevelPlay.Start(4);
        var engine = play.Engine;
        // A volume other than 1, so that unmuting has to bring back the earlier value and not just
        // full volume.
        engine.Audio.MasterVolume = 0.8f;
        engine.SetApplicationPaused(true);
        var pause = KeyControls.instance!.pauseOverlay!;
        Assert.True(pause.IsOpen);
        Assert.Equal(0f, engine.Time.WorldTimeScale);
        Assert.Equal(0f, engine.Audio.MasterVolume);
        engine.SetApplicationPaused(false);
        Assert.Equal(0.8f, engine.Audio.MasterVolume);
        Assert.True(pause.IsOpen);
        // One more frame with the focus back, to make sure the overlay is not closed by the next
        // update either.
        engine.Frame(Dt);
        Assert.True(pause.IsOpen);
    }

    [Fact]
    public void R_restarts_the_level_and_P_pauses_and_resumes()
    {
        var play = LevelPlay.Start(4);
        var engine = play.Engine;
        var first = GameController.instance!.currentLevelPrefab;
        engine.Input.KeyDown(Key.P);
        engine.Frame(Dt);
        engine.Input.KeyUp(Key.P);
        Assert.True(KeyControls.instance!.pauseOverlay!.IsOpen);
        // P is released and pressed again with no frame in between, and the second press must
        // still count as a new one that closes the overlay.
        engine.Input.KeyDown(Key.P);
        engine.Frame(Dt);
        engine.Input.KeyUp(Key.P);
        Assert.False(KeyControls.instance!.pauseOverlay!.IsOpen);
        engine.Input.KeyDown(Key.R);
        engine.Frame(Dt);
        engine.Input.KeyUp(Key.R);
        // Gives the restart time to finish before the level object is compared with the first one;
        // it has to be a new object, with the game back in play.
        for (var i = 0; i < 90; i++) engine.Frame(Dt);
        Assert.NotSame(first, GameController.instance!.currentLevelPrefab);
        Assert.Equal(UIController.State.Play, UIController.instance!.currentState);
    }

    /// <summary>
    /// On a diagonal each axis gets 0.7071 of the speed, which makes the length of the step the
    /// full speed again. In the last case the stick points down while Right is held, and the
    /// expected y is 0: a held key shuts the stick out rather than adding to it.
    /// </summary>
    public static readonly TheoryData<string, bool, bool, bool, bool, float, float, bool, float, float> Steps = new()
    {
        // name, left, right, up, down, stick x, stick y, shift, expected x, expected y (screen heights a second)
        { "right", false, true, false, false, 0, 0, false, KeyPointer.Speed, 0 },
        { "up with shift", false, false, true, false, 0, 0, true, 0, KeyPointer.Speed * KeyPointer.ShiftFactor },
        { "diagonal keeps the speed", true, false, false, true, 0, 0, false, -KeyPointer.Speed * 0.70710677f, -KeyPointer.Speed * 0.70710677f },
        { "opposite keys cancel", true, true, false, false, 0, 0, false, 0, 0 },
        { "half a stick is half the speed", false, false, false, false, 0.5f, 0, false, KeyPointer.Speed * 0.5f, 0 },
        { "keys win over the stick", false, true, false, false, 0, -1, false, KeyPointer.Speed, 0 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_finger_moves_at_a_steady_speed(string name, bool left, bool right, bool up, bool down, float sx, float sy,
        bool shift, float ex, float ey)
    {
        _ = name;
        // With a height of 1000 pixels and a step of 1 s, a speed in screen heights a second
        // becomes pixels by multiplying by 1000, as the two checks do.
        var step = KeyPointer.StepFor(left, right, up, down, new Vector2(sx, sy), shift, 1000f, 1f);
        Assert.Equal(ex * 1000f, step.X, 2);
        Assert.Equal(ey * 1000f, step.Y, 2);
    }
}
