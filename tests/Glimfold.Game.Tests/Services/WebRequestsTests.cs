/*
 * Exercises WebRequests against a local HTTP server, covering file downloads, text requests,
 * refused addresses, redirects and error answers. A test maps answers to paths, sends a request,
 * then checks the returned outcome and often the server's list of requests. Download tests first
 * put an old file in a temporary folder of their own, so they can prove that a failure leaves it
 * untouched. Failures are expected as result values, so an exception escaping a request fails the
 * test.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Glimfold.Engine.Platform.Web;

namespace Glimfold.Game.Tests.Services;

public sealed class WebRequestsTests : IDisposable
{
    private readonly LocalHttpServer _server = new();
    private readonly WebRequests _web = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glimfold-web-" + Guid.NewGuid().ToString("N"));

    public WebRequestsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The client is disposed before the server it talks to, and the folder is removed last. A
        // folder that is still in use raises IOException, which is ignored so that clean-up cannot
        // fail a test.
        _web.Dispose();
        _server.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Sixteen bytes, comfortably inside the 64-byte cap of the download test, whereas the "big"
    /// answers carry 100.
    /// </summary>
    private static readonly byte[] Body = Encoding.ASCII.GetBytes("0123456789abcdef");

    /// <summary>
    /// The number is the status the result must carry. An oversized answer still reports 200, while
    /// a timed-out one reports 0 even though the stalling answer is set up with 200.
    /// </summary>
    public static TheoryData<string, WebOutcome, int> Answers => new()
    {
        { "ok", WebOutcome.Success, 200 },
        { "ok-unsized", WebOutcome.Success, 200 },
        { "missing", WebOutcome.HttpError, 404 },
        { "big", WebOutcome.TooLarge, 200 },
        { "big-unsized", WebOutcome.TooLarge, 200 },
        { "stall", WebOutcome.TimedOut, 0 },
    };

    /// <summary>
    /// Maps the answer a row names and returns its address. "missing" falls to the default arm and
    /// is left unmapped, so the server's own 404 is what the client sees. The unsized variants
    /// leave out the content length, so the cap has to be applied to the bytes as they arrive.
    /// </summary>
    private string Route(string name)
    {
        var answer = name switch
        {
            "ok" => new HttpAnswer(200, Body),
            "ok-unsized" => new HttpAnswer(200, Body, NoContentLength: true),
            "big" => new HttpAnswer(200, new byte[100]),
            "big-unsized" => new HttpAnswer(200, new byte[100], NoContentLength: true),
            "stall" => new HttpAnswer(200, Body, StallAfterHeaders: true),
            _ => null,
        };
        if (answer is not null) _server.Map("/" + name, answer);
        return _server.Url("/" + name);
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task A_download_replaces_the_file_only_when_complete_and_within_the_cap(string route, WebOutcome outcome, int status)
    {
        var file = Path.Combine(_dir, "video.mp4");
        File.WriteAllText(file, "old");
        // The stalling answer never ends, so its short limit always runs out; the others get a generous one, as a
        // loaded machine can take a while to answer even on this machine's own port.
        var limit = TimeSpan.FromSeconds(route == "stall" ? 0.5 : 30);
        // With a cap of 64, the 16-byte body fits and the 100-byte bodies do not.
        var result = await _web.DownloadFileAsync(Route(route), file, maxBytes: 64, limit);
        Assert.Equal((outcome, status), (result.Outcome, result.StatusCode));
        Assert.Equal(outcome == WebOutcome.Success ? "0123456789abcdef" : "old", File.ReadAllText(file));
        // The folder must hold only the target afterwards, so a temporary download file left
        // behind fails the test on success and failure alike.
        Assert.Equal(new[] { "video.mp4" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        if (outcome != WebOutcome.Success) Assert.False(string.IsNullOrEmpty(result.Error));
    }

    /// <summary>
    /// A different scheme and a text that is no address at all both come back as a NetworkError
    /// result instead of a thrown exception.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not an address")]
    public async Task Anything_but_http_is_refused_without_a_request(string url)
    {
        var result = await _web.GetTextAsync(url, 1024);
        Assert.Equal(WebOutcome.NetworkError, result.Outcome);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public async Task A_closed_port_is_a_network_error()
    {
        // Bound but not listening: the port refuses connections, and while it is held no other process can start
        // listening on it, nor can a connection pick it as its own source port (a socket that reaches itself).
        using var closed = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, which is then read back from the socket.
        closed.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)closed.LocalEndPoint!).Port;
        var result = await _web.GetTextAsync($"http://127.0.0.1:{port}/", 1024, TimeSpan.FromSeconds(30));
        Assert.Equal(WebOutcome.NetworkError, result.Outcome);
    }

    /// <summary>
    /// A negative number marks the date form, whose expected time is the fixed date in the header.
    /// "120" means 120 seconds after the moment of the request.
    /// </summary>
    [Theory]
    [InlineData("120", 120)]
    [InlineData("Wed, 21 Oct 2037 07:28:00 GMT", -1)]
    public async Task Retry_after_is_read_as_seconds_or_as_a_date(string header, int seconds)
    {
        _server.Map("/busy", HttpAnswer.Error(429, new Dictionary<string, string> { ["Retry-After"] = header }));
        // Taken before the request, so a relative delay is measured from slightly too early; the
        // five seconds allowed either way absorb the time the exchange takes.
        var before = DateTimeOffset.UtcNow;
        var result = await _web.GetTextAsync(_server.Url("/busy"), 1024);
        Assert.Equal((WebOutcome.HttpError, 429), (result.Outcome, result.StatusCode));
        var expected = seconds >= 0 ? before.AddSeconds(seconds) : new DateTimeOffset(2037, 10, 21, 7, 28, 0, TimeSpan.Zero);
        Assert.InRange(result.RetryAfter!.Value, expected.AddSeconds(-5), expected.AddSeconds(5));
    }

    private static HttpAnswer Redirect(string to, int status = 302) =>
        HttpAnswer.Error(status, new Dictionary<string, string> { ["Location"] = to });

    [Fact]
    public async Task Redirects_are_followed_to_http_targets_relative_or_absolute()
    {
        // The first hop is a 301 with a relative path and the second a 307 with a full address, so
        // one request covers both forms of Location.
        _server.Map("/first", Redirect("/second", 301));
        _server.Map("/second", Redirect(_server.Url("/ok"), 307));
        _server.Map("/ok", new HttpAnswer(200, Body));
        var result = await _web.GetTextAsync(_server.Url("/first"), 1024);
        Assert.Equal((WebOutcome.Success, "0123456789abcdef"), (result.Outcome, result.Text));
        // The order of the list proves that each hop was really requested once, not just that the
        // final text arrived.
        Assert.Equal(new[] { "/first", "/second", "/ok" }, _server.Requests);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1:21/x")]
    [InlineData("javascript:alert(1)")]
    public async Task A_redirect_to_anything_but_http_fails_cleanly_and_is_never_followed(string target)
    {
        // A real listener stands where the ftp target points, so a client that followed the
        // redirect would leave a connection waiting on it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Only the ftp row contains the text being replaced, so it alone is pointed at the
        // listener; the other two targets are sent as they are.
        _server.Map("/away", Redirect(target.Replace("127.0.0.1:21", $"127.0.0.1:{port}")));
        var file = Path.Combine(_dir, "video.mp4");
        File.WriteAllText(file, "old");
        var result = await _web.DownloadFileAsync(_server.Url("/away"), file, 1024, TimeSpan.FromSeconds(30));
        Assert.Equal(WebOutcome.NetworkError, result.Outcome);
        // The outcome is the general NetworkError, so the error text is what ties the failure to
        // the redirect.
        Assert.Contains("redirect", result.Error);
        Assert.Equal("old", File.ReadAllText(file));
        // Must be asked before Stop, since a stopped listener can no longer report waiting
        // connections.
        Assert.False(listener.Pending(), "the redirect reached the other port");
        listener.Stop();
    }

    [Fact]
    public async Task A_redirect_loop_ends_after_five_hops()
    {
        _server.Map("/loop", Redirect("/loop"));
        var result = await _web.GetTextAsync(_server.Url("/loop"), 1024, TimeSpan.FromSeconds(30));
        Assert.Equal(WebOutcome.NetworkError, result.Outcome);
        // The count is the first request plus one for each redirect followed; the redirect beyond
        // the limit must not be requested.
        Assert.Equal(WebRequests.MaxRedirects + 1, _server.Requests.Count);
    }

    [Fact]
    public async Task A_download_the_caller_rejects_leaves_the_old_file_and_no_temporary_file()
    {
        _server.Map("/page", new HttpAnswer(200, Encoding.ASCII.GetBytes("<html>"), "text/html"));
        var file = Path.Combine(_dir, "video.mp4");
        File.WriteAllText(file, "old");
        // The page is six bytes under a cap of 1024 and arrives with status 200, so only the
        // inspect callback can refuse it. A returned text means rejection and becomes the result's
        // error.
        var result = await _web.DownloadFileAsync(_server.Url("/page"), file, 1024, inspect: _ => "not a video");
        Assert.Equal((WebOutcome.Rejected, "not a video"), (result.Outcome, result.Error));
        Assert.Equal("old", File.ReadAllText(file));
        Assert.Equal(new[] { "video.mp4" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }
}
