/*
 * Drives an InputManager through a simulated pointer and checks the events it raises, the points
 * and times it stores and the objects it finds under a touch. Each test builds its own Fixture,
 * sets the pointer, then steps Host.Frames so the manager can react. How many frames lie between
 * two pointer calls is part of the test, because swipe speed, hold time and event counts all
 * depend on it. Event checks read the shared Events log, where order matters.
 */
using System.Numerics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;

namespace Glimfold.Game.Tests.Gameplay;

public class InputManagerTests
{
    /// <summary>
    /// Carries no data; it only gives GetTouchObject a kind to search for that plain boxes lack.
    /// </summary>
    private sealed class Marker : Component { }

    /// <summary>
    /// The template test refers to this type and to Pressed by name inside its JSON, so renaming
    /// either one means changing that text too.
    /// </summary>
    public sealed class PressCounter : Component
    {
        public int Presses;
        public void Pressed() => Presses++;
    }

    /// <summary>A 1080 x 1920 screen, the main camera at the origin (half-height 5) and an input manager whose events are logged by name.</summary>
    private sealed class Fixture
    {
        public readonly GameTestHost Host = new();
        public readonly InputManager Input;
        public readonly List<string> Events = new();

        public Fixture()
        {
            // Rethrows what the engine reports, with the place it happened, so an error inside a
            // component shows up as a test failure.
            Host.Engine.ExceptionRaised += (e, where) => throw new Xunit.Sdk.XunitException($"{where}: {e}");
            var cam = Host.Engine.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            Input = Host.Engine.CreateObject("Input").AddComponent<InputManager>();
            Input.OnMouseDown.AddListener(() => Events.Add("Down"));
            // Logged as "Held" because this event comes again in each frame the pointer stays
            // down, not once on entering something.
            Input.OnMouseEnter.AddListener(() => Events.Add("Held"));
            Input.OnMouseUp.AddListener(() => Events.Add("Up"));
            Input.OnSwipeLeft.AddListener(() => Events.Add("Left"));
            Input.OnSwipeRight.AddListener(() => Events.Add("Right"));
            // The swipe names carry a prefix so that an upward swipe cannot be mistaken for the
            // "Up" of a release.
            Input.OnSwipeUp.AddListener(() => Events.Add("SwipeUp"));
            Input.OnSwipeDown.AddListener(() => Events.Add("SwipeDown"));
            // The listeners are already attached here, so a stray event in this first frame would
            // end up in Events and break the exact lists below.
            Host.Frames(1);
        }

        public Engine.Input.PointerInput Pointer => Host.Engine.Input;

        public List<string> Swipes() => Events.Where(e => e is "Left" or "Right" or "SwipeUp" or "SwipeDown").ToList();

        /// <summary>World point of a screen pixel: 1920 pixels are 10 units, the screen centre is the origin.</summary>
        public static Vector3 World(float x, float y) => new((x - 540) / 192f, (y - 960) / 192f, 0);
    }

    [Fact]
    public void Press_hold_and_release_raise_their_events_and_keep_the_points()
    {
        var f = new Fixture();
        f.Pointer.PointerDown(540, 960);
        f.Host.Frames(1);
        Assert.Equal(["Down"], f.Events);
        Assert.Equal(Vector3.Zero, f.Input.initialWorldFingerDown);
        Assert.Equal(new Vector3(540, 960, 0), f.Input.fingerDown);
        Assert.Equal(new Vector2(540, 960), f.Input.fingerUp);

        // 732 is 540 + 192, one world unit right of the centre. So large a jump also counts as a
        // swipe, which is why the check on Events keeps only "Down" and "Held".
        f.Pointer.PointerMove(732, 960);
        f.Host.Frames(2); // held in both frames, still or not
        Assert.Equal(["Down", "Held", "Held"], f.Events.Where(e => e is "Down" or "Held"));
        AssertNear(Fixture.World(732, 960), f.Input.runtimeWorldFingerDown);
        Assert.Equal(Vector3.Zero, f.Input.initialWorldFingerDown);
        // The down time stays at the press while the up time follows the held frames, so two
        // frames later they differ by 2/60 s, about 0.0333.
        Assert.Equal(TimeSpan.FromSeconds(2 / 60.0).TotalSeconds, (f.Input.fingerUpTime - f.Input.fingerDownTime).TotalSeconds, 4);

        f.Pointer.PointerUp(732, 960);
        // The second frame would expose a release that is raised twice or a hold that goes on
        // after it.
        f.Host.Frames(2);
        Assert.Equal("Up", f.Events[^1]);
        Assert.Single(f.Events, "Up");
        // This point lies at WorldPointDepth, unlike the stored finger points, whose z is 0.
        AssertNear(new Vector3(Fixture.World(732, 960).X, 0, InputManager.WorldPointDepth), f.Input.MousePosToWorld());
    }

