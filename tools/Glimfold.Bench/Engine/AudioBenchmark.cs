using System.Diagnostics;

using EngineInstance = Glimfold.Engine.Engine;
using Glimfold.Engine;
using Glimfold.Engine.Audio;

namespace Glimfold.Bench;

/// <summary>
/// Figures for the bench tool's media mode: what starting a one-shot costs in steady state (bytes allocated and
/// time per start, goal 0 bytes) and what a frame's advance costs with many voices sounding. Headless, null
/// output; main thread; well under a second.
/// </summary>
public static class AudioBenchmark
{
    public readonly record struct OneShotFigures(double BytesPerStart, double NanosecondsPerStart, double AdvanceMicroseconds, int Voices);

    /// <summary>
    /// Starts <paramref name="perFrame"/> short one-shots a frame on one source for <paramref name="frames"/> frames,
    /// after a warm-up that fills the voice pool; each clip lasts a few frames, so voices end and are reused.
    /// </summary>
    public static OneShotFigures OneShots(int perFrame = 8, int frames = 5000)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(perFrame, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        const float dt = 1f / 60f;
        var engine = new EngineInstance(new EngineOptions { Headless = true });
        var source = engine.CreateObject("effects").AddComponent<AudioSource>();
        var clip = new AudioClip("blip", new short[4410], 1, 44100); // 0.1 s: six frames
        for (var i = 0; i < 120; i++)
        {
            for (var k = 0; k < perFrame; k++) source.PlayOneShot(clip);
            engine.Frame(dt);
        }

        long bytes = 0;
        var starting = new Stopwatch();
        var whole = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            starting.Start();
            for (var k = 0; k < perFrame; k++) source.PlayOneShot(clip, 0.8f);
            starting.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            engine.Frame(dt);
        }
        whole.Stop();
        var starts = (double)perFrame * frames;
        var voices = engine.Audio.ActiveVoiceCount;

        // The advance alone: a frame of the same engine without the audio system costs the rest.
        var quiet = new EngineInstance(new EngineOptions { Headless = true });
        quiet.CreateObject("effects");
        for (var i = 0; i < 120; i++) quiet.Frame(dt);
        var bare = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) quiet.Frame(dt);
        bare.Stop();
        var advanceUs = Math.Max(0, (whole.Elapsed - starting.Elapsed - bare.Elapsed).TotalMicroseconds / frames);
        return new OneShotFigures(bytes / starts, starting.Elapsed.TotalNanoseconds / starts, advanceUs, voices);
    }
}
