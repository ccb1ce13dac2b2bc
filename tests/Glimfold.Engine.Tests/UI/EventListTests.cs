/*
 * Checks that an EventList calls its bound methods and its code listeners, and keeps going when
 * one of them cannot run. Each test binds to a ClickCounter on a fresh UIFixture engine, invokes
 * the list, then reads the counter's public fields to see what arrived. The class sits in the
 * "Log" collection because one test captures the static Log, and xUnit does not run tests of one
 * collection in parallel.
 */
using System.Numerics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.UI;

namespace Glimfold.Engine.Tests.UI;

[Collection("Log")]
public class EventListTests
{
    /// <summary>
    /// Two rounds of Clicked (+1) and Hidden (+100) give 2 * 101 = 202. The total also shows that a
    /// target keeps receiving calls while its object is inactive, since SetActive ran at the end of
    /// the first round.
    /// </summary>
    [Fact]
    public void Bound_methods_are_found_by_name_with_fixed_arguments()
    {
        var f = new UIFixture();
        var c = f.Engine.CreateObject("target").AddComponent<ClickCounter>();
        var list = new EventList();
        list.Bind(c, nameof(ClickCounter.Clicked));
        list.Bind(c, "Hidden"); // non-public handlers bind too
        list.Entries.Add(new EventListEntry { Target = c, MethodName = nameof(ClickCounter.TakeInt), Argument = EventArgumentKind.Int, IntArgument = 7 });
        list.Entries.Add(new EventListEntry { Target = c, MethodName = nameof(ClickCounter.TakeString), Argument = EventArgumentKind.String, StringArgument = "hi" });
        list.Entries.Add(new EventListEntry { Target = c, MethodName = nameof(ClickCounter.TakeBool), Argument = EventArgumentKind.Bool, BoolArgument = true });
        // BoolArgument is left at its default of false, so this entry switches the object off.
        list.Entries.Add(new EventListEntry { Target = c.GameObject, MethodName = "SetActive", Argument = EventArgumentKind.Bool });

        list.Invoke();
        list.Invoke();

        Assert.Equal(202, c.Clicks);
        Assert.Equal((7, "hi", true), (c.LastInt, c.LastString, c.LastBool));
        Assert.False(c.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_missing_method_logs_one_line_and_the_rest_still_run()
    {
        var sink = new MemoryLogSink();
        var logCapture = Log.Capture(sink);
        try
        {
            var f = new UIFixture();
            var c = f.Engine.CreateObject("target").AddComponent<ClickCounter>();
            var list = new EventList();
            list.Bind(c, "NoSuchMethod");
            list.Bind(c, nameof(ClickCounter.Throw));
            list.Bind(c, nameof(ClickCounter.Clicked));
            var ran = 0;
            list.AddListener(() => ran++);

            // The second call separates what is reported once (the missing method) from what is
            // reported per call (the exception).
            list.Invoke();
            list.Invoke();

            Assert.Equal(2, c.Clicks);
            Assert.Equal(2, ran);
            Assert.Single(sink.Messages, m => m.Contains("NoSuchMethod"));
            Assert.Equal(2, f.Engine.ExceptionCount); // the throwing handler, reported each time
        }
        finally { logCapture.Dispose(); }
    }

    [Fact]
    public void Destroyed_targets_are_skipped_and_listeners_can_be_removed()
    {
        var f = new UIFixture();
        var c = f.Engine.CreateObject("target").AddComponent<ClickCounter>();
        var list = new EventList();
        list.Bind(c, nameof(ClickCounter.Clicked));
        var ran = 0;
        // A named local function can be handed to RemoveListener again; a second lambda with the
        // same body would be a different delegate.
        void Listener() => ran++;
        list.AddListener(Listener);
        list.Invoke();
        list.RemoveListener(Listener);
        f.Engine.DestroyImmediate(c.GameObject);
        list.Invoke();
        Assert.Equal((1, 1), (c.Clicks, ran));
    }

    [Fact]
    public void Valued_lists_pass_the_value_to_methods_that_take_it()
    {
        var f = new UIFixture();
        var c = f.Engine.CreateObject("target").AddComponent<ClickCounter>();
        var list = new EventList<Vector2>();
        list.Bind(c, nameof(ClickCounter.TakeVector));
        list.Bind(c, nameof(ClickCounter.Clicked));
        // Starting at null tells a listener that never ran from one that heard a zero vector.
        Vector2? heard = null;
        list.AddListener(v => heard = v);

        list.Invoke(new Vector2(0.25f, 0.75f));

        Assert.Equal(new Vector2(0.25f, 0.75f), c.LastVector);
        Assert.Equal(new Vector2(0.25f, 0.75f), heard);
        Assert.Equal(1, c.Clicks);
    }
}
