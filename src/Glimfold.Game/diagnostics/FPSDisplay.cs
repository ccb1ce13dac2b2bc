using System.Globalization;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// A frame-time overlay: asks for 60 frames per second, keeps an exponential moving average of the frame time
/// (weight 0.1 on the newest frame) and draws it as a one-line label in the top-left corner, in a fully
/// transparent colour (present, not seen). Main thread. Each text is formatted once and kept (a steady frame
/// allocates nothing); the kept texts are forgotten when there are too many.
/// </summary>
public sealed class FPSDisplay : Component
{
    private const int MaxKeptTexts = 1024;
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly char[] _buffer = new char[64];

    /// <summary>The smoothed frame time in seconds.</summary>
    public float deltaTime;

    protected override void Start()
    {
        // The game has a single scene, so nothing needs marking to survive a scene load.
        Time.TargetFrameRate = 60;
    }

    protected override void Update()
    {
        deltaTime += (Time.DeltaTime - deltaTime) * 0.1f;
    }

    protected override void LateUpdate()
    {
        var h = LabelHeight(Engine.Screen.Height);
        var rect = new Rect(0, Engine.Screen.Height - h, Engine.Screen.Width, h);
        Engine.Rendering.DrawDebugLabel(rect, Text(deltaTime), new Color(0, 0, 0, 0), h);
    }

    /// <summary>2 % of the screen height in whole pixels (toward zero).</summary>
    internal static int LabelHeight(int screenHeight) => screenHeight * 2 / 100;

    private string Text(float deltaTime)
    {
        // Formatted into a buffer and looked up by its characters, so a kept text is exactly what Format makes.
        if (!_buffer.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"{deltaTime * 1000f:0.0} ms ({1f / deltaTime:0.} fps)", out var written))
            return Format(deltaTime);
        var chars = _buffer.AsSpan(0, written);
        var lookup = _texts.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(chars, out var text)) return text;
        if (_texts.Count >= MaxKeptTexts) _texts.Clear();
        text = chars.ToString();
        _texts[text] = text;
        return text;
    }

    internal static string Format(float deltaTime) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);
}
