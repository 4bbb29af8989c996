namespace Voltaro.Engine.Audio;

/// <summary>A sound held in memory as mono float samples in -1..1.</summary>
public sealed class AudioClip
{
    private readonly object _gate = new();
    private readonly Func<float[]>? _load;
    private float[]? _samples;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        _samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>A clip whose samples are read on first use (only a mixer needs them; game rules need its length).</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> load)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        _load = load;
    }

    public string Name { get; }
    public int SampleCount { get; }
    public int SampleRate { get; }
    public float Length => SampleCount / (float)SampleRate;

    public float[] Samples => _samples ?? Load();

    /// <summary>Whether the samples are in memory now.</summary>
    public bool IsLoaded => _samples != null;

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
