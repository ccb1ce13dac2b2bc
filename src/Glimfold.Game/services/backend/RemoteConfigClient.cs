using System.Text.Json;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Platform.Web;

namespace Glimfold;

/// <summary>
/// The remote-configuration stand-in of the backend: defaults, a fetch over HTTP of a JSON object whose members
/// are the keys and whose string values are the values ({"ad_inhouse": "1-http://h/a.mp4-http://h/a-A"}), the
/// last-fetch record, activation, and the keys with their active values. Tasks complete on the thread pool;
/// the state is guarded by a lock, so any thread may read it.
/// HTTP 429 is throttling (the end time from Retry-After, else one minute); every other failure is an error.
/// Numbers and booleans in the document are taken as their text; other kinds of member are ignored with a warning.
/// </summary>
public sealed class RemoteConfigClient
{
    public const long MaxDocumentBytes = 256 * 1024;
    public static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan DefaultThrottle = TimeSpan.FromMinutes(1);

    private readonly object _gate = new();
    private readonly WebRequests _web;
    private readonly string? _address;
    private List<KeyValuePair<string, string>> _defaults = new();
    private List<KeyValuePair<string, string>>? _fetched;
    private List<KeyValuePair<string, string>> _active = new();
    private RemoteConfigInfo _info = RemoteConfigInfo.NeverFetched;

    public RemoteConfigClient(WebRequests web, string? address)
    {
        _web = web ?? throw new ArgumentNullException(nameof(web));
        _address = address;
    }

    public RemoteConfigInfo Info
    {
        get { lock (_gate) return _info; }
    }

    public Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var list = defaults.Select(d => new KeyValuePair<string, string>(d.Key, d.Value?.ToString() ?? "")).ToList();
        return Task.Run(() => { lock (_gate) _defaults = list; });
    }

    /// <summary>
    /// Fetches the document. <paramref name="cacheExpiration"/> zero always asks the server (the stand-in keeps no
    /// cache). The task faults when the fetch failed; <see cref="Info"/> tells how.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration) => Task.Run(async () =>
    {
        lock (_gate) _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
        if (string.IsNullOrWhiteSpace(_address))
            // A build without a remote address is normal (a local build, the tests): worth an info line, no warning.
            Fail(FetchFailureReason.Error, "no address is set (build setting, " + RemoteConfigAddress.EnvironmentVariable + " or --remote-config)", LogLevel.Info);

        var result = await _web.GetTextAsync(_address, MaxDocumentBytes, FetchTimeout).ConfigureAwait(false);
        if (result.StatusCode == 429)
        {
            var until = (result.RetryAfter ?? DateTimeOffset.UtcNow + DefaultThrottle).UtcDateTime;
            lock (_gate) _info = new RemoteConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Throttled, until);
            throw new RemoteConfigException("throttled by the server");
        }
        if (!result.Succeeded) Fail(FetchFailureReason.Error, result.Error ?? result.Outcome.ToString());

        var values = ParseDocument(result.Text ?? "", out var problem);
        if (values is null) Fail(FetchFailureReason.Error, problem ?? "unreadable document");
        lock (_gate)
        {
            _fetched = values;
            _info = new RemoteConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, _info.ThrottledEndTime);
        }
    });

    /// <summary>Makes the fetched values active; true when there was something new to activate.</summary>
    public Task<bool> ActivateAsync() => Task.Run(() =>
    {
        lock (_gate)
        {
            if (_fetched is null) return false;
            _active = _fetched;
            _fetched = null;
            return true;
        }
    });

    /// <summary>Every key known: the defaults, then the active keys not among them, in document order.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
            {
                var keys = _defaults.Select(d => d.Key).ToList();
                foreach (var a in _active)
                    if (!keys.Contains(a.Key)) keys.Add(a.Key);
                return keys;
            }
        }
    }

    /// <summary>The active value of <paramref name="key"/>, else its default, else empty.</summary>
    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            foreach (var a in _active) if (a.Key == key) return new ConfigValue(a.Value);
            foreach (var d in _defaults) if (d.Key == key) return new ConfigValue(d.Value);
            return new ConfigValue("");
        }
    }

    /// <summary>The members of a JSON object as key and text; null (with the reason) when it is not an object.</summary>
    public static List<KeyValuePair<string, string>>? ParseDocument(string json, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(json.TrimStart('\uFEFF'));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"the document is a JSON {doc.RootElement.ValueKind}, not an object";
                return null;
            }
            var values = new List<KeyValuePair<string, string>>();
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                string? text = m.Value.ValueKind switch
                {
                    JsonValueKind.String => m.Value.GetString(),
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => m.Value.GetRawText(),
                    _ => null,
                };
                if (text is null)
                {
                    Log.Warning($"Remote configuration: key '{Log.Escape(m.Name)}' ignored (a {m.Value.ValueKind} is not a value)");
                    continue;
                }
                values.RemoveAll(v => v.Key == m.Name);
                values.Add(new KeyValuePair<string, string>(m.Name, text));
            }
            return values;
        }
        catch (JsonException e)
        {
            problem = "the document is not valid JSON: " + e.Message;
            return null;
        }
        catch (InvalidOperationException)
        {
            // An escape such as "\udc00" (half a character) that cannot become text.
            problem = "the document holds an unpaired surrogate escape";
            return null;
        }
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private void Fail(FetchFailureReason reason, string why, LogLevel level = LogLevel.Warning)
    {
        lock (_gate) _info = new RemoteConfigInfo(LastFetchStatus.Failure, reason, _info.ThrottledEndTime);
        Log.Write(level, "Remote configuration: " + Log.Escape(why));
        throw new RemoteConfigException(why);
    }
}

/// <summary>A failed fetch (the task's exception).</summary>
public sealed class RemoteConfigException(string message) : Exception(message);
