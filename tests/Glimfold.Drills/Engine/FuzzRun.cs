using System.Diagnostics;
using System.Text;

using Glimfold.Engine;
using Glimfold.Engine.Diagnostics;

namespace Glimfold.Drills;

/// <summary>
/// One reader of outside input under fuzzing: good samples to damage, and the read itself, which answers true when
/// it took the input, false when it refused it or fell back to a safe default. An exception <see cref="IsClearError"/>
/// accepts is the reader's documented refusal; any other exception is a fault.
/// </summary>
public sealed record FuzzReader(string Name, IReadOnlyList<byte[]> Samples, Func<byte[], bool> Read, Func<Exception, bool>? IsClearError = null)
{
    public static FuzzReader Text(string name, IReadOnlyList<string> samples, Func<string, bool> read, Func<Exception, bool>? isClearError = null) =>
        new(name, samples.Select(Encoding.UTF8.GetBytes).ToArray(), b => read(Encoding.UTF8.GetString(b)), isClearError) { IsText = true };

    /// <summary>Samples are text: damage by token as well as by byte.</summary>
    public bool IsText { get; init; }
}

/// <summary>What one fuzz run of a reader saw.</summary>
public sealed record FuzzResult(string Name, int Inputs, int Taken, int Refused, IReadOnlyList<string> Faults, double SlowestMs, double TotalSeconds)
{
    public override string ToString() =>
        $"{Name}: {Inputs} inputs, {Taken} taken, {Refused} refused, {Faults.Count} faults, slowest {SlowestMs:0.0} ms, {TotalSeconds:0.0} s";
}

/// <summary>
/// Feeds a reader seeded inputs: damaged samples (half of them damaged twice over), splices of two samples, and
/// plain noise. Faults are unexpected exceptions and inputs slower than <c>slowAfter</c> (a hang in the making).
/// Log lines are held back during the run (a reader's refusal logs, which is expected).
/// </summary>
public static class FuzzRun
{
    public static FuzzResult Run(FuzzReader reader, int inputs, int seed, TimeSpan? slowAfter = null)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var limit = slowAfter ?? TimeSpan.FromSeconds(1);
        var mutator = new InputMutator(seed);
        var faults = new List<string>();
        int taken = 0, refused = 0;
        double slowest = 0;
        var total = Stopwatch.StartNew();
        using var quiet = new QuietLog();
        for (var i = 0; i < inputs; i++)
        {
            var input = Make(reader, mutator);
            var watch = Stopwatch.StartNew();
            try
            {
                if (reader.Read(input)) taken++;
                else refused++;
            }
            catch (Exception e) when (reader.IsClearError?.Invoke(e) == true)
            {
                refused++;
            }
            catch (Exception e)
            {
                if (faults.Count < 20) faults.Add($"input {i}: {e.GetType().Name}: {Log.Escape(e.Message)} at {FirstFrame(e)}");
                else faults.Add("");
            }
            var ms = watch.Elapsed.TotalMilliseconds;
            slowest = Math.Max(slowest, ms);
            if (watch.Elapsed > limit && faults.Count < 20) faults.Add($"input {i}: took {ms:0} ms");
        }
        return new FuzzResult(reader.Name, inputs, taken, refused, faults, slowest, total.Elapsed.TotalSeconds);
    }

    private static byte[] Make(FuzzReader reader, InputMutator mutator)
    {
        var r = mutator.Random;
        if (reader.Samples.Count == 0 || r.Next(20) == 0) return mutator.Noise();
        var sample = reader.Samples[r.Next(reader.Samples.Count)];
        var other = reader.Samples[r.Next(reader.Samples.Count)];
        if (reader.IsText)
        {
            var text = mutator.MutateText(Encoding.UTF8.GetString(sample), Encoding.UTF8.GetString(other));
            if (r.Next(2) == 0) text = mutator.MutateText(text);
            return Encoding.UTF8.GetBytes(text);
        }
        var bytes = mutator.Mutate(sample, other);
        return r.Next(2) == 0 ? mutator.Mutate(bytes) : bytes;
    }

    private static string FirstFrame(Exception e)
    {
        var trace = e.StackTrace ?? "";
        var line = trace.Split('\n').FirstOrDefault()?.Trim() ?? "";
        return line.Length > 160 ? line[..160] : line;
    }

    // Swallows log lines for the run: refusals log by design, and 100,000 of them would drown the report.
    private sealed class QuietLog : IDisposable, ILogSink
    {
        private readonly bool _fallback = Log.ConsoleFallback;

        public QuietLog()
        {
            Log.ConsoleFallback = false;
            Log.AddSink(this);
        }

        public void Write(LogLevel level, string message) { }

        public void Dispose()
        {
            Log.RemoveSink(this);
            Log.ConsoleFallback = _fallback;
        }
    }
}