    [Fact]
    public void A_press_and_a_release_in_the_same_frame_raise_only_the_press()
    {
        var f = new Fixture();
        f.Pointer.PointerDown(100, 100);
        f.Pointer.PointerUp(100, 100);
        // Both pointer calls fall before one frame. The extra frames show that the release is not
        // delivered late either.
        f.Host.Frames(3);

        Assert.Equal(["Down"], f.Events);
    }

    /// <summary>
    /// Each axis is compared with the threshold on its own, so a diagonal move can raise two
    /// swipes, the horizontal one first: (15, -15) gives "Right,SwipeDown".
    /// </summary>
    [Theory]
    [InlineData(11f, 0f, "Right")]
    [InlineData(-11f, 0f, "Left")]
    [InlineData(0f, 11f, "SwipeUp")]
    [InlineData(0f, -11f, "SwipeDown")]
    [InlineData(15f, -15f, "Right,SwipeDown")]
    [InlineData(-20f, 30f, "Left,SwipeUp")]
    [InlineData(10f, -10f, "")] // exactly the threshold is not more than it
    [InlineData(4f, 3f, "")]
    public void A_move_of_more_than_the_threshold_in_one_frame_is_a_swipe(float dx, float dy, string expected)
    {
        var f = new Fixture();
        f.Pointer.PointerDown(500, 500);
        f.Host.Frames(1);
        f.Pointer.PointerMove(500 + dx, 500 + dy);
        f.Host.Frames(1);

        Assert.Equal(expected, string.Join(",", f.Swipes()));
    }

    [Fact]
    public void A_slow_drag_covering_a_long_way_raises_no_swipe()
    {
        var f = new Fixture();
        f.Pointer.PointerDown(500, 500);
        f.Host.Frames(1);
        // Each step is 8 pixels, below the threshold of 10, though the drag adds up to 80. Only
        // the move since the previous frame counts, not the distance from the press.
        for (var i = 1; i <= 10; i++)
        {
            f.Pointer.PointerMove(500 + 8 * i, 500);
            f.Host.Frames(1);
        }

        Assert.Empty(f.Swipes());
    }

    // Frames of 1/60 s: a flick 14 frames after the press is at 0.25 s, one after 20 frames at 0.35 s.
    [Theory]
    [InlineData(0, 3, 3)]   // a long fast drag swipes in every frame
    [InlineData(14, 1, 1)]
    [InlineData(20, 1, 0)]
    [InlineData(20, 4, 0)]
    public void Swipes_are_only_detected_within_the_time_threshold_of_the_press(int stillFrames, int flickFrames, int rightSwipes)
    {
        var f = new Fixture();
        f.Pointer.PointerDown(100, 500);
        // The first frame takes the press and the rest hold still, so with 14 still frames the
        // first flick is seen 15 frames after the press, 15/60 = 0.25 s.
        f.Host.Frames(1 + stillFrames);
        for (var i = 1; i <= flickFrames; i++)
        {
            f.Pointer.PointerMove(100 + 40 * i, 500);
            f.Host.Frames(1);
        }

        Assert.Equal(rightSwipes, f.Swipes().Count(e => e == "Right"));
        // The total must match as well, so a swipe in any other direction fails the test.
        Assert.Equal(rightSwipes, f.Swipes().Count);
    }

