using System.Text;
using Glimfold.Desktop.Window;
using Glimfold.Engine.Storage;
using Xunit.Abstractions;

namespace Glimfold.Desktop.Tests.Window;

/// <summary>
/// The real game under Xvfb, driven by real key presses through xdotool: level 1 won with the keys alone, Escape's
/// pause and its way to the level list, F11 to fullscreen and back, and the window's size and place kept between
/// runs. Each key is held for 0.2 s so a frame sees it; waits are generous, as the machine may be loaded. Pictures
/// stay in keys-screens beside the tests.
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

    /// <summary>A driver for <see cref="WindowProcess.RunDriven"/>: waits until the game's log (in
    /// <paramref name="data"/>) says <paramref name="ready"/>, gives the window the keyboard, runs
    /// <paramref name="keys"/>, then closes the game as a window manager would (SIGTERM). Waiting on the log, not on
    /// the clock, keeps a loaded machine's slow start from eating the first keys.</summary>
    private static string Driver(string data, string keys, string ready = "Keys: Play in front", double after = 3)
    {
        var s = new StringBuilder();
        s.AppendLine($"log='{Path.Combine(data, "logs", "glimfold.log")}'");
        s.AppendLine("waitlog() { for i in $(seq 300); do grep -qF \"$1\" \"$log\" 2>/dev/null && return 0; sleep 0.3; done; }");
        s.AppendLine($"waitlog '{ready}'");
        s.AppendLine("sleep 1.5");
        s.AppendLine("xdotool windowfocus --sync $wid 2>/dev/null || true");
        s.AppendLine("sleep 0.5");
        s.AppendLine(keys);
        s.AppendLine($"sleep {after}");
        s.AppendLine("kill -TERM $pid");
        return s.ToString();
    }

    private static string WaitLog(string text) => $"waitlog '{text}'";

    private static string Tap(string key) => $"xdotool keydown {key}; sleep 0.2; xdotool keyup {key}; sleep 0.4";

    private static string Hold(string key, double seconds) => $"xdotool keydown {key}; sleep {seconds}; xdotool keyup {key}";

    private WindowProcess.Result Play(string driver, string data, string? shot = null, params string[] more)
    {
        var args = new List<string> { "--data-dir", data };
        if (shot is not null) args.AddRange(["--screenshot", Path.Combine(Screens, shot)]);
        args.AddRange(more);
        var result = WindowProcess.RunDriven(driver, [.. args]);
        _output.WriteLine(result.Output);
        Assert.Equal(0, result.ExitCode);
        Assert.Contains(" 0 exceptions", result.Output);
        return result;
    }

    [XdotoolFact]
    public void Level_1_is_won_with_the_keyboard_alone()
    {
        var data = Path.Combine(_dir, "data");
        // A first start is level 1 in play; the keys' finger starts on the hand. The troublemaker stands about 5.7
        // units up and 0.9 left of it: at 0.45 screen heights a second that is ~1.27 s up and ~0.2 s left.
        var keys = string.Join('\n',
            "xdotool keydown space; sleep 0.3",
            Hold("Up", 1.27),
            Hold("Left", 0.2),
            "sleep 0.6; xdotool keyup space");
        Play(Driver(data, keys, after: 5), data, "keyboard-win-540x960.png", "--window", "540x960");
        using var prefs = PreferenceStore.OpenInDirectory(data);
        Assert.Equal(2, prefs.GetInt("LastLevelKey", 1)); // the first win of level 1 unlocked level 2
    }

    [XdotoolFact]
    public void Escape_in_play_pauses_and_the_pause_level_list_button_leaves_the_level()
    {
        var data = Path.Combine(_dir, "data");
        // Tab walks the pause in reading order: resume, restart, then the level list (left of the settings).
        var keys = string.Join('\n', Tap("Escape"), WaitLog("Keys: Pause in front"), Tap("Tab"), Tap("Tab"), Tap("Tab"),
            Tap("Return"), WaitLog("Keys: LevelSelect in front"));
        var result = Play(Driver(data, keys, after: 2), data, "keyboard-pause-to-list-540x960.png", "--window", "540x960");
        var pause = result.Output.IndexOf("Keys: Pause in front", StringComparison.Ordinal);
        Assert.True(pause >= 0, "Escape did not open the pause");
        Assert.True(result.Output.IndexOf("Keys: LevelSelect in front", pause, StringComparison.Ordinal) > pause,
            "the pause's level list button did not leave the level");
    }

    [XdotoolFact]
    public void F11_fills_the_screen_and_gives_the_window_back()
    {
        var data = Path.Combine(_dir, "data");
        var keys = string.Join('\n', Tap("F11"), WaitLog("Window: fullscreen"), "sleep 1", Tap("F11"), WaitLog("Window: windowed"));
        var result = Play(Driver(data, keys, after: 1), data, null, "--window", "540x960");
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
        var first = string.Join('\n',
            "xdotool windowsize $wid 100 100; sleep 1.5; xdotool getwindowgeometry $wid",
            "xdotool windowsize $wid 450 800; sleep 1", "xdotool windowmove $wid 120 60; sleep 1.5");
        var before = Play(Driver(data, first, after: 1), data, null, "--window", "500x880");
        Assert.Contains($"Geometry: {WindowPlacement.MinimumWidth}x{WindowPlacement.MinimumHeight}", before.Output);

        var again = Play(Driver(data, "xdotool getwindowgeometry $wid", ready: "Keys: Home in front", after: 1), data);
        Assert.Contains("Window: restored 450x800 at 120,60", again.Output);
        Assert.Contains("Geometry: 450x800", again.Output);
    }
}
