namespace Voltaro.Engine.Diagnostics;

/// <summary>Where log lines go. Sinks are called on the main thread, one plain line at a time.</summary>
public interface ILogSink
{
    void Write(string line);
}

/// <summary>The game's diagnostic log: one call writes one plain line to every sink.</summary>
public sealed class Log
{
    /// <summary>How every fault line begins; tests and tools look for faults by it.</summary>
    public const string FaultPrefix = "EXCEPTION";

    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    public void Write(string line)
    {
        lock (_gate)
        {
            for (int i = 0; i < _sinks.Count; i++)
            {
                try { _sinks[i].Write(line); }
                catch (IOException) { /* a full disk must not stop the game */ }
            }
        }
    }

    /// <summary>Logs a fault with its context and stack; the caller carries on.</summary>
    public void Exception(string context, Exception ex) => Write($"{FaultPrefix} in {context}: {ex}");
}

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<string> _lines = new();
    public IReadOnlyList<string> Lines => _lines;
    public void Write(string line) => _lines.Add(line);
    public void Clear() => _lines.Clear();
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(string line) => Console.Out.WriteLine(line);
}

/// <summary>
/// Writes "voltaro.log" in the data dir; the previous run's file is kept as "voltaro.prev.log".
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "voltaro.log";
    public const string PreviousFileName = "voltaro.prev.log";
    private readonly StreamWriter _writer;

    public FileLogSink(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        string path = System.IO.Path.Combine(dataDir, FileName);
        string prev = System.IO.Path.Combine(dataDir, PreviousFileName);
        if (File.Exists(path)) File.Move(path, prev, overwrite: true);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        Path = path;
    }

    public string Path { get; }
    public void Write(string line) => _writer.WriteLine(line);
    public void Dispose() => _writer.Dispose();
}
