using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glimfold.Game.Tests.Services;

/// <summary>One canned answer of <see cref="LocalHttpServer"/>.</summary>
public sealed record HttpAnswer(int Status, byte[] Body, string ContentType = "application/octet-stream",
    IReadOnlyDictionary<string, string>? Headers = null, bool StallAfterHeaders = false, bool NoContentLength = false)
{
    public static HttpAnswer Json(string text) => new(200, Encoding.UTF8.GetBytes(text), "application/json");
    public static HttpAnswer Error(int status, IReadOnlyDictionary<string, string>? headers = null) =>
        new(status, Encoding.UTF8.GetBytes("error " + status), "text/plain", headers);
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 (a free port) for tests: GET paths map to canned answers; every request
/// is counted. One connection per request (Connection: close); an answer may leave out its length. A stalling answer sends its headers, half the
/// body, then waits until the server stops. The server stops on Dispose and by itself after
/// <paramref name="lifetime"/> (30 s by default), so a failed test never leaves it running.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop;
    private readonly ConcurrentDictionary<string, HttpAnswer> _routes = new();
    private readonly ConcurrentQueue<string> _requests = new();

    public LocalHttpServer(TimeSpan? lifetime = null)
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _stop = new CancellationTokenSource(lifetime ?? TimeSpan.FromSeconds(30));
        _stop.Token.Register(() => _listener.Stop());
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Map(string path, HttpAnswer answer) => _routes[path] = answer;

    /// <summary>Paths requested so far, in arrival order.</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = await ReadHead(stream);
            var path = head.Split(' ').ElementAtOrDefault(1) ?? "/";
            _requests.Enqueue(path);
            var answer = _routes.TryGetValue(path, out var a) ? a : HttpAnswer.Error(404);
            var sb = new StringBuilder();
            sb.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {answer.Status} {(answer.Status == 200 ? "OK" : "Canned")}\r\n");
            sb.Append(CultureInfo.InvariantCulture, $"Content-Type: {answer.ContentType}\r\nConnection: close\r\n");
            // Without a length the body runs until the connection closes.
            if (!answer.NoContentLength) sb.Append(CultureInfo.InvariantCulture, $"Content-Length: {answer.Body.Length}\r\n");
            if (answer.Headers is not null) foreach (var (k, v) in answer.Headers) sb.Append(CultureInfo.InvariantCulture, $"{k}: {v}\r\n");
            sb.Append("\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), _stop.Token);
            if (answer.StallAfterHeaders)
            {
                await stream.WriteAsync(answer.Body.AsMemory(0, answer.Body.Length / 2), _stop.Token);
                await Task.Delay(Timeout.Infinite, _stop.Token);
            }
            await stream.WriteAsync(answer.Body, _stop.Token);
        }
        catch (Exception) { /* the client went away or the server stopped */ }
    }

    private static async Task<string> ReadHead(NetworkStream stream)
    {
        var buffer = new byte[8192];
        var total = 0;
        while (total < buffer.Length)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(total));
            if (n == 0) break;
            total += n;
            if (Encoding.ASCII.GetString(buffer, 0, total).Contains("\r\n\r\n")) break;
        }
        return Encoding.ASCII.GetString(buffer, 0, total);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _stop.Dispose();
    }
}
