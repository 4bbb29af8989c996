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
/// Writes "voltaro.log" in the data dir; the previous run's file is kept as "voltaro.prev.log". A disk that
/// fills up or a data dir that goes away costs the log its lines, never the game its run.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "voltaro.log";
    public const string PreviousFileName = "voltaro.prev.log";
    private readonly TextWriter? _writer;

    public FileLogSink(string dataDir)
    {
        string path = System.IO.Path.Combine(dataDir, FileName);
        Path = path;
        try
        {
            Directory.CreateDirectory(dataDir);
            string prev = System.IO.Path.Combine(dataDir, PreviousFileName);
            // Only a log of ours becomes the previous one; anything else in either place (a link, a folder) goes
            // aside, and the new log is a file made new, never written through a link.
            if (Storage.SafeFile.KindOfEntry(prev) is not (Storage.SafeFile.Entry.Regular or Storage.SafeFile.Entry.Missing)) Storage.SafeFile.MoveAside(prev);
            var kind = Storage.SafeFile.KindOfEntry(path);
            if (kind == Storage.SafeFile.Entry.Regular) File.Move(path, prev, overwrite: true);
            else if (kind != Storage.SafeFile.Entry.Missing) Storage.SafeFile.MoveAside(path);
            _writer = new StreamWriter(Storage.SafeFile.CreateNew(path, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            OpenError = ex.Message;
        }
    }

    /// <summary>For tests: a sink over any writer.</summary>
    public FileLogSink(TextWriter writer, string path)
    {
        _writer = writer;
        Path = path;
    }

    public string Path { get; }
    /// <summary>Why the file could not be opened; null when it was.</summary>
    public string? OpenError { get; }
    /// <summary>The last write or flush that failed; the sink keeps trying with later lines.</summary>
    public string? WriteError { get; private set; }

    public void Write(string line)
    {
        if (_writer == null) return;
        try { _writer.WriteLine(line); }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            WriteError = ex.Message;
        }
    }

    public void Dispose()
    {
        if (_writer == null) return;
        try { _writer.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            WriteError = ex.Message;
        }
    }
}

/// <summary>
/// Says once per run that the game cannot save (a full disk, a vanished or read-only data dir); the game
/// plays on, and later faults of the same kind add nothing new for the player or the log.
/// </summary>
public sealed class SaveFaults
{
    public const string Message = "The game cannot save to its data dir and plays on without saving: ";

    private readonly Log _log;
    private int _told;

    public SaveFaults(Log log) => _log = log;

    public bool HasFailed => _told != 0;

    public void Report(string detail)
    {
        // Reports can come from the leaderboard's worker as well as the main loop.
        if (Interlocked.Exchange(ref _told, 1) == 0) _log.Write(Message + detail);
    }
}
