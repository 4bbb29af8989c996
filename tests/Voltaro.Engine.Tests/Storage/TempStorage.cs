using Microsoft.Data.Sqlite;
using Voltaro.Engine.Diagnostics;

namespace Voltaro.Engine.Tests.Storage;

/// <summary>A data dir of its own and a log that keeps its lines, for the tests that plant bad files and faults.</summary>
public abstract class TempStorage : IDisposable
{
    protected TempStorage(string prefix)
    {
        TempDir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(TempDir);
        TestLog.AddSink(Sink);
    }

    protected string TempDir { get; }
    protected Log TestLog { get; } = new();
    protected MemoryLogSink Sink { get; } = new();

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        // A pooled connection would keep a database file in the folder open.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(TempDir, recursive: true); }
        catch (IOException) { }
    }
}
