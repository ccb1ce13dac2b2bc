using System.Diagnostics;
using Glimfold.Desktop.Platform;

namespace Glimfold.Desktop.Tests.Platform;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class XdgUrlOpenerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glimfold-opener-" + Guid.NewGuid().ToString("N"));
    private readonly string _record;
    private readonly XdgUrlOpener _opener;

    public XdgUrlOpenerTests()
    {
        Directory.CreateDirectory(_dir);
        _record = Path.Combine(_dir, "args.txt");
        // A stand-in opener that writes each argument it got on a line of its own. The record appears whole (renamed
        // into place), so a test that sees the file never reads it half written.
        var script = Path.Combine(_dir, "fake-open");
        File.WriteAllText(script,
            $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{_record}.part'; done\n" +
            $"[ -f '{_record}.part' ] && mv '{_record}.part' '{_record}'\nexit 0\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        _opener = new XdgUrlOpener(script);
        RunOnceWithoutArguments(script);
    }

    // A script just written can fail to start with "text file busy" while a fork elsewhere in the test process
    // still holds its write handle; run it once (it records nothing without arguments) until it starts.
    private static void RunOnceWithoutArguments(string script)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                using var p = Process.Start(new ProcessStartInfo(script) { UseShellExecute = false })!;
                p.WaitForExit();
                return;
            }
            catch (System.ComponentModel.Win32Exception) when (attempt < 50) { Thread.Sleep(20); }
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string[] WaitForRecord()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 60) // starting a process can take long on a loaded machine
        {
            if (File.Exists(_record)) return File.ReadAllLines(_record);
            Thread.Sleep(10);
        }
        return [];
    }

    [Theory]
    [InlineData("https://glimfold.example.com/store")]
    [InlineData("http://h/a;touch${IFS}/tmp/glimfold-pwned$(id)`id`&b=1 2")]
    public void An_http_address_reaches_the_opener_as_one_untouched_argument(string url)
    {
        Assert.True(_opener.OpenUrl(url));
        Assert.Equal(new[] { url }, WaitForRecord());
        Assert.False(File.Exists("/tmp/glimfold-pwned"));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("")]
    [InlineData("ftp://h/x")]
    public void Anything_but_http_or_https_is_refused_without_starting_the_opener(string url)
    {
        Assert.False(_opener.OpenUrl(url));
        Thread.Sleep(100);
        Assert.False(File.Exists(_record));
    }

    [Fact]
    public void A_missing_opener_program_is_reported_not_thrown()
    {
        var missing = new XdgUrlOpener(Path.Combine(_dir, "no-such-program"));
        Assert.False(missing.OpenUrl("https://glimfold.example.com/"));
    }
}
