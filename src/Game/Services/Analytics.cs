using System.Text;
using System.Text.Json;
using NineTrials.Engine;

namespace NineTrials.Game.Services;

/// <summary>The analytics service as the game sees it.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks that the service can run; <paramref name="completed"/> gets "Available" or what is wrong, on the main thread.</summary>
    void CheckAndFixDependencies(Action<string> completed);
    void SetAnalyticsCollectionEnabled(bool enabled);
    void LogEvent(string name, string parameter, string value);
    void SetUserProperty(string name, string value);
}

/// <summary>The attribution service: named events with string values.</summary>
public interface IAttributionService
{
    void SendEvent(string name, IReadOnlyList<KeyValuePair<string, string>> values);
}

/// <summary>One line of the analytics log.</summary>
public readonly record struct AnalyticsRecord(DateTime Time, string Service, string Kind, string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters)
{
    public string? this[string parameter]
    {
        get
        {
            foreach (var kv in Parameters) if (kv.Key == parameter) return kv.Value;
            return null;
        }
    }
}

/// <summary>
/// Analytics and attribution appended to analytics.jsonl, one JSON object per line:
/// {"time":…,"version":…,"service":"analytics"|"attribution","kind":"event"|"user_property","name":…,"params":{…}},
/// where version is the build's (<see cref="BuildInfo.Version"/>), so a line read later names the build that wrote it.
/// Without a file (no data folder) the records are only kept in memory.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService, IAttributionService
{
    public const string FileName = "analytics.jsonl";
    public const string Available = "Available";
    const int MaxRecordsInMemory = 10_000;

    readonly MainThreadQueue queue;
    readonly Func<DateTime> utcNow;
    readonly List<AnalyticsRecord> records = new();
    bool fileBroken;
    bool lineOpen, tailChecked;
    // Plain UTF-8: a byte-order mark would make the first line no JSON for line-by-line readers.
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public string? FilePath { get; }
    /// <summary>Events reach the log only after the start-up check passed and collection was enabled.</summary>
    public bool CollectionEnabled { get; private set; }
    /// <summary>Everything written during this run, oldest first.</summary>
    public IReadOnlyList<AnalyticsRecord> Records => records;

    public JsonLinesAnalytics(string? filePath, MainThreadQueue queue, Func<DateTime> utcNow)
    {
        FilePath = filePath;
        this.queue = queue;
        this.utcNow = utcNow;
    }

    public void CheckAndFixDependencies(Action<string> completed)
    {
        var status = Available;
        if (FilePath != null)
        {
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                CheckTail();
                fileBroken = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                status = $"Unavailable: cannot write '{FilePath}' ({e.Message})";
            }
        }
        queue.Post(() => completed(status));
    }

    // A run killed mid-line leaves the last line cut short: the next line starts on a fresh one.
    void CheckTail()
    {
        tailChecked = true;
        using var fs = new FileStream(FilePath!, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        lineOpen = false;
        if (fs.Length == 0) return;
        fs.Seek(-1, SeekOrigin.End);
        lineOpen = fs.ReadByte() != '\n';
        if (lineOpen) Log.Warn($"Analytics log '{FilePath}' ends in a cut-short line; new lines start after it.");
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string name, string parameter, string value)
    {
        if (!CollectionEnabled) return;
        Append("analytics", "event", name, new[] { new KeyValuePair<string, string>(parameter, value) });
    }

    public void SetUserProperty(string name, string value)
    {
        if (!CollectionEnabled)
        {
            Log.Info($"User property '{name}' not set: analytics is not running.");
            return;
        }
        Append("analytics", "user_property", name, new[] { new KeyValuePair<string, string>("value", value) });
    }

    public void SendEvent(string name, IReadOnlyList<KeyValuePair<string, string>> values)
        => Append("attribution", "event", name, values);

    void Append(string service, string kind, string name, IReadOnlyList<KeyValuePair<string, string>> ps)
    {
        var rec = new AnalyticsRecord(utcNow(), service, kind, name, ps);
        // The file is the record; memory keeps only the recent part of a long session.
        if (records.Count >= MaxRecordsInMemory) records.RemoveRange(0, MaxRecordsInMemory / 2);
        records.Add(rec);
        if (FilePath == null || fileBroken) return;
        try
        {
            if (!tailChecked) CheckTail();
            File.AppendAllText(FilePath, (lineOpen ? "\n" : "") + ToLine(rec) + "\n", Utf8);
            lineOpen = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line is enough; the game plays on without the log.
            fileBroken = true;
            Log.Warn($"Analytics log '{FilePath}' stopped: {e.Message}");
        }
    }

    public static string ToLine(AnalyticsRecord r)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", r.Time.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("version", BuildInfo.Version);
            w.WriteString("service", r.Service);
            w.WriteString("kind", r.Kind);
            w.WriteString("name", r.Name);
            w.WriteStartObject("params");
            foreach (var kv in r.Parameters) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