    [Fact]
    public void GetTouchObject_finds_the_first_reported_collider_carrying_the_kind()
    {
        var f = new Fixture();
        // Boxes are one unit wide: "Plain" spans x -0.5..0.5, "Left" -1..0, "Right" 1.5..2.5 and
        // "Hidden" -3.5..-2.5.
        var plain = Box(f, "Plain", new Vector2(0, 0), marker: false);
        var left = Box(f, "Left", new Vector2(-0.5f, 0), marker: true);
        var right = Box(f, "Right", new Vector2(2, 0), marker: true);
        var hidden = Box(f, "Hidden", new Vector2(-3, 0), marker: true);
        hidden.Layer = Layers.IgnoreRaycast;
        f.Host.Frames(1);

        // (0, 0) lies in "Plain" and "Left": the plain box is passed over.
        Assert.Same(left.GetComponent<Marker>(), f.Input.GetTouchObject<Marker>(new Vector3(0, 0, 0)));
        Assert.Same(plain.GetComponent<BoxCollider>(), f.Input.GetTouchObject<BoxCollider>(new Vector3(0.4f, 0, 0)));
        Assert.Null(f.Input.GetTouchObject<Marker>(new Vector3(0, 3, 0)));
        Assert.Null(f.Input.GetTouchObject<Marker>(new Vector3(-3, 0, 0)));

        // Both boxes carry the kind where they overlap: the first one the query reports wins.
        var point = new Vector2(-0.2f, 0);
        // "Left" now spans x -0.3..0.7, so x = -0.2 is inside both boxes. The expected winner is
        // read from a zero-length linecast rather than assumed.
        left.Transform.Position = new Vector2(0.2f, 0);
        plain.AddComponent<Marker>();
        var first = f.Host.Engine.Physics.LinecastAll(point, point)[0].Collider.GameObject;
        Assert.Same(first.GetComponent<Marker>(), f.Input.GetTouchObject<Marker>(new Vector3(point, 0)));

        // The press point and the latest held point are tested separately.
        f.Pointer.PointerDown(540 + 2 * 192, 960);
        f.Host.Frames(1);
        f.Pointer.PointerMove(540 + 0.2f * 192, 960);
        f.Host.Frames(1);
        Assert.Same(right.GetComponent<Marker>(), f.Input.GetTouchObject<Marker>(runtime: false));
        // Needed beside the next check, which a null result would also pass.
        Assert.NotNull(f.Input.GetTouchObject<Marker>(runtime: true));
        Assert.NotSame(right.GetComponent<Marker>(), f.Input.GetTouchObject<Marker>(runtime: true));
    }

    [Fact]
    public void Thresholds_and_handlers_are_set_from_a_template()
    {
        var f = new Fixture();
        var template = f.Host.Engine.Resources.Parse("""
            { "name": "Scroller", "components": [
                { "type": "PressCounter", "id": "counter" },
                { "type": "InputManager", "fields": { "swipeThreshold": 25, "timeThreshold": 0.5,
                    "OnMouseDown": { "entries": [ { "target": "#counter", "methodName": "Pressed" } ] } } } ] }
            """, "scroller");
        // The fixture's own manager is still in the scene, but only the instantiated one has the
        // counter as its handler.
        var go = f.Host.Engine.Instantiate(template!, null);
        var input = go.GetComponent<InputManager>()!;
        Assert.Equal(25f, input.swipeThreshold);
        Assert.Equal(0.5f, input.timeThreshold);

        f.Pointer.PointerDown(10, 10);
        f.Host.Frames(1);
        Assert.Equal(1, go.GetComponent<PressCounter>()!.Presses);
    }

    /// <summary>
    /// Allows for float rounding, since the world points come from divisions by 192.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static GameObject Box(Fixture f, string name, Vector2 position, bool marker)
    {
        var go = f.Host.Engine.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector2(1, 1);
        if (marker) go.AddComponent<Marker>();
        return go;
    }
}
