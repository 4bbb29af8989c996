using System.Globalization;
using System.Text;
using System.Text.Json;
using Voltaro.Engine.Diagnostics;

namespace Voltaro.Engine.Storage;

/// <summary>
/// The persistent key-value store: one flat JSON object (integers as numbers, texts as strings).
/// Every write reaches disk atomically; a corrupt file is moved aside and defaults are used.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly string _path;
    private readonly Log _log;
    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);

    public SettingsStore(string path, Log log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string FilePath => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    /// <summary>Re-reads the file (a restart of the game, in tests).</summary>
    public void Reload()
    {
        _values.Clear();
        Load();
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var bytes = File.ReadAllBytes(_path);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("settings root is not an object");
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                switch (prop.Value.ValueKind)
                {
                    case JsonValueKind.Number when prop.Value.TryGetInt32(out int i):
                        _values[prop.Name] = i;
                        break;
                    case JsonValueKind.String:
                        _values[prop.Name] = prop.Value.GetString()!;
                        break;
                    default:
                        _log.Write($"Settings: ignoring key '{prop.Name}' of unsupported type {prop.Value.ValueKind}");
                        break;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            _values.Clear();
            string aside = _path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            try
            {
                File.Move(_path, aside, overwrite: true);
                _log.Write($"Settings file '{_path}' could not be read ({ex.Message}); moved aside to '{aside}', using defaults");
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                _log.Write($"Settings file '{_path}' could not be read ({ex.Message}) nor moved aside ({moveEx.Message}); using defaults");
            }
        }
    }

    /// <summary>Writes every value to disk anew (the quit path calls it, so the file holds what the game holds).</summary>
    public void Save()
    {
        try
        {
            string? dir = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string tmp = _path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    foreach (var (k, v) in _values)
                    {
                        if (v is int i) w.WriteNumber(k, i);
                        else w.WriteString(k, (string)v);
                    }
                    w.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Settings could not be saved to '{_path}': {ex.Message}");
        }
    }
}
