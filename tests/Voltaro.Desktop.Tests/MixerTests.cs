/*
 * Tests the software mixer by its output samples, then the bridge that feeds it from the engine's
 * audio sources. MixerTests starts voices directly and pulls buffers with Mix, and each pull moves
 * the voices forward, so the order and size of the pulls are part of each test. AudioBridgeTests
 * sets up an AudioSource in a headless scene and calls Sync before each pull. Most clips are
 * constants, whose output is a level, or rising ramps, whose output tells the position in the
 * clip.
 */
using Voltaro.Desktop.Audio;
using Voltaro.Engine;
using Voltaro.Engine.Audio;

namespace Voltaro.Desktop.Tests;

public class MixerTests
{
    private const int Rate = 44100;
    /// <summary>
    /// The fade length in whole samples, rounded up, so an index past it lies after the fade.
    /// </summary>
    private static readonly int Ramp = (int)MathF.Ceiling(Mixer.RampSeconds * Rate);

    /// <summary>
    /// With a constant clip the output after the fade is simply the value times the gain, so levels
    /// can be compared directly.
    /// </summary>
    private static AudioClip Constant(string name, float value, int samples) =>
        new(name, Enumerable.Repeat(value, samples).ToArray(), Rate);

    /// <summary>
    /// Each call carries on where the last one stopped; a test that calls it twice hears two
    /// consecutive stretches of sound.
    /// </summary>
    private static float[] Mix(Mixer m, int samples)
    {
        var buf = new float[samples];
        m.Mix(buf);
        return buf;
    }

    [Fact]
    public void Overlapping_one_shots_add_up_after_their_fade_in()
    {
        var m = new Mixer(Rate);
        m.Start(Constant("a", 0.2f, Rate), 1f, loop: false);
        m.Start(Constant("b", 0.3f, Rate), 1f, loop: false);
        var out1 = Mix(m, 2048);
        // The last sample is read because both fades are over by then: 0.2 + 0.3 = 0.5.
        Assert.Equal(0.5f, out1[^1], 4);
        Assert.Equal(2, m.ActiveVoices);
    }

