/*
 * Checks WAV decoding, clip loading by sound path, and clips used by components. Wav builds byte
 * arrays chunk by chunk, which go either straight to FromWav or through a file to Load, so both
 * routes can be held to the same results. Bad input must give a silent clip and one log line,
 * never an exception. The later tests put files in a ContentFolder and go through an engine,
 * checking caching, template fields and copied audio sources.
 */
using Glimfold.Engine.Audio;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tests.Assets;
using Glimfold.Engine.Tests.Rendering;

namespace Glimfold.Engine.Tests.Audio;

/// <summary>A component with clip fields, as the sound manager and level sounds have.</summary>
public sealed class ClipHolder : Component
{
    /// <summary>
    /// The two fields cover a single clip and a list of clips, each bound from path strings in a
    /// template.
    /// </summary>
    public AudioClip? sfxWin;
    public List<AudioClip?> kill = new();
}

public class AudioClipTests
{
    [Fact]
    public void Reads_mono_and_stereo_pcm_with_their_rates_and_lengths()
    {
        // Four mono samples make four frames, and 4 / 8000 gives the 0.0005 seconds checked below.
        // short.MinValue covers the lowest 16-bit value.
        var mono = AudioClip.FromWav(Wav.Riff(Wav.Chunk("fmt ", Wav.Format(1, 8000)), Wav.Chunk("data", Wav.Samples(1, -2, 300, short.MinValue))), "m");
        Assert.Equal((1, 8000, 4), (mono.Channels, mono.SampleRate, mono.FrameCount));
        Assert.Equal(new short[] { 1, -2, 300, short.MinValue }, mono.Samples);
        Assert.Equal(0.0005, mono.Length, 9);

        // A stereo 16-bit frame takes 4 bytes, so 22050 * 4 bytes is exactly one second at this
        // rate.
        var stereo = AudioClip.FromWav(Wav.Riff(Wav.Chunk("fmt ", Wav.Format(2, 22050)), Wav.Chunk("data", new byte[22050 * 4])), "s");
        Assert.Equal((2, 22050, 22050), (stereo.Channels, stereo.SampleRate, stereo.FrameCount));
        Assert.Equal(1.0, stereo.Length, 9);
    }

    [Fact]
    public void Walks_past_unknown_and_odd_sized_chunks_and_reads_the_extensible_header()
    {
        // A reader that skipped 7 bytes instead of 8 after LIST would land on the pad byte and
        // miss the format chunk. The chunk after the data must not disturb the result either.
        var wav = Wav.Riff(
            Wav.Chunk("LIST", new byte[7]), // odd size: one pad byte follows
            Wav.Chunk("fmt ", Wav.ExtensibleFormat(2, 44100, 1)),
            Wav.Chunk("fact", new byte[4]),
            Wav.Chunk("data", Wav.Samples(5, 6, 7, 8)),
            Wav.Chunk("id3 ", new byte[3]));
        var clip = AudioClip.FromWav(wav, "x");
        Assert.Equal(new short[] { 5, 6, 7, 8 }, clip.Samples);
        Assert.Equal(2, clip.FrameCount);
    }

    [Fact]
    public void A_data_chunk_longer_than_the_file_is_cut_to_whole_frames()
    {
        // Five samples are 10 bytes, or two and a half stereo frames. The size field sits in the 4
        // bytes before them, hence wav.Length - 14 below.
        var wav = Wav.Riff(Wav.Chunk("fmt ", Wav.Format(2, 8000)), Wav.Chunk("data", Wav.Samples(1, 2, 3, 4, 5)));
        // Claim 1000 bytes of data, as a writer that never went back to fill in the size does.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(wav.Length - 14), 1000);
        var clip = AudioClip.FromWav(wav, "cut");
        // The fifth sample has no partner for the other channel and is dropped.
        Assert.Equal(new short[] { 1, 2, 3, 4 }, clip.Samples);
    }

