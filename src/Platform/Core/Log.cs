using System.Collections.Concurrent;
using System.Text;

namespace Platform;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The engine log: info, warning and error lines to every installed sink. Safe from any thread.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] s_sinks = [new ConsoleLogSink()];
    private static readonly ConcurrentDictionary<string, byte> s_once = new();

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Error(string message, Exception ex) => Write(LogLevel.Error, message + ": " + ex);

    /// <summary>Writes the message only the first time this key is seen (missing assets, repeated misuse).</summary>
    public static void Once(LogLevel level, string key, string message)
    {
        var once = Engine.Current?.Local<OnceKeys>().Keys ?? s_once;
        if (once.TryAdd(key, 0)) Write(level, message);
    }

    public static void Write(LogLevel level, string message)
    {
        WriteTo(s_sinks, level, message);
        // Lines written while an engine runs also go to that engine's own sinks (its log file, a test's recorder).
        if (Engine.Current is { } engine) WriteTo(engine.LogSinks, level, message);
    }

    private static void WriteTo(ILogSink[] sinks, LogLevel level, string message)
    {
        foreach (var sink in sinks)
        {
            try { sink.Write(level, message); }
            catch { /* a broken sink must not take the caller down */ }
        }
    }

    private sealed class OnceKeys
    {
        public readonly ConcurrentDictionary<string, byte> Keys = new();
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) s_sinks = [.. s_sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) s_sinks = s_sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>Replaces every sink; used by hosts that decide where the log goes.</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (Gate) s_sinks = sinks.ToArray();
    }

    /// <summary>Forgets the keys of <see cref="Once"/> (the current engine's, or the process's outside an engine).</summary>
    public static void ResetOnce() => (Engine.Current?.Local<OnceKeys>().Keys ?? s_once).Clear();
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var line = $"[{LevelTag(level)}] {message}";
        if (level == LogLevel.Error) Console.Error.WriteLine(line);
        else Console.WriteLine(line);
    }

    internal static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };
}

/// <summary>Appends log lines to a file, flushing each line so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? _writer;
    private readonly object _gate = new();

    /// <summary>Opens (or replaces) the log file; a folder that cannot be written leaves the sink silent.</summary>
    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warn] The log file '{path}' cannot be written ({ex.Message}); the log goes to the console only.");
        }
    }

    /// <summary>Whether lines still reach the file.</summary>
    public bool IsWriting => _writer is not null;

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            try
            {
                _writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} [{ConsoleLogSink.LevelTag(level)}] {message}");
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // A disk that filled up: stop writing rather than fail on every line.
                Close();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate) Close();
    }

    private void Close()
    {
        var writer = _writer;
        _writer = null;
        try { writer?.Dispose(); }
        catch (IOException) { /* the last buffered line could not be written either */ }
    }
}

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}
