using Voltaro.Engine.Audio;
using Voltaro.Engine.Diagnostics;

namespace Voltaro.Engine.Resources;

/// <summary>Textures, sprites and clips by resource name. A missing name is logged once, never thrown.</summary>
public sealed class ResourceStore
{
    private readonly Log _log;
    private readonly Dictionary<string, ImageData> _images = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public ResourceStore(Log log) => _log = log;

    public IReadOnlyDictionary<string, ImageData> Images => _images;
    public IReadOnlyDictionary<string, AudioClip> Clips => _clips;

    public void AddImages(IReadOnlyDictionary<string, ImageData> images)
    {
        foreach (var (k, v) in images) _images[k] = v;
    }

    public void AddClips(IReadOnlyDictionary<string, AudioClip> clips)
    {
        foreach (var (k, v) in clips) _clips[k] = v;
    }

    public bool HasImage(string name) => _images.ContainsKey(name);

    /// <summary>Raised when an image leaves the store, so a host can free what it made of it (a GPU texture).</summary>
    public event Action<string>? ImageRemoved;

    /// <summary>Drops an image made for a moment (a shared screenshot); false when there was none by that name.</summary>
    public bool RemoveImage(string name)
    {
        if (!_images.Remove(name)) return false;
        ImageRemoved?.Invoke(name);
        return true;
    }

    public ImageData? GetImage(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_images.TryGetValue(name, out var img)) return img;
        ReportMissing("sprite or texture", name);
        return null;
    }

    public AudioClip? GetClip(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_clips.TryGetValue(name, out var clip)) return clip;
        ReportMissing("sound", name);
        return null;
    }

    private void ReportMissing(string kind, string name)
    {
        if (_reportedMissing.Add(kind + ":" + name)) _log.Write($"Missing {kind} '{name}': drawing nothing");
    }
}