    [Fact]
    public void Every_start_is_a_short_ramp_not_a_step()
    {
        var m = new Mixer(Rate);
        m.Start(Constant("full", 1f, Rate), 1f, loop: false);
        var s = Mix(m, 1024);
        // The first sample counts as a step too, because the output before it was silence.
        float maxStep = s[0];
        for (int i = 1; i < s.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
        // A full-scale start spread over the ramp: no jump bigger than one ramp increment.
        Assert.True(maxStep <= 1.01f / (Mixer.RampSeconds * Rate), $"largest step {maxStep}");
        Assert.Equal(1f, s[Ramp + 2], 4);
        Assert.True(s[Ramp / 2] is > 0.3f and < 0.7f);
    }

    [Fact]
    public void A_stop_fades_out_within_the_ramp_and_frees_the_voice()
    {
        var m = new Mixer(Rate);
        // The clip lasts four seconds, so within these two short buffers only the stop can end the
        // voice.
        var v = m.Start(Constant("tone", 0.8f, Rate * 4), 1f, loop: false);
        Mix(m, 1024);
        m.Stop(v);
        var s = Mix(m, 1024);
        Assert.True(s[0] > 0.7f);
        // The comparison is exact: the fade has to reach true zero, not just a very low level.
        Assert.Equal(0f, s[Ramp + 2]);
        for (int i = 1; i < s.Length; i++) Assert.True(MathF.Abs(s[i] - s[i - 1]) < 0.01f);
        Assert.False(m.IsPlaying(v));
    }

    [Fact]
    public void A_gain_change_glides_to_the_new_level()
    {
        var m = new Mixer(Rate);
        var v = m.Start(Constant("tone", 1f, Rate * 4), 1f, loop: true);
        Mix(m, 1024);
        m.SetGain(v, 0.25f);
        // The new gain is not applied at once: the first sample must still be close to the old
        // level of 1, and the last must have settled at 0.25.
        var s = Mix(m, 1024);
        Assert.True(s[0] > 0.9f);
        Assert.Equal(0.25f, s[^1], 4);
        for (int i = 1; i < s.Length; i++) Assert.True(MathF.Abs(s[i] - s[i - 1]) < 0.01f);
    }

    [Fact]
    public void A_one_off_clip_ends_by_itself_and_a_looping_one_wraps()
    {
        var m = new Mixer(Rate);
        // The clip has 1000 samples and the buffer 4096, so it runs out well inside this one call.
        var once = m.Start(Constant("short", 0.5f, 1000), 1f, loop: false);
        var looped = m.Start(new AudioClip("saw", [0f, 0.25f, 0.5f, 0.75f], Rate), 1f, loop: true);
        var s = Mix(m, 4096);
        Assert.False(m.IsPlaying(once));
        // Index 4000 is a multiple of the loop length 4, so the slice begins at the clip's first
        // sample.
        Assert.True(m.IsPlaying(looped));
        // past the fade-in the loop repeats its four samples
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f }, s[4000..4004].Select(x => MathF.Round(x, 4)).ToArray());
    }

    [Fact]
    public void Clips_at_other_rates_are_resampled_to_keep_their_length()
    {
        var m = new Mixer(Rate);
        var v = m.Start(new AudioClip("half", Enumerable.Repeat(0.5f, 22050).ToArray(), 22050), 1f, loop: false);
        // The clip lasts one second, which is 44100 output samples. After 44000 it is still
        // playing, and 200 more take it past the end.
        Mix(m, Rate - 100);
        Assert.True(m.IsPlaying(v));
        Mix(m, 200);
        Assert.False(m.IsPlaying(v));
    }

    [Fact]
    public void The_sum_is_limited_to_full_scale()
    {
        var m = new Mixer(Rate);
        // Four voices at 0.9 add up to 3.6, so the settled output must be held at exactly 1.
        for (int i = 0; i < 4; i++) m.Start(Constant("loud" + i, 0.9f, Rate), 1f, loop: false);
        var s = Mix(m, 2048);
        Assert.All(s, x => Assert.InRange(x, -1f, 1f));
        Assert.Equal(1f, s[^1]);
    }

    /// <summary>
    /// Each sample is its index divided by the length, so an output value times the length gives
    /// the position in the clip.
    /// </summary>
    private static AudioClip Rising(int samples, int rate = Rate) =>
        new("ramp", Enumerable.Range(0, samples).Select(i => i / (float)samples).ToArray(), rate);

    /// <summary>
    /// The peak is 0.5, so a sine at frequency f changes by at most 0.5 * 2 * pi * f / Rate from
    /// one sample to the next.
    /// </summary>
    private static AudioClip Sine(double hz, int samples) =>
        new("sine", Enumerable.Range(0, samples).Select(i => (float)(0.5 * Math.Sin(2 * Math.PI * hz * i / Rate))).ToArray(), Rate);

    // Pitch, the clip's rate, and the clip samples read per output sample.
    [Theory]
    [InlineData(1f, Rate, 1.0)]
    [InlineData(2f, Rate, 2.0)]
    [InlineData(0.5f, Rate, 0.5)]
    [InlineData(1.5f, Rate, 1.5)]
    [InlineData(2f, 22050, 1.0)]
    [InlineData(0.5f, 22050, 0.25)]
    public void A_pitched_voice_reads_its_clip_at_pitch_times_the_rate_ratio(float pitch, int clipRate, double step)
    {
        const int Length = 8000;
        var m = new Mixer(Rate);
        // On a rising ramp the output tells where in the clip the voice is.
        var v = m.Start(Rising(Length, clipRate), 1f, loop: false, pitch: pitch);
        var s = Mix(m, 2048);
        // Both indexes are past the fade-in, where the gain no longer hides the position. With a
        // step of 2, sample 1000 reads clip position 2000 and gives 0.25.
        foreach (int k in new[] { 1000, 2047 })
            Assert.Equal(k * step / Length, s[k], 1e-5);
        // It ends when the clip runs out at that speed.
        int end = (int)Math.Ceiling(Length / step);
        Mix(m, end - 2048 - 8);
        Assert.True(m.IsPlaying(v));
        Mix(m, 16);
        Assert.False(m.IsPlaying(v));
    }

    [Fact]
    public void A_pitch_change_bends_the_sound_without_a_jump()
    {
        var m = new Mixer(Rate);
        // 441 Hz: 100 samples a cycle; after the change it should be 882 Hz.
        var v = m.Start(Sine(441, Rate), 1f, loop: true);
        var before = Mix(m, 2048);
        m.SetPitch(v, 2f);
        var after = Mix(m, 4096);
        var s = before.Concat(after).ToArray();
        // No step steeper than the doubled sine's steepest: a jump in the clip position would show as one.
        double steepest = 0.5 * 2 * Math.PI * 882 / Rate;
        for (int i = Ramp + 2; i < s.Length; i++)
            Assert.True(MathF.Abs(s[i] - s[i - 1]) <= steepest * 1.02, $"step {s[i] - s[i - 1]:F4} at {i}");
        // The glide settles: the last 2048 samples cross zero as often as 882 Hz does.
        int crossings = 0;
        // At 882 Hz a cycle takes 50 samples and crosses zero twice, so 2047 neighbouring pairs
        // hold about 2047 / 25 = 82 crossings.
        for (int i = after.Length - 2047; i < after.Length; i++)
            if (after[i - 1] < 0f != after[i] < 0f) crossings++;
        Assert.InRange(crossings, 80, 83);
        // And the first samples after the change still move at about the old rate, not the new one.
        Assert.True(MathF.Abs(after[1] - after[0]) < 0.5 * 2 * Math.PI * 441 / Rate * 1.2);
    }

    [Fact]
    public void A_tiny_loop_at_a_high_pitch_keeps_wrapping()
    {
        var m = new Mixer(Rate);
        // Three samples a step on a two-sample loop: every read lands past more than one length.
        var v = m.Start(new AudioClip("two", [0f, 0.5f], Rate), 1f, loop: true, pitch: 3f);
        var s = Mix(m, 1024);
        Assert.True(m.IsPlaying(v));
        // Sample 1000 reads position 3000, which wraps to 0, and sample 1001 reads 3003, which
        // wraps to 1. Subtracting the length only once per step would not keep up.
        Assert.Equal(new[] { 0f, 0.5f, 0f, 0.5f }, s[1000..1004].Select(x => MathF.Round(x, 4)).ToArray());
    }

    [Fact]
    public void A_start_after_a_one_off_clip_is_over_plays_nothing()
    {
        var m = new Mixer(Rate);
        // The offset of one second is 44100 samples into a clip of 100, so Start hands back the
        // empty voice.
        Assert.True(m.Start(Constant("c", 0.5f, 100), 1f, loop: false, offsetSeconds: 1.0).IsNone);
    }
}

