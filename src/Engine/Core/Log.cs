namespace NineTrials.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log. Lines go to every registered sink; the desktop host adds the console,
/// tests add a list so they can assert on what went wrong.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static readonly List<Action<LogLevel, string>> sinks = new();
    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (gate) sinks.Remove(sink);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            foreach (var sink in sinks) sink(level, message);
        }
    }

    /// <summary>Collects every line this thread writes while the returned scope is open.</summary>
    public static LogCapture Capture() => new();
}

public sealed class LogCapture : IDisposable
{
    readonly Action<LogLevel, string> sink;
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    // Only lines written on the capturing thread count: tests run in parallel and each
    // must see its own world's complaints, not a neighbour's.
    internal LogCapture()
    {
        var owner = Environment.CurrentManagedThreadId;
        sink = (l, m) =>
        {
            if (Environment.CurrentManagedThreadId != owner) return;
            lock (Lines) Lines.Add((l, m));
        };
        Log.AddSink(sink);
    }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (Lines) return Lines.Exists(l => l.Level == level && l.Message.Contains(fragment, StringComparison.OrdinalIgnoreCase));
    }

    public void Dispose() => Log.RemoveSink(sink);
}
