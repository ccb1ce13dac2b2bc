using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Glimfold.Engine.Platform.Web;

/// <summary>
/// HTTP GETs with a time-out and a size cap, on one shared <see cref="HttpClient"/> (certificates validated the
/// normal way). The tasks run on the thread pool; callers on the main thread poll or await them from routines.
/// Downloads go to a temporary file beside the destination and replace it only when complete, so a failed,
/// stalled or oversized download leaves the old file as it was. Redirects are followed here, not by the client
/// (at most <see cref="MaxRedirects"/>), and every target must pass the same http/https rule as the first
/// address, so a server cannot send the game to file:, ftp: or any other scheme. Thread-safe.
/// </summary>
public sealed class WebRequests : IDisposable
{
    private readonly HttpMessageHandler? _handler;
    private readonly Lock _clientGate = new();
    private readonly ApplicationInfo _application;
    private HttpClient? _client;
    private bool _disposed;

    /// <summary>Redirects followed before a request is given up.</summary>
    public const int MaxRedirects = 5;

    /// <param name="application">The program named in the user agent (NAME/VERSION); none given, the unnamed one.</param>
    public WebRequests(HttpMessageHandler? handler = null, ApplicationInfo? application = null)
    {
        _handler = handler;
        _application = application ?? ApplicationInfo.Unnamed;
    }