/// <summary>The engine's audio model played through the bridge, headless.</summary>
public sealed class AudioBridgeTests : IDisposable
{
    private const int Rate = 44100;
    private readonly TestHost _host = new TestHost();
    private readonly AudioBridge _bridge = new(new Mixer(Rate));
    private readonly AudioSource _source;

    public AudioBridgeTests()
    {
        // The source is created by a registered scene and looked up after loading, so it belongs
        // to the running scene that Sync reads.
        _host.Runtime.Scenes.Register("A", rt => rt.CreateObject("Speaker").AddComponent<AudioSource>());
        _host.LoadScene("A");
        _source = _host.Find("Speaker")!.GetComponent<AudioSource>()!;
    }

    public void Dispose() => _host.Dispose();

    private static AudioClip Constant(float v, int samples) => new("c" + v, Enumerable.Repeat(v, samples).ToArray(), Rate);

    /// <summary>
    /// Syncs once, mixes 2048 samples and returns the last one, by which time fades have settled.
    /// Every call also moves the sound on by 2048 samples, so two calls in a row read different
    /// places in a clip.
    /// </summary>
    private float Level()
    {
        _bridge.Sync(_host.Runtime.Audio);
        var buf = new float[2048];
        _bridge.Mixer.Mix(buf);
        return buf[^1];
    }

