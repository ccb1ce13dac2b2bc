using System.Text.Encodings.Web;
using System.Text.Json;
using Glimfold.Engine.Diagnostics;

namespace Glimfold;

/// <summary>
/// The analytics stand-in: named events without parameters and named string user properties, appended as one
/// JSON object a line to "analytics.jsonl" in the data folder:
/// {"time":"2026-12-23T14:00:00.000Z","event":"LevelLoaded_05"} or {"time":...,"property":"LevelLoaded","value":"lvl_05"}.
/// Any thread (a lock keeps lines whole); one append of about 100 bytes a level load. A file that cannot be
/// written logs one error line and later writes are dropped.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    private static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly object _gate = new();
    private bool _failed;

    public AnalyticsLog(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        FilePath = Path.Combine(dataDirectory, FileName);
    }

    public string FilePath { get; }

    public void LogEvent(string name) =>
        Append(new Dictionary<string, string> { ["time"] = Now(), ["event"] = name });

    public void SetUserProperty(string name, string value) =>
        Append(new Dictionary<string, string> { ["time"] = Now(), ["property"] = name, ["value"] = value });

    private static string Now() => DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);

    private void Append(Dictionary<string, string> line)
    {
        var text = JsonSerializer.Serialize(line, Json) + "\n";
        lock (_gate)
        {
            if (_failed) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                File.AppendAllText(FilePath, text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _failed = true;
                Log.Error($"Analytics: cannot write {FilePath}: {e.Message}; analytics are off for this run");
            }
        }
    }
}
