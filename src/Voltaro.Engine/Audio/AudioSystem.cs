using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Audio;

/// <summary>A one-shot play of a clip on a source; several may overlap on one source.</summary>
public readonly record struct OneShot(long Id, AudioSource Source, AudioClip Clip, float Volume, double StartedAt);

/// <summary>
/// The audio model: sources, overlapping one-shots and the master volume. Headless it is state whose
/// is-playing follows real time; the desktop host plays it.
/// </summary>
public sealed class AudioSystem
{
    private readonly Runtime _runtime;
    private readonly List<AudioSource> _sources = new();
    // Room for a match's overlapping one-shots (a goal, its crowd, a chant), so they do not grow the list.
    private readonly List<OneShot> _oneShots = new(16);
    private float _master = 1f;
    private long _nextOneShotId = 1;

    internal AudioSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>The listener volume every source and one-shot is multiplied by.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public IReadOnlyList<AudioSource> Sources => _sources;
    /// <summary>One-shots still sounding, oldest first; hosts play those whose id they have not seen.</summary>
    public IReadOnlyList<OneShot> OneShots => _oneShots;
    public double Now => _runtime.Time.UnscaledTime;

    /// <summary>Set by a host that has no audio device, so it is logged once.</summary>
    public bool DeviceAvailable { get; set; } = true;

    internal void Register(AudioSource s) => _sources.Add(s);
    internal void Unregister(AudioSource s)
    {
        _sources.Remove(s);
        // A loop, not RemoveAll with a lambda: that would build a closure for every source a scene change removes.
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (_oneShots[i].Source == s) _oneShots.RemoveAt(i);
    }

    internal void AddOneShot(AudioSource source, AudioClip clip, float volume) =>
        _oneShots.Add(new OneShot(_nextOneShotId++, source, clip, volume, Now));

    public bool IsOneShotPlaying(AudioSource source)
    {
        double now = Now;
        for (int i = 0; i < _oneShots.Count; i++)
            if (_oneShots[i].Source == source && now - _oneShots[i].StartedAt < _oneShots[i].Clip.Length) return true;
        return false;
    }

    internal void EndFrame()
    {
        if (_oneShots.Count == 0) return;
        double now = Now;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (now - _oneShots[i].StartedAt >= _oneShots[i].Clip.Length + 0.05) _oneShots.RemoveAt(i);
    }
}

/// <summary>A sound source on a scene object: one clip, a volume, a pitch, looping, and one-shots.</summary>
public sealed class AudioSource : Component
{
    // Playback rate range: two octaves either way keeps a loop recognisable and the resampler's step small.
    public const float MinPitch = 0.25f;
    public const float MaxPitch = 4f;

    private bool _playing;
    private AudioClip? _playingClip;
    private double _startedAt;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }

    /// <summary>Playback rate of the clip (2 = an octave up and twice as fast); one-shots always play at 1.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
    }

    /// <summary>Starts playing when the object becomes active.</summary>
    public bool PlayOnActivate { get; set; }
    /// <summary>Bumped by every play and stop, so a host can tell a restart from the same play.</summary>
    public int PlayVersion { get; private set; }
    public double StartedAt => _startedAt;

    /// <summary>The clip the last play started: a clip assigned since then waits for the next play.</summary>
    public AudioClip? PlayingClip => _playing ? _playingClip : null;

    /// <summary>
    /// True while the clip that is playing is heard, measured in real time from the last play (at the current
    /// pitch). A clip assigned after that play does not count: it has not started.
    /// </summary>
    public bool IsPlaying
    {
        get
        {
            var clip = _playingClip;
            if (!_playing || clip == null || IsDestroyed) return false;
            if (Loop) return true;
            return Runtime.Audio.Now - _startedAt < clip.Length / _pitch;
        }
    }

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
        if (Clip == null) return;
        _playing = true;
        _playingClip = Clip;
        _startedAt = Runtime.Audio.Now;
        PlayVersion++;
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        PlayVersion++;
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || IsDestroyed) return;
        Runtime.Audio.AddOneShot(this, clip, volumeScale);
    }

    protected internal override void OnCreate() => Runtime.Audio.Register(this);

    protected internal override void OnActivated()
    {
        if (PlayOnActivate) Play();
    }

    protected internal override void OnDeactivated() => Stop();

    protected internal override void OnDestroyed() => Runtime.Audio.Unregister(this);
}
