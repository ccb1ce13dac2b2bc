namespace Glimfold.Engine.Video;

/// <summary>
/// A few frame buffers passed between the decoding thread and the main thread: the worker rents a free buffer,
/// fills it and publishes it; the main thread takes ready frames in order and gives buffers back. When every
/// buffer is in use the worker waits, which in turn holds ffmpeg on its full pipe: decoding never runs ahead
/// by more than the ring. Thread-safe; allocates only the buffers, once.
/// </summary>
internal sealed class FrameRing
{
    private readonly object _gate = new();
    private readonly Stack<byte[]> _free = new();
    private readonly Queue<byte[]> _ready = new();
    private bool _closed;

    public FrameRing(int frameBytes, int count)
    {
        FrameBytes = frameBytes;
        for (var i = 0; i < count; i++) _free.Push(new byte[frameBytes]);
    }

    public int FrameBytes { get; }

    public int ReadyCount
    {
        get { lock (_gate) return _ready.Count; }
    }

    /// <summary>Worker: a buffer to fill, waiting for one if need be; null once the ring is closed.</summary>
    public byte[]? RentFree()
    {
        lock (_gate)
        {
            while (_free.Count == 0 && !_closed) Monitor.Wait(_gate);
            return _closed ? null : _free.Pop();
        }
    }

    /// <summary>Worker: a filled frame, shown after those published before it.</summary>
    public void Publish(byte[] frame)
    {
        lock (_gate) _ready.Enqueue(frame);
    }

    /// <summary>Main thread: the oldest ready frame, or null.</summary>
    public byte[]? TakeReady()
    {
        lock (_gate) return _ready.Count > 0 ? _ready.Dequeue() : null;
    }

    /// <summary>Main thread: a buffer the worker may fill again (only buffers of this ring's size are kept).</summary>
    public void Return(byte[] buffer)
    {
        if (buffer.Length != FrameBytes) return;
        lock (_gate)
        {
            _free.Push(buffer);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Wakes and ends a waiting worker; later rents return null.</summary>
    public void Close()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.PulseAll(_gate);
        }
    }
}
