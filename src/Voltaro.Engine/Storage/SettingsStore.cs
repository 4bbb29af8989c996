using System.Globalization;
using System.Text.Json;
using Voltaro.Engine.Diagnostics;

namespace Voltaro.Engine.Storage;

/// <summary>
/// The persistent key-value store: one flat JSON object (integers as numbers, texts as strings).
/// Every write reaches disk atomically; a corrupt file is moved aside and defaults are used. Two copies of
/// the game on one data dir share the file: a save re-reads it under a lock and writes only the keys this
/// copy changed, so neither undoes the other and a kept-highest value is never lowered.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    public const string LockSuffix = ".lock";
    // A flat object of a few keys is well under a kilobyte; anything near this is not ours.
    public const long MaxFileBytes = 256 * 1024;
    // Saves are rare and short; another copy holds the lock for a few milliseconds at most.
    private const int LockWaitMs = 250;

    private enum Change { Set, Delete, Raise }

    /// <summary>A value of another type, kept in the file exactly as it was written.</summary>
    private sealed record RawValue(string Json);

    private readonly string _path;
    private readonly Log _log;
    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Change Kind, object? Value)> _changes = new(StringComparer.Ordinal);
    private bool _clearAll;
    private readonly HashSet<string> _keptAsWritten = new(StringComparer.Ordinal);

    private readonly SaveFaults _faults;

    public SettingsStore(string path, Log log, SaveFaults? faults = null)
    {
        _path = path;
        _log = log;
        _faults = faults ?? new SaveFaults(log);
        Load();
    }

    public string FilePath => _path;

    public bool HasKey(string key) => _values.TryGetValue(key, out var v) && v is not RawValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Change1(key, Change.Set, value);

    public void SetString(string key, string value) => Change1(key, Change.Set, value);

    /// <summary>Stores <paramref name="value"/> unless the file already holds a higher integer (a best score); returns what is kept.</summary>
    public int RaiseInt(string key, int value)
    {
        Change1(key, Change.Raise, value);
        return GetInt(key, value);
    }

    public void DeleteKey(string key)
    {
        if (_values.ContainsKey(key)) Change1(key, Change.Delete, null);
    }

    public void DeleteAll()
    {
        _values.Clear();
        _changes.Clear();
        _clearAll = true;
        Save();
    }

    /// <summary>Re-reads the file (a restart of the game, in tests).</summary>
    public void Reload()
    {
        _values.Clear();
        _changes.Clear();
        _clearAll = false;
        _keptAsWritten.Clear();
        Load();
    }

    private void Change1(string key, Change kind, object? value)
    {
        if (kind == Change.Raise && _values.TryGetValue(key, out var old) && !Rises(key, old, (int)value!))
        {
            // What is held stays; the file is written again all the same (it may have gone meanwhile).
            Save();
            return;
        }
        if (kind == Change.Delete) _values.Remove(key);
        else _values[key] = value!;
        _changes[key] = (kind, value);
        Save();
    }

    /// <summary>
    /// Whether <paramref name="value"/> may replace what the key holds. A best score is never lowered: a value
    /// the game cannot read as an integer (1500.0, 3000000000, "5000") is compared as a number and stays as
    /// written unless the new value is higher; one that is no number at all stays as written.
    /// </summary>
    private bool Rises(string key, object held, int value)
    {
        if (held is int had) return value > had;
        double? number = held switch
        {
            string text => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : null,
            RawValue raw => double.TryParse(raw.Json, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : null,
            _ => null,
        };
        if (number is { } n && !double.IsNaN(n) && value > n) return true;
        if (_keptAsWritten.Add(key))
        {
            string written = held is RawValue r ? r.Json : "\"" + JsonEncodedText.Encode((string)held) + "\"";
            string v = value.ToString(CultureInfo.InvariantCulture);
            _log.Write(number == null
                ? $"Settings: '{key}' in '{_path}' holds {written}, which is not a number; kept as written, {v} not stored"
                : $"Settings: '{key}' in '{_path}' holds {written}, which the game cannot store but is not below {v}; kept as written");
        }
        return false;
    }

    private void Load()
    {
        var outcome = SafeFile.ReadRegular(_path, MaxFileBytes, out var bytes, out var error);
        switch (outcome)
        {
            case ReadOutcome.Missing:
                return;
            case ReadOutcome.NotRegular when Directory.Exists(_path):
                // No file can be renamed over a folder: it goes aside so saves can work.
                MoveAside(error!);
                return;
            case ReadOutcome.NotRegular:
                // A pipe or a device holds no settings: left where it is, a save puts a regular file in its place.
                _log.Write($"Settings file '{_path}' could not be read ({error}); using defaults");
                return;
            case ReadOutcome.Failed:
                // A file that cannot be read whole (no permission, a lock) is never written over unread.
            case ReadOutcome.TooLarge:
                MoveAside(error!);
                return;
        }
        if (Parse(bytes, _values, out string? parseError) is { } ignored)
        {
            // Said once here; a best score kept as written below one of these says nothing more.
            foreach (var (k, v) in _values)
                if (v is RawValue) _keptAsWritten.Add(k);
            if (ignored.Count > 0)
                _log.Write($"Settings: '{_path}': keeping {string.Join(", ", ignored)} as written; the default is used in their place");
            return;
        }
        _values.Clear();
        MoveAside(parseError!);
    }

    /// <summary>Fills <paramref name="into"/>; the keys of another type, or null when the file is not a settings object.</summary>
    private static List<string>? Parse(byte[] bytes, SortedDictionary<string, object> into, out string? error)
    {
        error = null;
        var ignored = new List<string>();
        try
        {
            // A byte-order mark is how some editors save UTF-8; the parser itself rejects one.
            ReadOnlySpan<byte> text = bytes;
            if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
            var reader = new Utf8JsonReader(text);
            using var doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the root is not an object");
            // Anything but white space after the object throws here; a file with more in it is not one we wrote.
            if (reader.Read()) throw new JsonException("there is more after the settings object");
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                var v = prop.Value;
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) into[prop.Name] = i;
                else if (v.ValueKind == JsonValueKind.String) into[prop.Name] = v.GetString()!;
                else
                {
                    into[prop.Name] = new RawValue(v.GetRawText());
                    ignored.Add($"'{prop.Name}' ({v.ValueKind})");
                }
            }
            return ignored;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            // Invalid UTF-8 surfaces as an InvalidOperationException wrapping the decoder's fault.
            error = ex.Message;
            into.Clear();
            return null;
        }
    }

    private void MoveAside(string why, string then = "using defaults")
    {
        try
        {
            string aside = SafeFile.MoveAside(_path);
            _log.Write($"Settings file '{_path}' could not be read ({why}); moved aside to '{aside}', {then}");
        }
        catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Settings file '{_path}' could not be read ({why}) nor moved aside ({moveEx.Message}); {then}");
        }
    }

    /// <summary>Writes every value to disk anew (the quit path calls it, so the file holds what the game holds).</summary>
    public void Save()
    {
        try
        {
            string? dir = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (FileLock.Acquire(_path + LockSuffix, LockWaitMs))
            {
                Merge();
                SafeFile.WriteAtomic(_path, Write, _path + ".tmp");
            }
            _changes.Clear();
            _clearAll = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // The changes stay pending: the next save that reaches disk writes them too.
            _faults.Report($"settings could not be saved to '{_path}': {ex.Message}");
        }
    }

    /// <summary>The file as another copy may have left it, with this copy's changes on top.</summary>
    private void Merge()
    {
        if (_clearAll) _values.Clear();
        if (_clearAll) return;
        var outcome = SafeFile.ReadRegular(_path, MaxFileBytes, out var bytes, out var error);
        if (outcome is ReadOutcome.Missing) return;
        var disk = new SortedDictionary<string, object>(StringComparer.Ordinal);
        if (outcome is ReadOutcome.NotRegular && !Directory.Exists(_path)) return;
        if (outcome is not ReadOutcome.Read || Parse(bytes, disk, out error) == null)
        {
            // What is there now cannot be read (another program wrote it, or it lost its permissions): it goes
            // aside before this copy's values take its place.
            MoveAside(error ?? "unknown", "this copy's values are saved");
            return;
        }
        foreach (var (key, (kind, value)) in _changes)
        {
            if (kind == Change.Delete) disk.Remove(key);
            else if (kind == Change.Raise && disk.TryGetValue(key, out var there) && !Rises(key, there, (int)value!)) { }
            else disk[key] = value!;
        }
        _values.Clear();
        foreach (var (k, v) in disk) _values[k] = v;
    }

    private void Write(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        foreach (var (k, v) in _values)
        {
            switch (v)
            {
                case int i: w.WriteNumber(k, i); break;
                case string s: w.WriteString(k, s); break;
                case RawValue raw:
                    w.WritePropertyName(k);
                    w.WriteRawValue(raw.Json, skipInputValidation: true);
                    break;
            }
        }
        w.WriteEndObject();
    }
}

/// <summary>An advisory lock on a small file beside the data it guards, held while the handle is open.</summary>
public static class FileLock
{
    /// <summary>Waits up to <paramref name="waitMs"/> for the lock; past that it goes on unlocked rather than stall the game.</summary>
    public static IDisposable? Acquire(string path, int waitMs)
    {
        long until = Environment.TickCount64 + waitMs;
        while (true)
        {
            var held = TryAcquire(path);
            if (held != null) return held;
            if (Environment.TickCount64 >= until) return null;
            Thread.Sleep(2);
        }
    }

    /// <summary>The lock, or null when another process (or handle) holds it.</summary>
    public static FileStream? TryAcquire(string path)
    {
        try
        {
            // A link planted as the lock (or a folder, a pipe) is never opened: it goes aside, the lock is made anew.
            if (SafeFile.KindOfEntry(path) is not (SafeFile.Entry.Regular or SafeFile.Entry.Missing)) SafeFile.MoveAside(path);
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }
}