    /// <summary>
    /// Each row holds a case name, the file bytes and a fragment the log line must contain. Most
    /// rows break a single thing in an otherwise good file, so the reason identifies the check that
    /// refused it. The last row keeps 20 bytes: the 12-byte RIFF header and the 8-byte header of a
    /// format chunk whose body is gone.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "empty", [], "too short" },
        { "not riff", "RIFX\0\0\0\0WAVE"u8.ToArray(), "no RIFF header" },
        { "not wave", "RIFF\0\0\0\0AVI "u8.ToArray(), "not WAVE" },
        { "8-bit", Wav.Riff(Wav.Chunk("fmt ", Wav.Format(1, 8000, bits: 8)), Wav.Chunk("data", new byte[8])), "8-bit" },
        { "float", Wav.Riff(Wav.Chunk("fmt ", Wav.Format(1, 8000, 32, tag: 3)), Wav.Chunk("data", new byte[8])), "format 3 is not PCM" },
        { "extensible float", Wav.Riff(Wav.Chunk("fmt ", Wav.ExtensibleFormat(1, 8000, 3)), Wav.Chunk("data", new byte[8])), "not PCM" },
        { "3 channels", Wav.Riff(Wav.Chunk("fmt ", Wav.Format(3, 8000)), Wav.Chunk("data", new byte[12])), "3 channels" },
        { "rate 0", Wav.Riff(Wav.Chunk("fmt ", Wav.Format(1, 0)), Wav.Chunk("data", new byte[8])), "sample rate" },
        { "short fmt", Wav.Riff(Wav.Chunk("fmt ", new byte[10]), Wav.Chunk("data", new byte[8])), "too short" },
        { "no data", Wav.Riff(Wav.Chunk("fmt ", Wav.Format(1, 8000))), "no data chunk" },
        { "data first", Wav.Riff(Wav.Chunk("data", new byte[8]), Wav.Chunk("fmt ", Wav.Format(1, 8000))), "before the format" },
        { "truncated header", Wav.Riff(Wav.Chunk("fmt ", Wav.Format(1, 8000)))[..20], "too short" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_logs_one_line_and_gives_a_silent_clip(string name, byte[] wav, string reason)
    {
        using var log = new LogCapture();
        // The case name becomes part of the clip name, which lets the log search below pick out
        // this clip's line.
        var clip = AudioClip.FromWav(wav, "bad " + name);
        Assert.Equal(0, clip.Length);
        Assert.Empty(clip.Samples);
        // Exactly one line, even though Length and Samples have both been read by now.
        var line = Assert.Single(log.Mentioning("bad " + name));
        Assert.Contains(reason, line);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_on_disk_is_refused_when_opened_for_the_same_reason(string name, byte[] wav, string reason)
    {
        // The random name keeps cases that run at the same time from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), "glimfold-wav-" + Guid.NewGuid().ToString("N") + ".wav");
        File.WriteAllBytes(file, wav);
        try
        {
            using var log = new LogCapture();
            var clip = AudioClip.Load(file, "bad " + name);
            Assert.Equal(0, clip.Length);
            Assert.Empty(clip.Samples);
            // When loading from disk the log line identifies the file by its path, so the search
            // uses that instead of the clip name.
            var line = Assert.Single(log.Mentioning(file));
            Assert.Contains(reason, line);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_clip_opened_from_a_file_reads_its_samples_on_first_use_and_a_file_cut_short_meanwhile_plays_silence()
    {
        // Seven stereo samples are 14 bytes, of which three whole frames, or 12 bytes, count; both
        // routes must therefore report six samples.
        var wav = Wav.Riff(Wav.Chunk("LIST", new byte[7]), Wav.Chunk("fmt ", Wav.ExtensibleFormat(2, 22050, 1)),
            Wav.Chunk("data", Wav.Samples(5, -6, 7, -8, 9, -10, 11)));
        var file = Path.Combine(Path.GetTempPath(), "glimfold-wav-" + Guid.NewGuid().ToString("N") + ".wav");
        File.WriteAllBytes(file, wav);
        try
        {
            var expected = AudioClip.FromWav(wav, "x");
            var clip = AudioClip.Load(file);
            // These values come from the header and are compared before Samples is first read.
            Assert.Equal((expected.Channels, expected.SampleRate, expected.FrameCount), (clip.Channels, clip.SampleRate, clip.FrameCount));
            Assert.Equal(expected.Samples, clip.Samples);

            var cut = AudioClip.Load(file, "cut");
            // Samples must not be touched between Load and this write, or the clip would already
            // hold the good data. Cutting 6 of the 14 data bytes leaves 8, fewer than the 12 the
            // header promised.
            File.WriteAllBytes(file, wav[..^6]);
            using var log = new LogCapture();
            // The length promised at load is kept and filled with zeros, so FrameCount still
            // matches the array.
            Assert.Equal(new short[expected.Samples.Length], cut.Samples);
            Assert.Single(log.Mentioning("'cut'"));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Clips_load_from_the_sounds_folder_once_and_missing_ones_log_once()
    {
        using var content = new ContentFolder();
        Directory.CreateDirectory(Path.Combine(content.Root, "sounds", "ui"));
        File.WriteAllBytes(Path.Combine(content.Root, "sounds", "ui", "click.wav"), Wav.Silence(0.25));
        // Four bytes are too few for a header, so this file exists but cannot be decoded.
        File.WriteAllBytes(Path.Combine(content.Root, "sounds", "broken.wav"), "RIFF"u8.ToArray());
        var engine = content.NewEngine();
        using var log = new LogCapture();

        var clip = engine.Audio.Clips.Load("ui/click");
        Assert.NotNull(clip);
        Assert.Equal(0.25, clip.Length, 6);
        // The short name and the full path with folder and extension lead to one cached clip.
        Assert.Same(clip, engine.Audio.Clips.Load("sounds/ui/click.wav"));

        Assert.Null(engine.Audio.Clips.Load("nope"));
        // The second request must not log again, so the failed lookup has to be remembered as
        // well.
        Assert.Null(engine.Audio.Clips.Load("nope"));
        Assert.Single(log.Mentioning("'nope'"));

        // A file that is present but broken gives a silent clip, while a missing one gives null.
        Assert.Equal(0, engine.Audio.Clips.Load("broken")!.Length);
        Assert.Null(engine.Audio.Clips.Load("../secrets"));
    }

    [Fact]
    public void Template_fields_of_clip_type_take_a_sound_path()
    {
        using var content = new ContentFolder();
        // "win" is used twice and "sounds/hit.wav" once, mixing the short and full spellings in
        // one template.
        content.With("prefabs/level.json", """
            { "name": "lv", "components": [ { "type": "ClipHolder",
              "fields": { "sfxWin": "win", "kill": ["sounds/hit.wav", "win"] } } ] }
            """);
        Directory.CreateDirectory(Path.Combine(content.Root, "sounds"));
        File.WriteAllBytes(Path.Combine(content.Root, "sounds", "win.wav"), Wav.Silence(0.5));
        File.WriteAllBytes(Path.Combine(content.Root, "sounds", "hit.wav"), Wav.Silence(0.1));
        var engine = content.NewEngine();

        var holder = engine.Instantiate(engine.Resources.LoadOrThrow("prefabs/level")).GetComponent<ClipHolder>()!;
        Assert.Equal(0.5, holder.sfxWin!.Length, 6);
        Assert.Equal(0.1, holder.kill[0]!.Length, 6);
        // Both mentions of "win" share one clip, although one is a field and the other a list
        // entry.
        Assert.Same(holder.sfxWin, holder.kill[1]);
    }

    [Fact]
    public void Sources_and_players_are_set_up_from_templates_and_copied_without_their_playback()
    {
        using var content = new ContentFolder();
        content.With("prefabs/music.json", """
            { "name": "music", "components": [
              { "type": "AudioSource", "fields": { "clip": "theme", "loop": true, "volume": 0.5, "playOnAwake": true } },
              { "type": "VideoPlayer", "fields": { "url": "video/promo.mp4", "isLooping": true, "width": 64, "height": 36 } } ] }
            """);
        Directory.CreateDirectory(Path.Combine(content.Root, "sounds"));
        File.WriteAllBytes(Path.Combine(content.Root, "sounds", "theme.wav"), Wav.Silence(1));
        var engine = content.NewEngine();

        var music = engine.Instantiate(engine.Resources.LoadOrThrow("prefabs/music"));
        var source = music.GetComponent<AudioSource>()!;
        // Nothing here calls Play; playOnAwake in the template started the source during
        // Instantiate.
        Assert.True(source.IsPlaying && source.Loop);
        Assert.Equal(0.5f, source.Volume);
        var player = music.GetComponent<Glimfold.Engine.Video.VideoPlayer>()!;
        Assert.Equal(("video/promo.mp4", true, 64, 36), (player.Url, player.IsLooping, player.Width, player.Height));

        // Thirty frames of 0.02 seconds advance 0.6 seconds into the one-second clip, so a copied
        // playback position would be clearly different from 0.
        for (var i = 0; i < 30; i++) engine.Frame(0.02f);
        var copy = engine.Instantiate(music).GetComponent<AudioSource>()!;
        Assert.Same(source.Clip, copy.Clip);
        Assert.Equal(0f, copy.Time); // plays its own clip from the start
        // The copy is playing because it took over playOnAwake and started itself, not because it
        // inherited the running voice.
        Assert.True(copy.IsPlaying);
    }
}
