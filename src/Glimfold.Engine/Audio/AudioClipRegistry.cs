using Glimfold.Engine.Diagnostics;

namespace Glimfold.Engine.Audio;

/// <summary>
/// Clips from the content folder by name: "bonk", "sounds/bonk" and "sounds/bonk.wav" all read
/// content/sounds/bonk.wav, once (cached). Template fields of type <see cref="AudioClip"/> resolve through
/// <see cref="Load"/>. Main thread only.
/// </summary>
public sealed class AudioClipRegistry
{
    private const string Folder = "sounds";
    private readonly Engine _engine;
    private readonly Dictionary<string, AudioClip?> _cache = new(StringComparer.Ordinal);

    internal AudioClipRegistry(Engine engine) => _engine = engine;

    /// <summary>
    /// The clip for <paramref name="path"/>. A missing file logs one line and gives null (the field stays empty);
    /// a malformed one logs one line and gives a silent clip of length 0. Both are remembered, so each logs once.
    /// </summary>
    public AudioClip? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var key = Normalise(path);
        if (key is null)
        {
            Log.Error($"Audio: '{path}' is not a usable sound path");
            return null;
        }
        if (_cache.TryGetValue(key, out var cached)) return cached;
        var file = Path.Combine(_engine.Options.ContentRoot, Folder, key + ".wav");
        AudioClip? clip;
        if (!File.Exists(file))
        {
            Log.Error($"Audio: sound '{path}' not found ({file})");
            clip = null;
        }
        else clip = AudioClip.Load(file, Folder + "/" + key);
        _cache[key] = clip;
        return clip;
    }

    /// <summary>"sounds/ui/click.wav" -> "ui/click"; null for rooted paths, "..", or empty names.</summary>
    internal static string? Normalise(string path)
    {
        var p = path.Trim().Replace('\\', '/');
        if (p.Length == 0 || p.StartsWith('/') || Path.IsPathRooted(p)) return null;
        if (p.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) p = p[..^4];
        if (p.StartsWith(Folder + "/", StringComparison.OrdinalIgnoreCase)) p = p[(Folder.Length + 1)..];
        foreach (var segment in p.Split('/'))
            if (segment is "" or "." or "..") return null;
        return p;
    }
}
