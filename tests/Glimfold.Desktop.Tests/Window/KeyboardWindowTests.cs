using System.Globalization;
using System.Text;
using Glimfold.Desktop.Window;
using Glimfold.Engine.Storage;
using Xunit.Abstractions;

namespace Glimfold.Desktop.Tests.Window;

/// <summary>
/// The real game under Xvfb, driven by real key presses through xdotool: level 1 won with the keys alone, Escape's
/// pause and its way to the level list, F11 to fullscreen and back, and the window's size and place kept between
/// runs. Each key is held for 0.2 s so a frame sees it; the drivers wait on the game's log and the window, with
/// generous limits, as the machine may be loaded. Pictures stay in keys-screens beside the tests.
/// </summary>
public sealed class KeyboardWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glimfold-keys-" + Guid.NewGuid().ToString("N"));
    private static readonly string Screens = Path.Combine(AppContext.BaseDirectory, "keys-screens");

    public KeyboardWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
        Directory.CreateDirectory(Screens);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The line the game logs once a level is in play and the keys drive it.</summary>
    private const string LevelInPlay = "Keys: Play in front";

    /// <summary>
    /// A driver for <see cref="WindowProcess.RunDriven"/> that follows the game's log (<paramref name="log"/>), not
    /// the clock: once <paramref name="ready"/> is logged (and a moment more for the screen to settle) it gives the
    /// window the keyboard, runs <paramref name="keys"/> (which may wait on the log too), waits for
    /// <paramref name="done"/> when given, then closes the game as a window manager would (SIGTERM).
    /// </summary>
    private static string Driver(string log, string keys, string ready = LevelInPlay, string? done = null,
        double doneSeconds = 60, double after = 1)
    {
        var s = new StringBuilder();
        s.AppendLine(WindowProcess.LogWaits(log));
        s.AppendLine(CultureInfo.InvariantCulture, $"waitfor '{ready}' 120; sleep 2");
        s.AppendLine("xdotool windowfocus --sync $wid 2>/dev/null || true");
        s.AppendLine("sleep 0.5");
        s.AppendLine(keys);
        if (done is not null) s.AppendLine(CultureInfo.InvariantCulture, $"waitfor '{done}' {doneSeconds.ToString(CultureInfo.InvariantCulture)}");
        s.AppendLine(CultureInfo.InvariantCulture, $"sleep {after.ToString(CultureInfo.InvariantCulture)}");
        s.AppendLine("kill -TERM $pid");
        return s.ToString();
    }

    private static string Tap(string key) => $"xdotool keydown {key}; sleep 0.2; xdotool keyup {key}; sleep 0.4";

    private static string Hold(string key, double seconds) => $"xdotool keydown {key}; sleep {seconds}; xdotool keyup {key}";

    /// <summary>Runs the game driven by <paramref name="driver"/> (given this run's own log file) and checks it ended well.</summary>
    private WindowProcess.Result Play(Func<string, string> driver, string data, string? shot = null, params string[] more)
    {
        var log = Path.Combine(_dir, "game-" + Guid.NewGuid().ToString("N") + ".log");
        var args = new List<string> { "--data-dir", data, "--log", log };
        if (shot is not null) args.AddRange(["--screenshot", Path.Combine(Screens, shot)]);
        args.AddRange(more);
        var result = WindowProcess.RunDriven(driver(log), [.. args]);
        _output.WriteLine(result.Output);
        Assert.Equal(0, result.ExitCode);
        Assert.Contains(" 0 exceptions", result.Output);
        return result;
    }

    [XdotoolFact]
    public void Level_1_is_won_with_the_keyboard_alone()
    {
        // A first start is level 1 in play; the keys' finger starts on the hand. The troublemaker stands about 5.7
        // units up and 0.9 left of it: at 0.45 screen heights a second that is ~1.27 s up and ~0.2 s left.
        var keys = string.Join('\n',
            "xdotool keydown space; sleep 0.3",
            Hold("Up", 1.27),
            Hold("Left", 0.2),
            "sleep 0.6; xdotool keyup space");
        // The stroke itself is timed by the wall clock: on a loaded machine a late key-up can stop the finger short,
        // so a run that did not win gets one more try on a fresh start before the test fails.
        var lastLevel = 0;
        for (var attempt = 1; attempt <= 2 && lastLevel != 2; attempt++)
        {
            var data = Path.Combine(_dir, "data-" + attempt);
            Play(log => Driver(log, keys, done: "Complete ", doneSeconds: 20, after: 3), data, "keyboard-win-540x960.png",
                "--window", "540x960");
            using var prefs = PreferenceStore.OpenInDirectory(data);
            lastLevel = prefs.GetInt("LastLevelKey", 1);
        }
        Assert.Equal(2, lastLevel); // the first win of level 1 unlocked level 2
    }

    [XdotoolFact]
    public void Escape_in_play_pauses_and_the_pause_level_list_button_leaves_the_level()
    {
        var data = Path.Combine(_dir, "data");
        // Tab walks the pause in reading order: resume, restart, then the level list (left of the settings).
        var keys = string.Join('\n', Tap("Escape"), "waitfor 'Keys: Pause in front' 30", Tap("Tab"), Tap("Tab"), Tap("Tab"),
            Tap("Return"));
        var result = Play(log => Driver(log, keys, done: "Keys: LevelSelect in front", after: 1), data,
            "keyboard-pause-to-list-540x960.png", "--window", "540x960");
        var pause = result.Output.IndexOf("Keys: Pause in front", StringComparison.Ordinal);
        Assert.True(pause >= 0, "Escape did not open the pause");
        Assert.True(result.Output.IndexOf("Keys: LevelSelect in front", pause, StringComparison.Ordinal) > pause,
            "the pause's level list button did not leave the level");
    }

    [XdotoolFact]
    public void F11_fills_the_screen_and_gives_the_window_back()
    {
        var data = Path.Combine(_dir, "data");
        var keys = string.Join('\n', "windowed=$(count 'Window: windowed')",
            Tap("F11"), "waitfor 'Window: fullscreen' 30; sleep 1", "xdotool getwindowgeometry $wid",
            Tap("F11"), "waitcount 'Window: windowed' $((windowed + 1)) 30; sleep 1", "xdotool getwindowgeometry $wid");
        var result = Play(log => Driver(log, keys, after: 1.5), data, null, "--window", "540x960");
        // The virtual display is 1600 x 2000 (WindowProcess.XvfbScreen).
        var full = result.Output.IndexOf("Window: fullscreen 1600x2000", StringComparison.Ordinal);
        Assert.True(full >= 0, "F11 did not fill the screen");
        Assert.True(result.Output.IndexOf("Window: windowed 540x960", full, StringComparison.Ordinal) > full,
            "F11 again did not give the 540 x 960 window back");
        using var prefs = PreferenceStore.OpenInDirectory(data);
        Assert.Equal(0, prefs.GetInt(WindowPlacement.FullscreenKey, -1));
    }

    [XdotoolFact]
    public void The_window_size_and_place_survive_a_restart_and_a_tiny_window_keeps_a_usable_size()
    {
        var data = Path.Combine(_dir, "data");
        // The window manager's part happens in the X server: the driver waits until the window shows each change.
        var minimum = $"Geometry: {WindowPlacement.MinimumWidth}x{WindowPlacement.MinimumHeight}";
        var first = string.Join('\n',
            $"xdotool windowsize $wid 100 100; waitgeometry '{minimum}' 30; sleep 0.5; xdotool getwindowgeometry $wid",
            "xdotool windowsize $wid 450 800; waitgeometry 'Geometry: 450x800' 30; sleep 1",
            "xdotool windowmove $wid 120 60; waitgeometry 'Position: 120,60' 30; sleep 1.5");
        var before = Play(log => Driver(log, first, after: 1), data, null, "--window", "500x880");
        Assert.Contains(minimum, before.Output);

        var again = Play(log => Driver(log, "xdotool getwindowgeometry $wid", ready: "Keys: ", after: 1), data);
        Assert.Contains("Window: restored 450x800 at 120,60", again.Output);
        Assert.Contains("Geometry: 450x800", again.Output);
    }
}
