/*
 * Mirrors the engine's sources and one-shots into mixer voices, working by comparison with the
 * previous call instead of by events. Sync starts, adjusts or stops source voices, then drops
 * sources no longer listed, then does the same for one-shots. AudioOut calls it before refilling
 * its stream, so changes reach the next samples mixed. _bySource and _states hold the same
 * entries, one for lookup and one for walking, and must change together.
 */
using Voltaro.Engine.Audio;

namespace Voltaro.Desktop.Audio;

/// <summary>
/// Plays the engine's audio model on the mixer: each source's clip (restarted when its play version moves,
/// stopped when it stops), each one-shot once by id, all at source volume × master and sources at their pitch,
/// read every frame.
/// </summary>
internal sealed class AudioBridge
{
    private sealed class SourceState
    {
        public AudioSource Source = null!;
        /// <summary>
        /// Starting at -1 makes a source's first sight count as a version change, so one already
        /// playing gets its voice at once.
        /// </summary>
        public int Version = -1;
        public VoiceHandle Voice = VoiceHandle.None;
        public long SeenFrame;
    }

    private struct OneShotVoice
    {
        public AudioSource Source;
        public float Volume;
        public VoiceHandle Voice;
    }

    private readonly Mixer _mixer;
    private readonly Dictionary<AudioSource, SourceState> _bySource = new(ReferenceEqualityComparer.Instance);
    private readonly List<SourceState> _states = new();
    private readonly List<OneShotVoice> _oneShots = new();
    private long _lastOneShotId;
    private long _frame;

    public AudioBridge(Mixer mixer) => _mixer = mixer;

    public Mixer Mixer => _mixer;

    public void Sync(AudioSystem audio)
    {
        _frame++;
        float master = audio.MasterVolume;
        double now = audio.Now;
        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var src = sources[i];
            if (!_bySource.TryGetValue(src, out var st))
            {
                st = new SourceState { Source = src };
                _bySource.Add(src, st);
                _states.Add(st);
            }
            st.SeenFrame = _frame;
            bool playing = src.IsPlaying;
            if (st.Version != src.PlayVersion)
            {
                st.Version = src.PlayVersion;
                _mixer.Stop(st.Voice);
                // The offset is in clip seconds: started 0.5 s ago at pitch 2, the clip is entered
                // 1 s in.
                st.Voice = playing && src.PlayingClip is { } clip
                    ? _mixer.Start(clip, Gain(src.Volume, master), src.Loop, (now - src.StartedAt) * src.Pitch, src.Pitch)
                    : VoiceHandle.None;
            }
            else if (!playing && !st.Voice.IsNone)
            {
                _mixer.Stop(st.Voice);
                st.Voice = VoiceHandle.None;
            }
            else if (!st.Voice.IsNone)
            {
                // If the clip has played out by itself the handle is stale, and the mixer ignores
                // these calls.
                _mixer.SetGain(st.Voice, Gain(src.Volume, master));
                _mixer.SetLoop(st.Voice, src.Loop);
                _mixer.SetPitch(st.Voice, src.Pitch);
            }
        }
        // Sources that went away (destroyed) fall silent.
        for (int i = _states.Count - 1; i >= 0; i--)
        {
            var st = _states[i];
            if (st.SeenFrame == _frame) continue;
            _mixer.Stop(st.Voice);
            _bySource.Remove(st.Source);
            _states[i] = _states[^1];
            _states.RemoveAt(_states.Count - 1);
        }

        var shots = audio.OneShots;
        for (int i = 0; i < shots.Count; i++)
        {
            var o = shots[i];
            // Ids must rise along the list: a lower id arriving after a higher one would be
            // skipped. The id is recorded before starting, so a shot that gets no voice is not
            // retried.
            if (o.Id <= _lastOneShotId) continue;
            _lastOneShotId = o.Id;
            var voice = _mixer.Start(o.Clip, Gain(o.Volume * o.Source.Volume, master), loop: false, now - o.StartedAt);
            if (!voice.IsNone) _oneShots.Add(new OneShotVoice { Source = o.Source, Volume = o.Volume, Voice = voice });
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var o = _oneShots[i];
            if (!_mixer.IsPlaying(o.Voice))
            {
                _oneShots[i] = _oneShots[^1];
                _oneShots.RemoveAt(_oneShots.Count - 1);
                continue;
            }
            // A stopped voice stays listed until its fade ends and IsPlaying turns false.
            if (o.Source.IsDestroyed) _mixer.Stop(o.Voice);
            else _mixer.SetGain(o.Voice, Gain(o.Volume * o.Source.Volume, master));
        }
    }

    /// <summary>
    /// Clamps the volume product before applying master: 0.8 × 0.5 at master 0.5 gives 0.2.
    /// </summary>
    private static float Gain(float volume, float master) => Math.Clamp(volume, 0f, 1f) * master;
}
