using Voltaro.Engine.Diagnostics;

namespace Voltaro.Engine.Storage;

/// <summary>
/// Marks a data dir as in use for the whole run. A second copy of the game still runs on it (saves merge and a
/// best score is never lowered) but is told once that another copy holds the data dir.
/// </summary>
public static class DataDirLock
{
    public const string FileName = "voltaro.lock";
    public const string HeldMessage = "Another copy of the game holds the data dir ";

    /// <summary>The held lock, or null (another copy holds it, or the data dir cannot be written).</summary>
    public static FileStream? Take(string dataDir, Log log)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            var held = FileLock.TryAcquire(Path.Combine(dataDir, FileName));
            if (held == null)
                log.Write(HeldMessage + $"'{dataDir}': both save to it, settings are merged and the best score is never lowered");
            return held;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
