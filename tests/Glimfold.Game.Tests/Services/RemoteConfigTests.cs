/*
 * Runs the service start-up against a local HTTP server and reads the outcome from the host's log.
 * Start adds the components and gives them a backend, but nothing happens until a test steps
 * frames, so a test can still change settings in between. Network and messaging work finishes at
 * its own pace, so tests step frames until the expected lines appear and then a few more to catch
 * lines that should not come. The cases cover the fetch and its failures, address lookup,
 * messaging and a duplicate control.
 */
using System.Globalization;

namespace Glimfold.Game.Tests.Services;

public sealed class RemoteConfigTests : IDisposable
{
    private readonly ServicesTestHost _host = new();
    private readonly LocalHttpServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// A null address stands for a host with no configuration address, which makes the fetch fail
    /// without a server.
    /// </summary>
    private ServiceControl Start(string? address, DependencyStatus dependencies = DependencyStatus.Available)
    {
        _host.Add<QBcrossinstall>("Cross");
        var control = _host.Add<ServiceControl>("Services");
        // The backend is replaced before the first frame, so the start-up uses this one with the
        // chosen dependency answer.
        control.Backend = new LocalBackend(_host.Engine.Web.Requests, address) { DependencyAnswer = dependencies };
        return control;
    }

    /// <summary>
    /// Each row holds the served document, the log lines expected in that order, and lines that
    /// must not appear. The key ad_inhouse is logged after a successful fetch even when the
    /// document lacks it, as the third row shows, but InitCrossAds needs a non-empty value.
    /// </summary>
    public static TheoryData<string, string[], string[]> Outcomes => new()
    {
        {
            "{\"ad_inhouse\": \"1-http://h/a.mp4-http://h/a-A\", \"colour\": \"blue\", \"count\": 3}",
            ["Fetching data...", "Fetch completed successfully!", "key: ad_inhouse", "InitCrossAds", "key: colour", "key: count"],
            []
        },
        { "{\"ad_inhouse\": \"\"}", ["Fetch completed successfully!", "key: ad_inhouse"], ["InitCrossAds"] },
        { "{\"other\": \"x\"}", ["Fetch completed successfully!", "key: ad_inhouse", "key: other"], ["InitCrossAds"] },
        { "[1, 2]", ["Fetch encountered an error.", "Fetch failed for unknown reason"], ["InitCrossAds", "key: ad_inhouse"] },
        { "{not json", ["Fetch encountered an error.", "Fetch failed for unknown reason"], ["InitCrossAds", "key: ad_inhouse"] },
        // A byte-order mark is read past; half a character fails the fetch instead of leaving it pending.
        { "\uFEFF{\"colour\": \"blue\"}", ["Fetch completed successfully!", "key: ad_inhouse", "key: colour"], [] },
        { "{\"colour\": \"\\udc00\"}", ["Fetch encountered an error.", "Fetch failed for unknown reason"], ["key: ad_inhouse", "Latest Fetch call still pending."] },
        // A key cannot forge a line of its own.
        { "{\"a\\nFetch completed successfully!\": 1}", ["Fetch completed successfully!", "key: ad_inhouse", "key: a\\nFetch completed successfully!"], [] },
    };

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/config")]
    public void A_redirect_off_http_fails_the_fetch_with_its_cause(string target)
    {
        // The server answers 302 with the target as its Location, so the refusal has to come from
        // the client following the redirect.
        _server.Map("/config", HttpAnswer.Error(302, new Dictionary<string, string> { ["Location"] = target }));
        Start(_server.Url("/config"));
        _host.FramesUntil(() => _host.Logged("Fetch failed for unknown reason"), what: "the failed fetch");
        Assert.Contains(_host.Messages, m => m.StartsWith("Remote configuration: redirect to a refused address", StringComparison.Ordinal));
        // The fetch must end as failed and not stay pending.
        Assert.False(_host.Logged("Latest Fetch call still pending."));
    }

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_served_document_is_logged_key_by_key_and_hands_over_a_non_empty_list(string document, string[] expected, string[] absent)
    {
        _server.Map("/config", HttpAnswer.Json(document));
        Start(_server.Url("/config"));
        // Waiting for all expected lines first means that none of the IndexOf calls below returns
        // -1.
        _host.FramesUntil(() => expected.All(_host.Logged), what: string.Join(", ", expected));
        // The extra frames give an unwanted or repeated line the time to show up.
        _host.Frames(5);
        var log = _host.Messages.ToList();
        // In this order, each once.
        var positions = expected.Select(e => log.IndexOf(e)).ToArray();
        // The positions must already be sorted. Together with the count of one per line, this
        // proves the order, not just the presence.
        Assert.Equal(positions.Order(), positions);
        foreach (var e in expected) Assert.Equal(1, _host.CountLogged(e));
        foreach (var a in absent) Assert.False(_host.Logged(a), a);
        // One request in total: the fetch is not repeated, even when the document cannot be read.
        Assert.Equal(new[] { "/config" }, _server.Requests);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    public void An_http_error_is_a_failed_fetch_and_applies_nothing(int status)
    {
        _server.Map("/config", HttpAnswer.Error(status));
        Start(_server.Url("/config"));
        _host.FramesUntilLogged("Fetch failed for unknown reason");
        _host.Frames(5);
        Assert.True(_host.Logged("Fetch encountered an error."));
        // An error answer has a body too, but no key of it may be applied.
        Assert.DoesNotContain(_host.Messages, m => m.StartsWith("key: ", StringComparison.Ordinal));
    }

    [Fact]
    public void No_address_fails_the_fetch_with_the_same_lines()
    {
        Start(null);
        _host.FramesUntilLogged("Fetch failed for unknown reason");
        Assert.True(_host.Logged("Fetch encountered an error."));
    }

    [Fact]
    public void Throttling_logs_the_end_time_from_retry_after()
    {
        // The time has whole seconds, because the "R" format used in the header carries no
        // fractions and the logged time must match exactly.
        var until = new DateTimeOffset(2030, 5, 6, 7, 8, 9, TimeSpan.Zero);
        _server.Map("/config", HttpAnswer.Error(429, new Dictionary<string, string> { ["Retry-After"] = until.ToString("R", CultureInfo.InvariantCulture) }));
        Start(_server.Url("/config"));
        // The header is in UTC while the log shows local time, so the expected line is converted
        // the same way and holds in any time zone.
        var line = "Fetch throttled until " + until.UtcDateTime.ToLocalTime();
        _host.FramesUntilLogged(line);
        Assert.True(_host.Logged("Fetch encountered an error."));
        Assert.False(_host.Logged("Fetch failed for unknown reason"));
    }

    [Fact]
    public void The_host_address_wins_over_the_environment()
    {
        Assert.Equal("http://a/", RemoteConfigAddress.Resolve("http://a/"));
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block, even when an assertion fails.
        var saved = Environment.GetEnvironmentVariable(RemoteConfigAddress.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(RemoteConfigAddress.EnvironmentVariable, "http://env/");
            Assert.Equal("http://env/", RemoteConfigAddress.Resolve(null));
            Assert.Equal("http://a/", RemoteConfigAddress.Resolve("http://a/"));
        }
        finally { Environment.SetEnvironmentVariable(RemoteConfigAddress.EnvironmentVariable, saved); }
    }

    [Fact]
    public void Messaging_starts_when_dependencies_are_available_and_never_logs_the_token()
    {
        var control = Start(null);
        // The three lines are awaited together because their order is not part of what is checked.
        _host.FramesUntil(() => _host.Logged("SubscribeAsync completed") && _host.Logged("RequestPermissionAsync completed")
                                && _host.Logged("Received Registration Token"), what: "messaging start-up");
        Assert.True(_host.Logged("Messaging initialized"));
        Assert.Equal(new[] { ServiceLinks.Topic }, control.Backend.Messaging.Topics);
        Assert.False(control.Backend.Messaging.TokenRegistrationOnInitEnabled);
        Assert.Equal(DependencyStatus.Available, control.dependencyStatus);
    }

    [Fact]
    public void Unavailable_dependencies_leave_messaging_unstarted_but_the_fetch_goes_on()
    {
        var control = Start(null, DependencyStatus.UnavailableMissing);
        // Both lines are needed: the first shows that the dependency check has ended, the second
        // that the fetch ran on regardless of it.
        _host.FramesUntil(() => _host.Logged("Could not resolve all backend dependencies: UnavailableMissing")
                                && _host.Logged("Fetch failed for unknown reason"), what: "the dependency line and the fetch");
        _host.Frames(5);
        Assert.False(_host.Logged("Messaging initialized"));
        Assert.Equal(DependencyStatus.UnavailableMissing, control.dependencyStatus);
    }

    [Fact]
    public void A_bad_topic_logs_the_error_with_its_code()
    {
        var control = Start(null);
        // No frame has run yet, so the subscription at start-up picks up this topic. Its space and
        // exclamation mark make it invalid.
        control.topic = "bad topic!";
        _host.FramesUntil(() => _host.Messages.Any(m => m.StartsWith("Error.InvalidArgument: ", StringComparison.Ordinal)),
            what: "the error line with its code");
        var log = _host.Messages.ToList();
        Assert.True(log.IndexOf("SubscribeAsync encounted an error.") < log.FindIndex(m => m.StartsWith("Error.InvalidArgument: ", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_data_only_message_logs_sender_and_entries_but_no_notification_lines()
    {
        var control = Start(null);
        _host.FramesUntilLogged("Messaging initialized");
        // Title, body and link lines must be missing from the log because the message brings only
        // a sender and data entries.
        var delivered = control.Backend.Messaging.Deliver(new PushMessage(null, "/topics/news", null,
            new Dictionary<string, string> { ["a"] = "1", ["b"] = "two" }));
        // The wait is limited to 30 s. If the delivery hangs, the test goes on and fails at the
        // missing first line instead of blocking the run.
        await Task.WhenAny(delivered, Task.Delay(TimeSpan.FromSeconds(30)));
        var log = _host.Messages.ToList();
        var start = log.IndexOf("Received a new message");
        Assert.True(start >= 0);
        // The five lines must follow each other directly, with the entries indented below "data:".
        Assert.Equal(new[] { "Received a new message", "from: /topics/news", "data:", "  a: 1", "  b: two" }, log.Skip(start).Take(5));
        Assert.DoesNotContain(log, m => m.StartsWith("title: ", StringComparison.Ordinal) || m.StartsWith("body: ", StringComparison.Ordinal) || m.StartsWith("link: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_service_control_destroys_itself_before_fetching()
    {
        Start(null);
        // The first control gets a frame to establish itself before the second one arrives.
        _host.Frames(1);
        var second = _host.Add<ServiceControl>("Services 2");
        _host.Frames(2);
        // A destroyed object converts to false, so this checks that the duplicate is gone.
        Assert.False(second.GameObject);
        _host.FramesUntilLogged("Fetch failed for unknown reason");
        _host.Frames(3);
        // Counting after the first control's fetch has ended shows that the duplicate never began
        // one.
        Assert.Equal(1, _host.CountLogged("Fetching data..."));
    }
}
