using System.Buffers.Binary;
using System.Text;
using Glimfold.TestHost;
using Glimfold.Desktop.Media;
using Glimfold.Desktop.Tests.Window;

namespace Glimfold.Desktop.Tests.Media;

/// <summary>
/// Plays the hidden tone scene in the real program and listens: OpenAL's wave backend (chosen through an
/// ALSOFT_CONF file) writes what the device mixed to a WAV file in real time.
/// </summary>
public class DeviceAudioTests
{
    [XvfbFact]
    public void The_window_plays_engine_sounds_on_the_device_for_as_long_as_the_clip_lasts()
    {
        // The wave device writes in real time: on a machine too loaded to keep up it drops stretches of sound, so
        // a recording that fails its checks gets one more try before the test fails.
        var problem = HearTone();
        if (problem is not null) problem = HearTone() is { } again ? $"{problem}; then, on the second try: {again}" : null;
        Assert.True(problem is null, problem);
    }

    /// <summary>Plays the test tone into a wave file and checks it; null when everything was heard as it should be.</summary>
    private static string? HearTone()
    {
        var dir = Path.Combine(Path.GetTempPath(), "glimfold-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var heard = Path.Combine(dir, "heard.wav");
            var conf = Path.Combine(dir, "alsoft.conf");
            File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={heard}\n");
            var result = RunTone(dir, ("ALSOFT_CONF", conf));
            if (result.ExitCode != 0) return result.Output;

            var (left, rate) = ReadLeftChannel(File.ReadAllBytes(heard));
            // Times count from the tone's first sample: the device records from its opening, and on a loaded
            // machine the first frame that starts the tone can come a good part of a second later.
            var onset = Array.FindIndex(left, x => Math.Abs(x) > 0.05);
            if (onset < 0) return $"the tone is not heard (silence over {left.Length / (double)rate:0.00} s)";
            double Rms(double from, double to)
            {
                var seg = left.Skip(onset + (int)(from * rate)).Take((int)((to - from) * rate)).ToArray();
                return Math.Sqrt(seg.Sum(x => x * x) / Math.Max(1, seg.Length));
            }
            var recorded = (left.Length - onset) / (double)rate;
            if (recorded <= 0.8) return $"only {recorded:0.00} s recorded from the tone's start ({onset / (double)rate:0.00} s in)";
            if (Rms(0.05, 0.4) <= 0.1) return $"the tone is not heard (rms {Rms(0.05, 0.4):0.000})";
            if (Rms(0.65, 0.8) >= 0.01) return $"sound goes on after the clip ended (rms {Rms(0.65, 0.8):0.000}, the tone started {onset / (double)rate:0.00} s in)";

            // A 440 Hz tone crosses zero 880 times a second.
            var part = left.Skip(onset + (int)(0.05 * rate)).Take((int)(0.3 * rate)).ToArray();
            var perSecond = part.Zip(part.Skip(1)).Count(p => p.First < 0 != p.Second < 0) / 0.3;
            var expected = 2 * MediaTestScene.Frequency;
            return perSecond >= 0.95 * expected && perSecond <= 1.05 * expected
                ? null
                : $"{perSecond:0} zero crossings a second, {expected} expected";
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [XvfbTheory]
    [InlineData("null", false)]          // OpenAL's silent driver: sounds "play", nothing is heard
    [InlineData("no-such-driver", true)] // no device at all: one line, then silence
    public void Without_a_real_device_the_game_runs_silent_and_exits_cleanly(string drivers, bool noDevice)
    {
        var dir = Path.Combine(Path.GetTempPath(), "glimfold-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var result = RunTone(dir, ("ALSOFT_DRIVERS", drivers));
            Assert.True(result.ExitCode == 0, result.Output);
            var lines = result.Output.Split('\n').Count(l => l.Contains("Audio: no sound device", StringComparison.Ordinal));
            Assert.Equal(noDevice ? 1 : 0, lines);
            Assert.Contains("0 exceptions", result.Output);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static WindowProcess.Result RunTone(string dataDir, params (string Name, string Value)[] environment) =>
        MediaProcess.Run(["--scene", MediaTestScene.AudioName, "--frames", "60", "--window", "270x480", "--data-dir", dataDir], environment);

    /// <summary>The left channel of a 16-bit PCM or 32-bit float WAV (OpenAL's wave writer uses either), -1..1.</summary>
    private static (double[] Samples, int Rate) ReadLeftChannel(byte[] wav)
    {
        int channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = Encoding.ASCII.GetString(wav, pos, 4);
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(pos + 4)), (uint)(wav.Length - pos - 8));
            var body = wav.AsSpan(pos + 8, size);
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                var step = channels * bits / 8;
                var result = new double[size / step];
                for (var i = 0; i < result.Length; i++)
                    result[i] = bits == 32
                        ? BinaryPrimitives.ReadSingleLittleEndian(body[(i * step)..])
                        : BinaryPrimitives.ReadInt16LittleEndian(body[(i * step)..]) / 32768.0;
                return (result, rate);
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk in the recording");
    }
}
