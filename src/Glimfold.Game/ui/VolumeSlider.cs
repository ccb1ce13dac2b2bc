using System.Numerics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// A volume slider of the settings: a track whose fill and knob show the stored volume; pressing the track and
/// dragging along it sets the volume (steps of 5 %), stored and applied at once. The −/+ buttons beside it (and the
/// keys, through them) keep working. The track carries a <see cref="Button"/> only to take the press. Main thread.
/// </summary>
public sealed class VolumeSlider : Component
{
    public enum Channel { Music, Effects }

    public const int Step = 5;

    public Channel channel;
    public Button? track;
    public Image? fill;
    public RectTransform? knob;
    public SettingsPopup? settings;

    /// <summary>The volume shown (0..100).</summary>
    public int Shown { get; private set; } = -1;

    private int Stored => channel == Channel.Music ? GameSettings.MusicVolume : GameSettings.EffectsVolume;

    protected override void OnEnable() => Show(Stored);

    protected override void Update()
    {
        if (track is not { } t || !t.IsAlive() || !t.IsPressed || !Engine.Input.IsHeld) { Show(Stored); return; }
        var camera = Engine.MainCamera;
        if (camera is null || t.GetComponent<RectTransform>() is not { } rect) return;
        var bounds = rect.WorldBounds;
        if (bounds.Width <= 0f) return;
        var x = camera.ScreenToWorldPoint(Engine.Input.Position).X;
        var value = ValueAt((x - bounds.XMin) / bounds.Width);
        if (value == Stored) return;
        if (channel == Channel.Music) GameSettings.MusicVolume = value;
        else GameSettings.EffectsVolume = value;
        GameSettings.Apply(Engine);
        settings.IfAlive()?.Refresh();
        Show(value);
    }

    /// <summary>The volume for a point at <paramref name="fraction"/> of the track's width, in steps of <see cref="Step"/>.</summary>
    public static int ValueAt(float fraction) =>
        (int)MathF.Round(Math.Clamp(fraction, 0f, 1f) * 100f / Step) * Step;

    private void Show(int value)
    {
        if (value == Shown) return;
        Shown = value;
        if (fill is { } f && f.IsAlive()) f.FillAmount = value / 100f;
        if (knob is { } k && k.IsAlive()) k.AnchorMin = k.AnchorMax = new Vector2(value / 100f, 0.5f);
    }
}