    [Theory]
    [InlineData(1f, 1f, 0.4f)]
    [InlineData(0.5f, 1f, 0.2f)]
    [InlineData(1f, 0.25f, 0.1f)]
    [InlineData(0.5f, 0.5f, 0.1f)]
    [InlineData(1f, 0f, 0f)]
    public void A_playing_source_is_heard_at_source_volume_times_master(float volume, float master, float expected)
    {
        _source.Clip = Constant(0.4f, Rate * 2);
        _source.Volume = volume;
        _host.Runtime.Audio.MasterVolume = master;
        _source.Play();
        Assert.Equal(expected, Level(), 4);
    }

    [Fact]
    public void Master_volume_is_read_every_frame()
    {
        _source.Clip = Constant(0.5f, Rate * 4);
        _source.Loop = true;
        _source.Play();
        Assert.Equal(0.5f, Level(), 4);
        _host.Runtime.Audio.MasterVolume = 0.5f;
        // Nothing is called on the source between the two readings, so the new level can only come
        // from the sync inside Level.
        Assert.Equal(0.25f, Level(), 4);
    }

    [Fact]
    public void Overlapping_one_shots_each_play_once_and_sum()
    {
        _source.Volume = 0.5f;
        _source.PlayOneShot(Constant(0.4f, Rate), 1f);
        _source.PlayOneShot(Constant(0.2f, Rate), 0.5f);
        // The first shot gives 0.5 * 0.4 = 0.2 and the second 0.5 * 0.5 * 0.2 = 0.05, because the
        // source volume multiplies each shot's own.
        Assert.Equal(0.5f * 0.4f + 0.5f * 0.5f * 0.2f, Level(), 4);
        // still listed by the engine, but already playing: not started twice
        Assert.Equal(0.25f, Level(), 4);
        Assert.Equal(2, _bridge.Mixer.ActiveVoices);
    }

    [Fact]
    public void Play_while_playing_restarts_and_stop_falls_silent()
    {
        var ramp = new float[Rate];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / (float)ramp.Length;
        _source.Clip = new AudioClip("rising", ramp, Rate);
        _source.Play();
        Level();
        float later = Level();
        // The second reading ends at clip sample 4095 of 44100, about 0.093. A restart takes the
        // next reading back to about sample 2047, or 0.046.
        Assert.True(later > 0.08f, $"{later}");
        _source.Play();
        float restarted = Level();
        Assert.True(restarted < later, $"restart {restarted} vs {later}");
        _source.Stop();
        // One call is enough: the stop reaches the mixer in the sync, and the fade finishes within
        // the same buffer.
        Assert.Equal(0f, Level());
        Assert.Equal(0, _bridge.Mixer.ActiveVoices);
    }

    [Fact]
    public void A_source_plays_at_its_pitch_and_follows_a_change()
    {
        const int Length = Rate * 4;
        var ramp = new float[Length];
        for (int i = 0; i < Length; i++) ramp[i] = i / (float)Length;
        _source.Clip = new AudioClip("rising", ramp, Rate);
        _source.Loop = true;
        _source.Pitch = 2f;
        _source.Play();
        float first = Level();
        // The last of 2048 samples is number 2047, which at pitch 2 reads clip position 4094 of
        // 176400, about 0.023.
        Assert.Equal(2047 * 2f / Length, first, 4);
        _source.Pitch = 0.5f;
        // Multiplying by the length turns the difference in level back into the number of clip
        // samples read between the two calls.
        float advance = (Level() - first) * Length;
        // 2048 samples at 0.5, plus the short glide down from 2.
        double glide = 1.5 * Mixer.PitchGlideSeconds * Rate;
        Assert.InRange(advance, 1024, 1024 + glide * 1.1);
    }

    [Fact]
    public void A_destroyed_source_falls_silent()
    {
        _source.Clip = Constant(0.3f, Rate * 4);
        _source.Loop = true;
        _source.Play();
        Assert.Equal(0.3f, Level(), 4);
        _host.Runtime.Destroy(_source.GameObject);
        // The engine runs a frame after Destroy, before the next sync looks at its sources again.
        _host.RunFrames(1);
        Assert.Equal(0f, Level());
    }
}
