using System.Globalization;
using System.Text;
using Glimfold.Desktop.Tests.Window;
using Glimfold.Engine.Storage;
using Xunit.Abstractions;

namespace Glimfold.Desktop.Tests.Workshop;

/// <summary>
/// The level workshop in the real window under Xvfb, with the real mouse through xdotool: a level built from the
/// palette (a wall, then a troublemaker above it), a stroke recorded round the wall, the check green, the level
/// saved as solvable, and played to a win with the HUD, progress untouched. The driver follows the game's log, not
/// the clock; a held drag registers through relative moves. Pictures stay in workshop-screens beside the tests.
/// </summary>
public sealed class WorkshopWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glimfold-workshop-" + Guid.NewGuid().ToString("N"));
    private static readonly string Screens = Path.Combine(AppContext.BaseDirectory, "workshop-screens");

    public WorkshopWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
        Directory.CreateDirectory(Screens);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // The 540 x 960 window: the workshop's view shows the level's 10 units in 569 pixels centred at (270, 362); the
    // game's own view, 96 pixels a unit centred at (270, 480).
    private const string Helpers = """
        shot() { eval $(xdotool getwindowgeometry --shell $wid); ffmpeg -loglevel error -y -f x11grab -video_size ${WIDTH}x${HEIGHT} -i $DISPLAY+$X,$Y -frames:v 1 "$1" 2>/dev/null || true; }
        # A frame must see the button down where it went down, and every step of the way: on a loaded machine
        # frames come slowly, so the steps leave them time.
        press() { xdotool mousemove --window $wid $1 $2; sleep 0.4; xdotool mousedown 1; sleep 0.5; }
        release() { sleep 0.5; xdotool mouseup 1; sleep 0.5; }
        click() { press $1 $2; release; }
        key() { xdotool keydown $1; sleep 0.2; xdotool keyup $1; sleep 0.4; }
        # a held drag from where the button went down through "x y" points, in relative steps
        way() { local cx=$1 cy=$2; shift 2; for p in "$@"; do set -- $p; for k in 1 2 3 4; do local nx=$(( cx + ($1-cx)*k/4 )) ny=$(( cy + ($2-cy)*k/4 )); xdotool mousemove_relative -- $((nx-cx)) $((ny-cy)); cx=$nx; cy=$ny; sleep 0.1; done; done; }
        drag() { press $1 $2; way "$@"; release; }
        """;

    [XdotoolFact]
    public void A_level_built_with_the_mouse_is_recorded_checked_green_saved_and_played_to_a_win()
    {
        var data = Path.Combine(_dir, "data");
        var log = Path.Combine(data, "logs", "glimfold.log");
        var shots = (string name) => Path.Combine(Screens, name);
        var driver = new StringBuilder();
        driver.AppendLine(WindowProcess.LogWaits(log));
        driver.AppendLine(Helpers);
        driver.AppendLine(CultureInfo.InvariantCulture, $$"""
            waitfor 'Workshop in front' 120; sleep 2
            drag 293 842 "260 700" "227 434"
            waitfor 'placed Long wall' 20
            click 201 790
            waitfor 'palette at Targets' 20
            drag 374 842 "320 600" "270 306"
            waitfor 'placed Troublemaker' 20
            click 70 923
            waitfor 'recording a stroke' 20; sleep 0.5
            drag 270 556 "300 530" "340 505" "384 493" "384 434" "384 374" "327 328" "276 306" "270 306"
            waitfor 'recorded a stroke' 30; sleep 0.5
            shot '{{shots("recorded.png")}}'
            click 203 923
            waitfor 'Workshop: check' 240; sleep 0.5
            shot '{{shots("checked.png")}}'
            key Escape
            click 469 923; sleep 0.8
            key Return
            waitfor 'Workshop: saved' 20; sleep 0.5
            key Escape
            click 336 923
            waitfor 'in play' 30; sleep 1.5
            drag 270 807 "300 780" "360 740" "462 701" "462 600" "462 499" "366 422" "280 384" "270 384"
            waitfor 'was won' 30; sleep 3
            shot '{{shots("won.png")}}'
            kill -TERM $pid
            """);
        // The check runs in a child process of its own: on a loaded machine the session takes minutes.
        var result = WindowProcess.RunDrivenFor(TimeSpan.FromMinutes(8), [], driver.ToString(), "--data-dir", data, "--window", "540x960", "--editor");
        var text = File.Exists(log) ? File.ReadAllText(log) : "";
        _output.WriteLine(result.Output);
        _output.WriteLine(text);

        Assert.Contains("Workshop: placed Long wall at -0.75, -1.25", text);
        Assert.Contains("Workshop: placed Troublemaker at 0, 1", text);
        Assert.Contains("Workshop: recorded a stroke", text);
        Assert.Contains("Workshop: check green", text);
        Assert.Contains("Workshop: saved 'My level' (solvable)", text);
        Assert.Contains("Workshop: the custom level 'My level' was won", text);
        Assert.True(File.Exists(Path.Combine(data, "levels", "My level.json")), "the level was not saved");
        // A level of one's own never moves the game's progress.
        using var prefs = PreferenceStore.OpenInDirectory(data);
        Assert.True(prefs.GetInt("LastLevelKey", 1) <= 1, "the custom win unlocked a level");
        Assert.Equal(0, prefs.GetInt("CoinKey", 0));
    }

    [XdotoolFact]
    public void A_click_let_go_at_once_still_presses_a_button()
    {
        // xdotool's click sends the press and the release together, as a touchpad's tap does: a poll of the mouse
        // once a frame never sees the button down.
        var data = Path.Combine(_dir, "data");
        var log = Path.Combine(data, "logs", "glimfold.log");
        var driver = WindowProcess.LogWaits(log) + "\n" + """
            waitfor 'Workshop in front' 120; sleep 2
            xdotool mousemove --window $wid 201 790 click 1
            waitfor 'palette at Targets' 20
            kill -TERM $pid
            """;
        var result = WindowProcess.RunDrivenFor(TimeSpan.FromMinutes(3), [], driver, "--data-dir", data, "--window", "540x960", "--editor");
        var text = File.Exists(log) ? File.ReadAllText(log) : "";
        _output.WriteLine(result.Output);
        Assert.Contains("Workshop: palette at Targets", text);
    }
}
