namespace Voltaro.Engine.Audio;

/// <summary>A sound held in memory as mono float samples in -1..1.</summary>
public sealed class AudioClip
{
    private readonly object _gate = new();
    private readonly Func<float[]>? _load;
    private readonly Lazy<AudioClip>? _made;
    private readonly int _sampleCount, _sampleRate;
    private float[]? _samples;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        _samples = samples;
        _sampleCount = samples.Length;
        _sampleRate = sampleRate;
    }

    /// <summary>A clip whose samples are read on first use (only a mixer needs them; game rules need its length).</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> load)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        _sampleCount = sampleCount;
        _sampleRate = sampleRate;
        _load = load;
    }

    /// <summary>
    /// A clip not even rendered until something asks for its length or samples: for a run without a sound
    /// device, where most clips are never played.
    /// </summary>
    public AudioClip(string name, Func<AudioClip> make)
    {
        Name = name;
        _made = new Lazy<AudioClip>(make, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public int SampleCount => _made != null ? _made.Value.SampleCount : _sampleCount;
    public int SampleRate => _made != null ? _made.Value.SampleRate : _sampleRate;
    public float Length => SampleCount / (float)SampleRate;

    public float[] Samples => _made != null ? _made.Value.Samples : _samples ?? Load();

    /// <summary>Whether the samples are in memory now.</summary>
    public bool IsLoaded => _made != null ? _made.IsValueCreated && _made.Value.IsLoaded : _samples != null;

    private float[] Load()
    {
        lock (_gate)
        {
            if (_samples != null) return _samples;
            var s = _load!();
            if (s.Length != SampleCount) throw new InvalidDataException($"clip '{Name}' loaded {s.Length} samples, not {SampleCount}");
            return _samples = s;
        }
    }
}
