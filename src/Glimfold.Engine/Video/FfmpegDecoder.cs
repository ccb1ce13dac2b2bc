using System.ComponentModel;
using System.Diagnostics;
using Glimfold.Engine.Diagnostics;

namespace Glimfold.Engine.Video;

/// <summary>
/// One ffmpeg child process decoding one file to raw RGBA frames. Started with an argument list (never a shell):
/// <c>ffmpeg -hide_banner -nostdin -nostats [-stream_loop -1] -protocol_whitelist file -f mov -i file:FILE -an -f rawvideo
/// -pix_fmt rgba [-vf scale=W:H] -</c>. The input is pinned to a local MP4 (QuickTime family) file: ffmpeg would
/// otherwise guess the format from the content, and a playlist saved as .mp4 could make it read elsewhere.
/// A dedicated background thread starts the process, reads the log until the output stream's size is known, then
/// reads whole frames from standard output into a <see cref="FrameRing"/>. Everything the main thread needs
/// (state, size, rate, the ring) is published through volatile fields; failures log one line on the worker.
/// <see cref="Dispose"/> kills the process and returns at once.
/// </summary>
internal sealed class FfmpegDecoder : IDisposable
{
    /// <summary>Frames decoded ahead of the picture shown.</summary>
    public const int RingSize = 3;

    private static readonly TimeSpan HeaderTimeout = TimeSpan.FromSeconds(15);

    private readonly string _ffmpeg;
    private readonly string _file;
    private readonly int _width, _height;
    private readonly bool _loop;
    private readonly VideoStreamInfo _info = new();
    private readonly ManualResetEventSlim _headerSeen = new();
    private readonly object _gate = new();
    private string _lastLogLine = "";
    private Process? _process;
    private volatile FrameRing? _ring;
    private volatile DecoderState _state = DecoderState.Starting;
    private volatile bool _disposed;

    public FfmpegDecoder(string ffmpegPath, string file, int width, int height, bool loop)
    {
        _ffmpeg = ffmpegPath;
        _file = file;
        _width = width;
        _height = height;
        _loop = loop;
    }

    public DecoderState State => _state;

    /// <summary>Set once <see cref="State"/> has reached <see cref="DecoderState.Decoding"/>.</summary>
    public FrameRing? Ring => _ring;
    public int Width => _info.Width;
    public int Height => _info.Height;
    public double FrameRate => _info.FrameRate;
    public double Duration => _info.Duration;

    /// <summary>Why decoding failed (for the error notice); set before <see cref="State"/> becomes Failed.</summary>
    public string? Error { get; private set; }

    /// <summary>The child's process id once it runs (tests check that it ends).</summary>
    public int? ProcessId { get; private set; }

    /// <summary>The arguments given to ffmpeg (tests and logs read them).</summary>
    public IReadOnlyList<string> Arguments => BuildArguments();

    public void Start()
    {
        var worker = new Thread(Run) { IsBackground = true, Name = "ffmpeg " + Path.GetFileName(_file) };
        worker.Start();
    }

    private List<string> BuildArguments()
    {
        var args = new List<string> { "-hide_banner", "-nostdin", "-nostats" };
        if (_loop) args.AddRange(["-stream_loop", "-1"]);
        args.AddRange(["-protocol_whitelist", "file", "-f", "mov", "-i", "file:" + Path.GetFullPath(_file),
            "-an", "-f", "rawvideo", "-pix_fmt", "rgba"]);
        if (_width > 0 && _height > 0) args.AddRange(["-vf", $"scale={_width}:{_height}"]);
        args.Add("-");
        return args;
    }

    private void Run()
    {
        try { Decode(); }
        catch (Exception e) when (_disposed)
        {
            _ = e; // the pipe closes under a reader that is being stopped: expected
        }
        catch (Exception e)
        {
            Fail($"decoding stopped: {e.GetType().Name}: {e.Message}");
        }
    }

    private void Decode()
    {
        var psi = new ProcessStartInfo(_ffmpeg)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in BuildArguments()) psi.ArgumentList.Add(a);

        var process = new Process { StartInfo = psi };
        process.ErrorDataReceived += (_, e) => OnLogLine(e.Data);
        try
        {
            if (!process.Start()) throw new Win32Exception("the process did not start");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            process.Dispose();
            Fail($"cannot run ffmpeg ('{_ffmpeg}': {e.Message})");
            return;
        }
        lock (_gate)
        {
            if (_disposed)
            {
                Kill(process);
                return;
            }
            _process = process;
            ProcessId = process.Id;
        }
        process.BeginErrorReadLine();

        var output = process.StandardOutput.BaseStream;
        // The log announces the output stream before the first frame; a file ffmpeg cannot read ends the log instead.
        while (!_headerSeen.Wait(50))
        {
            if (_disposed) return;
            if (process.HasExited || !_headerSeen.IsSet && process.StartTime.ToUniversalTime() + HeaderTimeout < DateTime.UtcNow) break;
        }
        if (!_info.Complete)
        {
            process.WaitForExit(1000); // lets the last log lines arrive
            Fail($"ffmpeg cannot decode it: {LastLogLine()}");
            Kill(process);
            return;
        }

        var ring = new FrameRing(_info.Width * _info.Height * 4, RingSize);
        _ring = ring;
        _state = DecoderState.Decoding;
        var frames = 0;
        while (!_disposed)
        {
            var buffer = ring.RentFree();
            if (buffer is null) return;
            var read = output.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            if (read < buffer.Length)
            {
                ring.Return(buffer);
                break;
            }
            Premultiply(buffer);
            ring.Publish(buffer);
            frames++;
        }
        if (_disposed) return;
        process.WaitForExit(2000);
        if (frames == 0) Fail($"ffmpeg gave no frames: {LastLogLine()}");
        else _state = DecoderState.Finished;
    }

    /// <summary>Decoded video is almost always opaque; only frames with some transparency pay for the pass.</summary>
    internal static void Premultiply(byte[] rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
        {
            var a = rgba[i];
            if (a == 255) continue;
            rgba[i - 3] = (byte)((rgba[i - 3] * a + 127) / 255);
            rgba[i - 2] = (byte)((rgba[i - 2] * a + 127) / 255);
            rgba[i - 1] = (byte)((rgba[i - 1] * a + 127) / 255);
        }
    }

    private void OnLogLine(string? line)
    {
        if (line is null)
        {
            _headerSeen.Set(); // the log closed: nothing more will come
            return;
        }
        lock (_gate)
        {
            if (line.Trim().Length > 0) _lastLogLine = line.Trim();
            _info.Read(line);
        }
        if (_info.Complete) _headerSeen.Set();
    }

    private string LastLogLine()
    {
        lock (_gate) return _lastLogLine.Length > 0 ? _lastLogLine : "no message";
    }

    private void Fail(string reason)
    {
        if (_disposed) return;
        Error = reason;
        Log.Error($"Video: {_file}: {reason}; showing nothing");
        _state = DecoderState.Failed;
    }

    /// <summary>Stops decoding: closes the ring and kills ffmpeg. Any thread; does not wait for the worker.</summary>
    public void Dispose()
    {
        Process? process;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            process = _process;
            _process = null;
        }
        _ring?.Close();
        _headerSeen.Set();
        if (process is not null) Kill(process);
    }

    private static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
        {
            // already gone
        }
        finally { process.Dispose(); }
    }
}

internal enum DecoderState { Starting, Decoding, Finished, Failed }