    // Made on the first request, not at start: a start that asks for nothing never sets up the HTTP stack.
    private HttpClient Client
    {
        get
        {
            lock (_clientGate)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                if (_client is not null) return _client;
                var client = new HttpClient(_handler ?? new SocketsHttpHandler { AllowAutoRedirect = false });
                // Each call sets its own limit through a linked token; the client's own would only add a second clock.
                client.Timeout = Timeout.InfiniteTimeSpan;
                client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue(Token(_application.Name), Token(_application.Version)));
                return _client = client;
            }
        }
    }

    // A user-agent product is an HTTP token: anything else in a name becomes '-'.
    private static string Token(string text)
    {
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (!(char.IsAsciiLetterOrDigit(chars[i]) || chars[i] is '.' or '-' or '_' or '~' or '+')) chars[i] = '-';
        return chars.Length == 0 ? "-" : new string(chars);
    }

    /// <summary>The suffix of the temporary files of downloads under way; one left behind was interrupted.</summary>
    public const string PartialSuffix = ".part";

    /// <summary>Time-out of a request when the caller gives none.</summary>
    public TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Fetches <paramref name="url"/> as UTF-8 text of at most <paramref name="maxBytes"/> bytes.</summary>
    public async Task<WebResult> GetTextAsync(string url, long maxBytes, TimeSpan? timeout = null, CancellationToken cancel = default)
    {
        var buffer = new MemoryStream();
        var result = await GetIntoAsync(url, buffer, maxBytes, timeout, cancel).ConfigureAwait(false);
        return result.Succeeded ? result with { Text = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length) } : result;
    }

    /// <summary>
    /// Downloads <paramref name="url"/> into <paramref name="destination"/> through a temporary file renamed into
    /// place only after the whole body (at most <paramref name="maxBytes"/>) has arrived and, when
    /// <paramref name="inspect"/> is given, it found nothing wrong with the file (it returns the problem, or null).
    /// </summary>
    public async Task<WebResult> DownloadFileAsync(string url, string destination, long maxBytes, TimeSpan? timeout = null,
        Func<string, string?>? inspect = null, CancellationToken cancel = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(destination);
        var dir = Path.GetDirectoryName(Path.GetFullPath(destination))!;
        string temp;
        try
        {
            Directory.CreateDirectory(dir);
            temp = Path.Combine(dir, "." + Path.GetFileName(destination) + "." + Guid.NewGuid().ToString("N") + PartialSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new WebResult(WebOutcome.NetworkError, 0, null, $"cannot write in {dir}: {e.Message}");
        }

        WebResult result;
        try
        {
            await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true))
                result = await GetIntoAsync(url, file, maxBytes, timeout, cancel).ConfigureAwait(false);
            if (result.Succeeded && inspect?.Invoke(temp) is { } problem)
                result = new WebResult(WebOutcome.Rejected, result.StatusCode, null, problem);
            if (result.Succeeded) File.Move(temp, destination, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            result = new WebResult(WebOutcome.NetworkError, 0, null, $"cannot write {destination}: {e.Message}");
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a stray .part file is harmless */ }
        }
        return result;
    }

    private async Task<WebResult> GetIntoAsync(string url, Stream sink, long maxBytes, TimeSpan? timeout, CancellationToken cancel)
    {
        if (!WebAddress.IsHttp(url)) return new WebResult(WebOutcome.NetworkError, 0, null, $"not an http or https address: {WebAddress.ForLog(url)}");
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout ?? DefaultTimeout);
        try
        {
            var address = new Uri(url);
            var response = await Client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            for (var hops = 0; IsRedirect(response.StatusCode); hops++)
            {
                var location = response.Headers.Location;
                var status3xx = (int)response.StatusCode;
                response.Dispose();
                if (location is null) return new WebResult(WebOutcome.HttpError, status3xx, null, $"HTTP/1.1 {status3xx} without a Location");
                if (hops == MaxRedirects) return new WebResult(WebOutcome.NetworkError, status3xx, null, $"more than {MaxRedirects} redirects");
                var next = location.IsAbsoluteUri ? location : new Uri(address, location);
                if (!WebAddress.IsHttp(next.OriginalString) && !WebAddress.IsHttp(next.AbsoluteUri))
                    return new WebResult(WebOutcome.NetworkError, status3xx, null, $"redirect to a refused address (only http and https are followed): {WebAddress.ForLog(next.OriginalString)}");
                address = next;
                response = await Client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            }
            using var _ = response;
            var status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return new WebResult(WebOutcome.HttpError, status, null, $"HTTP/1.1 {status} {response.ReasonPhrase}", RetryAfterOf(response));
            if (response.Content.Headers.ContentLength is { } length && length > maxBytes)
                return new WebResult(WebOutcome.TooLarge, status, null, $"{length} bytes is over the cap of {maxBytes}");

            await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            var chunk = new byte[81920];
            long total = 0;
            int read;
            while ((read = await body.ReadAsync(chunk, limit.Token).ConfigureAwait(false)) > 0)
            {
                total += read;
                if (total > maxBytes) return new WebResult(WebOutcome.TooLarge, status, null, $"more than the cap of {maxBytes} bytes");
                await sink.WriteAsync(chunk.AsMemory(0, read), limit.Token).ConfigureAwait(false);
            }
            return new WebResult(WebOutcome.Success, status, null, null);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new WebResult(WebOutcome.Cancelled, 0, null, "cancelled");
        }
        catch (OperationCanceledException)
        {
            return new WebResult(WebOutcome.TimedOut, 0, null, $"no complete answer within {(timeout ?? DefaultTimeout).TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            return new WebResult(WebOutcome.NetworkError, 0, null, e.Message);
        }
        catch (IOException e)
        {
            return new WebResult(WebOutcome.NetworkError, 0, null, e.Message);
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or NotSupportedException)
        {
            // A malformed address or answer the client cannot follow: a failed request, never an exception out.
            return new WebResult(WebOutcome.NetworkError, 0, null, $"{e.GetType().Name}: {e.Message}");
        }
    }

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static DateTimeOffset? RetryAfterOf(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header is null) return null;
        if (header.Date is { } date) return date;
        if (header.Delta is { } delta) return DateTimeOffset.UtcNow + delta;
        return null;
    }

    public void Dispose()
    {
        lock (_clientGate)
        {
            if (_disposed) return;
            _disposed = true;
            if (_client is not null) _client.Dispose();
            else _handler?.Dispose(); // the client would have disposed it
        }
    }
}
