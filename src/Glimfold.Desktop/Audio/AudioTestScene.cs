using Glimfold.Engine.Audio;
using EngineInstance = Glimfold.Engine.Engine;

namespace Glimfold.Desktop.Audio;

/// <summary>
/// The hidden scene <c>--scene hostaudio</c>: a loud 440 Hz tone of <see cref="ToneSeconds"/> played at start on an
/// audio source, so a test can record what the sound device heard (OpenAL's wave writer) and check it.
/// </summary>
public static class AudioTestScene
{
    public const string Name = "hostaudio";
    public const double ToneSeconds = 0.5;
    public const int Rate = 44100;
    public const double Frequency = 440;

    public static bool Matches(string? scene) => string.Equals(scene, Name, StringComparison.Ordinal);

    public static void Build(EngineInstance engine)
    {
        // Paced frames: the engine ends the voice by game time, so game time must follow the wall clock here.
        engine.Time.TargetFrameRate = 60;
        var samples = new short[(int)(ToneSeconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (short)(Math.Sin(2 * Math.PI * Frequency * i / Rate) * 0.8 * short.MaxValue);
        var source = engine.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip("tone", samples, 1, Rate);
        source.Play();
    }
}
