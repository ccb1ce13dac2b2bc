using System.Numerics;
using Glimfold.Engine.Input;
using Glimfold.Engine.Platform;

namespace Glimfold.Engine.Tests.Platform;

public class ScriptedInputTests
{
    [Fact]
    public void Parses_events_skipping_blank_lines_and_comments()
    {
        var r = ScriptedInput.Parse("# a drag\n\n0 down 0.5 0.25\r\n  0.5   MOVE 1 0  \n0.5 move 0 1\n# end\n1.25 up 0.1 0.9\n");
        Assert.True(r.Succeeded, r.Error);
        Assert.Equal(new[]
        {
            new ScriptedPointerEvent(0, PointerEventKind.Down, 0.5f, 0.25f),
            new ScriptedPointerEvent(0.5, PointerEventKind.Move, 1f, 0f),
            new ScriptedPointerEvent(0.5, PointerEventKind.Move, 0f, 1f),
            new ScriptedPointerEvent(1.25, PointerEventKind.Up, 0.1f, 0.9f),
        }, r.Script!.Events);
        Assert.Equal(1.25, r.Script.EndTime);
    }

    [Theory]
    [InlineData("0 down 0.5", 1, "3 fields instead of 4")]
    [InlineData("# ok\n0 down 0.5 0.5 extra", 2, "5 fields instead of 4")]
    [InlineData("\n\nsoon down 0.5 0.5", 3, "bad time 'soon'")]
    [InlineData("-1 down 0.5 0.5", 1, "bad time '-1'")]
    [InlineData("0 tap 0.5 0.5", 1, "unknown event 'tap'")]
    [InlineData("0 down 1.5 0.5", 1, "X '1.5' is not a fraction")]
    [InlineData("0 down 0.5 -0.1", 1, "Y '-0.1' is not a fraction")]
    [InlineData("0 down 0,5 0.5", 1, "X '0,5' is not a fraction")]
    [InlineData("1 down 0.5 0.5\n0.5 up 0.5 0.5", 2, "time 0.5 is earlier than the line before")]
    public void A_bad_line_is_refused_naming_the_file_and_line_number(string text, int line, string why)
    {
        var r = ScriptedInput.Parse(text, "drag.txt");
        Assert.False(r.Succeeded);
        Assert.StartsWith($"drag.txt:{line}: {why}", r.Error);
    }

    [Fact]
    public void A_missing_file_is_an_error_naming_it()
    {
        var path = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "none.txt");
        var r = ScriptedInput.Load(path);
        Assert.False(r.Succeeded);
        Assert.StartsWith(path + ": cannot read", r.Error);
    }

    [Fact]
    public void Only_a_finite_file_that_answers_is_read_as_a_script()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A device that never ends: refused at the cap, not read until memory runs out.
        var zero = ScriptedInput.Load("/dev/zero");
        Assert.Contains("larger than 16 MB", zero.Error);

        // A FIFO with no writer: refused after the read time-out instead of waiting for ever.
        var fifo = Path.Combine(Path.GetTempPath(), "glimfold-fifo-" + Guid.NewGuid().ToString("N"));
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        try
        {
            var r = ScriptedInput.Load(fifo);
            Assert.Contains("could not be read within", r.Error);
        }
        finally { File.Delete(fifo); }

        // A directory, and a script with a byte-order mark, which is read.
        Assert.StartsWith(Path.GetTempPath() + ": cannot read", ScriptedInput.Load(Path.GetTempPath()).Error);
        var bom = Path.Combine(Path.GetTempPath(), "glimfold-bom-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(bom, "0 down 0.5 0.5\n", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        try { Assert.True(ScriptedInput.Load(bom).Succeeded); }
        finally { File.Delete(bom); }
    }

    [Fact]
    public void Events_reach_the_pointer_in_the_first_frame_at_their_time_in_pixels_from_the_bottom_left()
    {
        var engine = new Engine();
        engine.Screen.SetSize(200, 400);
        var script = ScriptedInput.Parse("0 down 0.25 0.25\n0.5 move 1 0\n0.5 up 1 0").Script!;
        var pressedAt = new List<(long Frame, Vector2 Position)>();
        var releasedAt = new List<(long Frame, Vector2 Position)>();
        const float dt = 0.1f;
        for (var i = 0; i < 10; i++)
        {
            script.DeliverDue(engine.Time.TimeAsDouble + dt, engine.Input, engine.Screen);
            engine.Frame(dt);
            if (engine.Input.IsPressedThisFrame) pressedAt.Add((engine.Time.FrameCount, engine.Input.Position));
            if (engine.Input.IsReleasedThisFrame) releasedAt.Add((engine.Time.FrameCount, engine.Input.Position));
        }
        Assert.Equal([(1L, new Vector2(50, 300))], pressedAt);
        // 5 x 0.1 s accumulates to 0.5 within float error: the event at 0.5 s belongs to frame 5.
        Assert.Equal([(5L, new Vector2(200, 400))], releasedAt);
        Assert.Equal(0, script.Remaining);
    }
}
