using Glimfold.Engine.Animation;
using Glimfold.Engine.Audio;
using Glimfold.Engine.Platform;
using Glimfold.Engine.Rendering;

using Glimfold.Engine;
using Glimfold.Engine.Diagnostics;

namespace Glimfold.Drills;

/// <summary>
/// The engine's readers of outside input, with samples from the content folder, for <see cref="FuzzRun"/>: fonts,
/// the input script, the command line, sounds and rigs. (The game adds its own: the remote list, stored records,
/// templates, preference values.)
/// </summary>
public static class EngineFuzzReaders
{
    public static IReadOnlyList<FuzzReader> All(string contentRoot) =>
    [
        Fonts(contentRoot),
        InputScript(),
        CommandLine(),
        Sounds(contentRoot),
        Rigs(contentRoot),
    ];

    /// <summary>Every font file of content/fonts; a taken font is measured across its characters.</summary>
    public static FuzzReader Fonts(string contentRoot)
    {
        var files = Directory.Exists(Path.Combine(contentRoot, "fonts"))
            ? Directory.GetFiles(Path.Combine(contentRoot, "fonts")).Where(f => f.EndsWith(".ttf", StringComparison.Ordinal) || f.EndsWith(".otf", StringComparison.Ordinal)).Order().ToArray()
            : [];
        return new FuzzReader("fonts", files.Select(File.ReadAllBytes).ToArray(), bytes =>
        {
            var font = new FontAsset("fuzz", bytes);
            if (!font.IsValid) return false;
            font.MeasureString("Level 99: The quick brown fox! ÀÉÎÕÜ ß €", 40);
            for (var c = (char)0; c < 0x300; c++) font.GetAdvance(c, (char)(c + 1), 24);
            return true;
        });
    }

    public static FuzzReader InputScript() => FuzzReader.Text("input-script",
    [
        "# a drag and a tap\n0.5 down 0.5 0.8\n0.6 move 0.45 0.6\n0.7 move 0.4 0.4\n0.8 up 0.4 0.4\n\n1.5 down 0.1 0.1\n1.52 up 0.1 0.1\n",
        "0 down 0 0\n0 up 1 1\n2.25 down 0.999 0.001\n3 move 0.5 0.5\n3 up 0.5 0.5\n",
    ], text => ScriptedInput.Parse(text, "fuzz").Succeeded);

    public static FuzzReader CommandLine() => FuzzReader.Text("command-line",
    [
        "--headless --frames 600 --frame-time 0.0166 --level 7 --data-dir /tmp/glimfold-fuzz/data --cache-dir /tmp/glimfold-fuzz/cache",
        "--window 540x960 --scene main --screenshot /tmp/glimfold-fuzz/shot.png --verbose --dev --realtime",
        "--input /tmp/glimfold-fuzz/none.txt --log /tmp/glimfold-fuzz/log.txt --remote-config https://example.invalid/config --level 99",
        "--help",
    ], text => HostOptionsParser.Parse(text.Split(' ')).Succeeded);

    /// <summary>The two smallest sounds of content/sounds; a malformed file gives a silent clip and a log line.</summary>
    public static FuzzReader Sounds(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "sounds");
        var files = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.wav", SearchOption.AllDirectories).OrderBy(f => new FileInfo(f).Length).Take(2).ToArray()
            : [];
        return new FuzzReader("sounds", files.Select(File.ReadAllBytes).ToArray(), bytes => AudioClip.FromWav(bytes, "fuzz").Length > 0);
    }

    public static FuzzReader Rigs(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "skeletons");
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").Order().ToArray() : [];
        return FuzzReader.Text("rigs", files.Select(File.ReadAllText).ToArray(),
            text => SkeletonJson.Parse(text, "fuzz", "skeletons/fuzz.json") is not null,
            e => e is SkeletonFormatException);
    }
}
