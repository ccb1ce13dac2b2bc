/*
 * Starts the program headless with different content settings and reads from its output which
 * folder it used. ContentWithoutLevel20 builds a folder where asking for level 20 must fail, and
 * the failure message contains the full path tried. RunHeadless sets the variable and arguments
 * for one child, so the test process's own environment stays unchanged.
 */
using System.Diagnostics;
using Glimfold.Engine.Platform;

namespace Glimfold.Desktop.Tests.Platform;

/// <summary>The program finds its content through --content-dir, then GLIMFOLD_CONTENT, then beside itself: run
/// headless (no display needed) on a content folder that lacks level 20, the log names the folder it looked in.</summary>
public class ContentFolderTests
{
    /// <summary>
    /// A null variable means unset in the child: an inherited value is removed first. The returned
    /// text is all of standard output followed by all of standard error, so the order between the
    /// two is lost.
    /// </summary>
    private static (int ExitCode, string Output) RunHeadless(string? variable, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "Glimfold.dll"), "--headless", "--frames", "5", "--verbose", .. args])
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("GLIMFOLD_CONTENT");
        if (variable is not null) psi.Environment["GLIMFOLD_CONTENT"] = variable;
        using var process = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read; otherwise a
        // child filling the unread pipe would block, and both sides would wait forever.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120))) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return (process.ExitCode, output + error.GetAwaiter().GetResult());
    }

    /// <summary>The shipped content with levels/ holding level 1 only.</summary>
    private static string ContentWithoutLevel20()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        var root = TemporaryFolders.Create("content");
        // Links avoid copying the other folders. levels has to be a real directory, because a link
        // would bring level 20 back.
        foreach (var dir in Directory.GetDirectories(source))
            if (Path.GetFileName(dir) != "levels") Directory.CreateSymbolicLink(Path.Combine(root, Path.GetFileName(dir)), dir);
        var levels = Directory.CreateDirectory(Path.Combine(root, "levels")).FullName;
        File.Copy(Path.Combine(source, "levels", "lv1.json"), Path.Combine(levels, "lv1.json"));
        return root;
    }

    [Fact]
    public void The_command_line_folder_wins_over_the_variable_which_wins_over_the_folder_beside_the_program()
    {
        var bare = ContentWithoutLevel20();
        var data = TemporaryFolders.Create("data");
        try
        {
            // Each case gives the losing source a different outcome: the variable in the second
            // names a folder that does not exist, so using it would log another path, and in the
            // third the folder beside the program has level 20, so using it would log no failure.
            var cases = new (string? Variable, string[] Args, string LookedIn)[]
            {
                (null, ["--content-dir", bare], bare),
                ("/no/such/content", ["--content-dir", bare], bare),
                (bare, [], bare),
            };
            foreach (var (variable, args, lookedIn) in cases)
            {
                var (code, output) = RunHeadless(variable, ["--data-dir", data, "--level", "20", .. args]);
                // A level that cannot be loaded is logged and the program still exits with 0, so
                // the message is what tells the cases apart.
                Assert.True(code == 0, output);
                Assert.Contains($"Level 20 cannot be loaded (levels/lv20.json: file not found ({Path.Combine(lookedIn, "levels", "lv20.json")}))", output);
            }

            // Neither given: the content the build put beside the program has level 20.
            var (plainCode, plainOutput) = RunHeadless(null, "--data-dir", data, "--level", "20");
            Assert.True(plainCode == 0, plainOutput);
            Assert.DoesNotContain("cannot be loaded", plainOutput);
        }
        finally
        {
            TemporaryFolders.Remove(bare);
            TemporaryFolders.Remove(data);
        }
    }
}
