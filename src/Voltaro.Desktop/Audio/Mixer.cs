using Voltaro.Engine.Audio;

namespace Voltaro.Desktop.Audio;

/// <summary>A voice in the mixer; stale once its voice has ended and been reused.</summary>
internal readonly record struct VoiceHandle(int Index, int Generation)
{
    public static readonly VoiceHandle None = new(-1, 0);
    public bool IsNone => Index < 0;
}

/// <summary>
/// Our software mixer: any number of clips overlapping, each with its own gain, resampled to the output rate
/// and summed into a mono buffer. Every start, stop and gain change is a short linear ramp, so none clicks;
/// a voice's pitch (its playback rate) glides to a new value, so a rate change bends the sound smoothly.
/// </summary>
internal sealed class Mixer
{
    public const int DefaultSampleRate = 44100;
    // Length of the fade on every start, stop and volume change.
    public const float RampSeconds = 0.005f;
    // Time constant of a voice's glide to a new pitch: short enough to follow a frame's change, long enough
    // that a 60 Hz staircase of set-pitch calls is heard as a sweep.
    public const float PitchGlideSeconds = 0.01f;
    // Within this of the target the glide snaps, so a steady voice steps at exactly its rate.
    private const double PitchSnap = 1e-6;

    private sealed class Voice
    {
        public AudioClip? Clip;
        public double Position;
        public double Step;
        public double Pitch;
        public double PitchTarget;
        public bool Loop;
        public float Gain;
        public float Target;
        public bool Stopping;
        public bool Active;
        public int Generation;
    }

    private readonly List<Voice> _voices = new();
    private readonly float _rampPerSample;
    private readonly double _glidePerSample;

    public Mixer(int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        _rampPerSample = 1f / (RampSeconds * sampleRate);
        _glidePerSample = 1 - Math.Exp(-1.0 / (PitchGlideSeconds * sampleRate));
    }

    public int SampleRate { get; }

    public int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voices.Count; i++) if (_voices[i].Active) n++;
            return n;
        }
    }

    /// <summary>
    /// Starts a clip <paramref name="offsetSeconds"/> into it (clip seconds) at <paramref name="pitch"/> times its
    /// rate; None when a one-off clip is already over by then.
    /// </summary>
    public VoiceHandle Start(AudioClip clip, float gain, bool loop, double offsetSeconds = 0, float pitch = 1f)
    {
        if (clip.Samples.Length == 0) return VoiceHandle.None;
        double pos = Math.Max(0, offsetSeconds) * clip.SampleRate;
        if (pos >= clip.Samples.Length)
        {
            if (!loop) return VoiceHandle.None;
            pos %= clip.Samples.Length;
        }
        int index = -1;
        for (int i = 0; i < _voices.Count; i++)
            if (!_voices[i].Active) { index = i; break; }
        if (index < 0)
        {
            _voices.Add(new Voice());
            index = _voices.Count - 1;
        }
        var v = _voices[index];
        v.Clip = clip;
        v.Position = pos;
        v.Step = clip.SampleRate / (double)SampleRate;
        v.Pitch = v.PitchTarget = ClampPitch(pitch);
        v.Loop = loop;
        v.Gain = 0f;
        v.Target = Math.Max(0f, gain);
        v.Stopping = false;
        v.Active = true;
        v.Generation++;
        return new VoiceHandle(index, v.Generation);
    }

    private Voice? Get(VoiceHandle h)
    {
        if (h.Index < 0 || h.Index >= _voices.Count) return null;
        var v = _voices[h.Index];
        return v.Active && v.Generation == h.Generation ? v : null;
    }

    /// <summary>True until the voice has played out or faded out after a stop.</summary>
    public bool IsPlaying(VoiceHandle h) => Get(h) != null;

    public void SetGain(VoiceHandle h, float gain)
    {
        var v = Get(h);
        if (v != null && !v.Stopping) v.Target = Math.Max(0f, gain);
    }

    /// <summary>Glides the voice's playback rate to <paramref name="pitch"/> times the clip's own.</summary>
    public void SetPitch(VoiceHandle h, float pitch)
    {
        var v = Get(h);
        if (v != null) v.PitchTarget = ClampPitch(pitch);
    }

    private static double ClampPitch(float pitch) =>
        float.IsNaN(pitch) ? 1.0 : Math.Clamp(pitch, AudioSource.MinPitch, AudioSource.MaxPitch);

    public void SetLoop(VoiceHandle h, bool loop)
    {
        var v = Get(h);
        if (v != null) v.Loop = loop;
    }

    /// <summary>Fades the voice out over the ramp and then frees it.</summary>
    public void Stop(VoiceHandle h)
    {
        var v = Get(h);
        if (v == null) return;
        v.Stopping = true;
        v.Target = 0f;
    }

    public void StopAll()
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Active) { _voices[i].Stopping = true; _voices[i].Target = 0f; }
    }

    /// <summary>Writes the next <c>output.Length</c> samples of the sum of all voices, limited to -1..1.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Active) MixVoice(v, output);
        }
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    private void MixVoice(Voice v, Span<float> output)
    {
        float[] s = v.Clip!.Samples;
        int len = s.Length;
        double pos = v.Position, step = v.Step;
        double pitch = v.Pitch, pitchTarget = v.PitchTarget, glide = _glidePerSample;
        float gain = v.Gain, target = v.Target, ramp = _rampPerSample;
        for (int i = 0; i < output.Length; i++)
        {
            if (gain != target)
            {
                gain = gain < target ? MathF.Min(gain + ramp, target) : MathF.Max(gain - ramp, target);
            }
            else if (v.Stopping && gain <= 0f)
            {
                v.Active = false;
                break;
            }
            int i0 = (int)pos;
            if (i0 >= len)
            {
                if (!v.Loop) { v.Active = false; break; }
                // A high pitch on a clip of a few samples can step past more than one length.
                pos %= len;
                i0 = (int)pos;
            }
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            float next = i1 < len ? s[i1] : v.Loop ? s[0] : 0f;
            output[i] += (s[i0] + (next - s[i0]) * frac) * gain;
            if (pitch != pitchTarget)
            {
                pitch += (pitchTarget - pitch) * glide;
                if (Math.Abs(pitchTarget - pitch) < PitchSnap) pitch = pitchTarget;
            }
            pos += step * pitch;
        }
        if (v.Stopping && gain <= 0f) v.Active = false;
        v.Position = pos;
        v.Pitch = pitch;
        v.Gain = gain;
    }
}
