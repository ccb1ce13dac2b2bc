/*
 * Takes one release through its whole life in a single test: build, unpack, install, play,
 * uninstall, with each step working on what the step before left on disk, so their order matters.
 * Shell scripts go through Bash, which hands back the exit code with the text they printed, and
 * the asserts use that text as their failure message. The game itself is started by
 * WindowProcess.RunExecutable on a virtual display. The paths the test chooses lie under _dir,
 * which the constructor creates and Dispose removes.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Glimfold.Desktop.Tests.Window;
using Glimfold.Engine.Rendering;

namespace Glimfold.Desktop.Tests.Release;

/// <summary>
/// The release as a player gets it: tools/release/make-release.sh builds the folder and its archive, the archive
/// is unpacked far from the repository, install.sh registers it with a desktop of its own (a temporary
/// XDG_DATA_HOME), and the unpacked program starts from there and draws the game.
/// </summary>
public sealed class ReleaseTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glimfold-release-" + Guid.NewGuid().ToString("N"));

    public ReleaseTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind, so that cleanup trouble does not fail a
        // test whose checks passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries to the nearest ancestor that holds the solution file;
        // running out of parents ends the loop with null.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Glimfold.sln"))) return d.FullName;
        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    /// <summary>
    /// The script is one argument to bash -c, so bash parses it and the caller must quote paths
    /// inside it. The env pairs are laid over the inherited environment, replacing variables of the
    /// same name.
    /// </summary>
    private static (int Code, string Output) Bash(string script, string workingDirectory, params (string, string)[] env)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are read while the script runs: a child that fills an unread pipe would
        // block, and the wait below would run out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(8))) { p.Kill(true); throw new TimeoutException(script); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [XvfbFact]
    public void The_released_archive_installs_and_starts_the_game_from_anywhere()
    {
        var built = Path.Combine(_dir, "out");
        var make = Bash($"tools/release/make-release.sh '{built}'", RepositoryRoot());
        Assert.True(make.Code == 0, make.Output);

        // Only this platform's native libraries, and the content beside the program.
        var folder = Path.Combine(built, "glimfold");
        Assert.True(File.Exists(Path.Combine(folder, "content", "scenes", "main.json")));
        Assert.Empty(Directory.GetDirectories(folder, "runtimes"));
        // Other .dll files are allowed, as managed assemblies have that extension on Linux too;
        // SDL2.dll is the Windows native library.
        Assert.Empty(Directory.GetFiles(folder, "*.dylib").Concat(Directory.GetFiles(folder, "*.dll").Where(f => f.EndsWith("SDL2.dll", StringComparison.OrdinalIgnoreCase))));

        // Unpacked into a folder with a space in its name, far from the repository and the build.
        var place = Path.Combine(_dir, "Games and more");
        Directory.CreateDirectory(place);
        using (var archive = File.OpenRead(Path.Combine(built, "glimfold-linux-x64.tar.gz")))
        using (var gz = new GZipStream(archive, CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gz, place, overwriteFiles: false);
        // With the build output gone, an installed program that still reached back into it would
        // fail below.
        Directory.Delete(built, recursive: true);
        var installed = Path.Combine(place, "glimfold");

        var xdg = Path.Combine(_dir, "xdg");
        var install = Bash("./install.sh", installed, ("XDG_DATA_HOME", xdg));
        Assert.True(install.Code == 0, install.Output);
        var entry = File.ReadAllText(Path.Combine(xdg, "applications", "glimfold.desktop"));
        // The quotes belong to the expected text: unquoted, the spaces in "Games and more" would
        // split the command into several arguments.
        Assert.Contains($"Exec=\"{Path.Combine(installed, "Glimfold")}\"", entry);
        Assert.Contains("Icon=glimfold", entry);
        foreach (var size in new[] { 64, 128, 256, 512 })
            Assert.True(File.Exists(Path.Combine(xdg, "icons", "hicolor", $"{size}x{size}", "apps", "glimfold.png")), $"{size}px icon");

        var shot = Path.Combine(_dir, "first.png");
        var run = WindowProcess.RunExecutable(Path.Combine(installed, "Glimfold"), "--data-dir", Path.Combine(_dir, "data"),
            "--frames", "60", "--window", "270x480", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("0 exceptions", run.Output);
        var picture = PngEncoder.Decode(File.ReadAllBytes(shot)) ?? throw new Xunit.Sdk.XunitException("the screenshot is not a PNG");
        Assert.Equal((270, 480), (picture.Width, picture.Height));
        // A drawn game, not an empty window: many distinct colours.
        var colours = new HashSet<int>();
        // Steps 97 pixels of 4 bytes at a time: 270 x 480 is 129600 pixels, which gives 1337
        // samples. As 97 shares no factor with the width 270, the samples move across the columns.
        // Red, green and blue are packed into one int and alpha is ignored.
        for (var i = 0; i < picture.Rgba.Length; i += 4 * 97) colours.Add(picture.Rgba[i] << 16 | picture.Rgba[i + 1] << 8 | picture.Rgba[i + 2]);
        Assert.True(colours.Count > 50, $"{colours.Count} colours");

        var uninstall = Bash("./install.sh --uninstall", installed, ("XDG_DATA_HOME", xdg));
        Assert.True(uninstall.Code == 0, uninstall.Output);
        Assert.False(File.Exists(Path.Combine(xdg, "applications", "glimfold.desktop")));
    }
}
