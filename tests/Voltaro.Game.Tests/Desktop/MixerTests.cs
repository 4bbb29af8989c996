/*
 * Checks the sound output as raw samples, without an audio device. MixerTests drives a fresh Mixer
 * directly with clips of known level, while AudioBridgeTests plays an AudioSource in a headless
 * scene and carries its state to a Mixer through AudioBridge.Sync. Mixing a buffer also moves
 * playback forward, so the sequence of Mix or Level calls is the clock of each test. Voices fade
 * in and out over a short ramp, so steady levels are read at the end of a buffer or just past the
 * ramp.
 */
using Voltaro.Desktop.Audio;
using Voltaro.Engine;
using Voltaro.Engine.Audio;

namespace Voltaro.Game.Tests.Desktop;

public class MixerTests
{
    private const int Rate = 44100;
    /// <summary>
    /// The ramp length in samples, rounded up so that an index of Ramp + 2 lies past its end.
    /// </summary>
    private static readonly int Ramp = (int)MathF.Ceiling(Mixer.RampSeconds * Rate);

    private static AudioClip Constant(string name, float value, int samples) =>
        new(name, Enumerable.Repeat(value, samples).ToArray(), Rate);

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
        // The last sample is well past both ramps, so it holds the plain sum 0.2 + 0.3. The last
        // argument is the number of decimal places compared.
        Assert.Equal(0.5f, out1[^1], 4);
        Assert.Equal(2, m.ActiveVoices);
    }

    [Fact]
    public void Every_start_is_a_short_ramp_not_a_step()
    {
        var m = new Mixer(Rate);
        m.Start(Constant("full", 1f, Rate), 1f, loop: false);
        var s = Mix(m, 1024);
        // Starting from s[0] counts the jump from silence to the first sample as a step too.
        float maxStep = s[0];
        for (int i = 1; i < s.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
        // A full-scale start spread over the ramp: no jump bigger than one ramp increment.
        Assert.True(maxStep <= 1.01f / (Mixer.RampSeconds * Rate), $"largest step {maxStep}");
        Assert.Equal(1f, s[Ramp + 2], 4);
        // Half way through the ramp the level must be near the middle, which a late or early jump
        // to full level would miss.
        Assert.True(s[Ramp / 2] is > 0.3f and < 0.7f);
    }

    [Fact]
    public void A_stop_fades_out_within_the_ramp_and_frees_the_voice()
    {
        var m = new Mixer(Rate);
        // Four seconds of sound outlast both buffers, so the silence after Stop cannot come from
        // the clip running out.
        var v = m.Start(Constant("tone", 0.8f, Rate * 4), 1f, loop: false);
        Mix(m, 1024);
        m.Stop(v);
        var s = Mix(m, 1024);
        // The fade must begin at the level being played, so the first sample after Stop is still
        // close to 0.8.
        Assert.True(s[0] > 0.7f);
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
        var s = Mix(m, 1024);
        Assert.True(s[0] > 0.9f);
        Assert.Equal(0.25f, s[^1], 4);
        for (int i = 1; i < s.Length; i++) Assert.True(MathF.Abs(s[i] - s[i - 1]) < 0.01f);
    }

    [Fact]
    public void A_one_off_clip_ends_by_itself_and_a_looping_one_wraps()
    {
        var m = new Mixer(Rate);
        var once = m.Start(Constant("short", 0.5f, 1000), 1f, loop: false);
        var looped = m.Start(new AudioClip("saw", [0f, 0.25f, 0.5f, 0.75f], Rate), 1f, loop: true);
        // By sample 4000 the 1000-sample clip is long over and adds nothing. As 4000 is a multiple
        // of 4, the slice checked below begins on the first sample of the loop.
        var s = Mix(m, 4096);
        Assert.False(m.IsPlaying(once));
        Assert.True(m.IsPlaying(looped));
        // past the fade-in the loop repeats its four samples
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f }, s[4000..4004].Select(x => MathF.Round(x, 4)).ToArray());
    }

    [Fact]
    public void Clips_at_other_rates_are_resampled_to_keep_their_length()
    {
        var m = new Mixer(Rate);
        // 22050 samples at 22050 Hz last one second, which is 44100 samples of output. Played
        // without resampling, the clip would be over after half of that.
        var v = m.Start(new AudioClip("half", Enumerable.Repeat(0.5f, 22050).ToArray(), 22050), 1f, loop: false);
        Mix(m, Rate - 100);
        Assert.True(m.IsPlaying(v));
        // The first buffer stopped 100 samples before the end, and these 200 carry playback 100
        // past it.
        Mix(m, 200);
        Assert.False(m.IsPlaying(v));
    }

    [Fact]
    public void The_sum_is_limited_to_full_scale()
    {
        var m = new Mixer(Rate);
        for (int i = 0; i < 4; i++) m.Start(Constant("loud" + i, 0.9f, Rate), 1f, loop: false);
        var s = Mix(m, 2048);
        Assert.All(s, x => Assert.InRange(x, -1f, 1f));
        // Four voices at 0.9 add up to 3.6, so the settled output must sit exactly on the limit.
        Assert.Equal(1f, s[^1]);
    }

    [Fact]
    public void A_start_after_a_one_off_clip_is_over_plays_nothing()
    {
        var m = new Mixer(Rate);
        // 100 samples last about 2 ms, so an offset of one second lies beyond the clip and Start
        // returns a handle that stands for no voice.
        Assert.True(m.Start(Constant("c", 0.5f, 100), 1f, loop: false, offsetSeconds: 1.0).IsNone);
    }
}

/// <summary>The engine's audio model played through the bridge, headless.</summary>
public sealed class AudioBridgeTests : IDisposable
{
    private const int Rate = 44100;
    private readonly HeadlessHost _host = HeadlessHost.CreateForTest();
    private readonly AudioBridge _bridge = new(new Mixer(Rate));
    private readonly AudioSource _source;

    public AudioBridgeTests()
    {
        _host.Runtime.Scenes.Register("A", rt => rt.CreateObject("Speaker").AddComponent<AudioSource>());
        _host.LoadScene("A");
        _source = _host.Find("Speaker")!.GetComponent<AudioSource>()!;
    }

    public void Dispose() => _host.Dispose();

    private static AudioClip Constant(float v, int samples) => new("c" + v, Enumerable.Repeat(v, samples).ToArray(), Rate);

    /// <summary>
    /// Sync has to come before Mix, because it carries plays, stops and volume changes from the
    /// engine to the mixer. The result is the last of 2048 samples, about 46 ms on, when the ramps
    /// have settled. Each call also advances playback by that much.
    /// </summary>
    private float Level()
    {
        _bridge.Sync(_host.Runtime.Audio);
        var buf = new float[2048];
        _bridge.Mixer.Mix(buf);
        return buf[^1];
    }

    /// <summary>
    /// The expected level is 0.4 * volume * master, so 0.5 and 0.5 give 0.1.
    /// </summary>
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
        // There is no second Play here, so only the Sync inside Level can bring the new volume to
        // the voice already sounding.
        _host.Runtime.Audio.MasterVolume = 0.5f;
        Assert.Equal(0.25f, Level(), 4);
    }

    [Fact]
    public void Overlapping_one_shots_each_play_once_and_sum()
    {
        _source.Volume = 0.5f;
        _source.PlayOneShot(Constant(0.4f, Rate), 1f);
        _source.PlayOneShot(Constant(0.2f, Rate), 0.5f);
        // The source volume and the volume of the shot multiply: 0.2 from the first clip and 0.05
        // from the second, 0.25 together.
        Assert.Equal(0.5f * 0.4f + 0.5f * 0.5f * 0.2f, Level(), 4);
        // still listed by the engine, but already playing: not started twice
        Assert.Equal(0.25f, Level(), 4);
        Assert.Equal(2, _bridge.Mixer.ActiveVoices);
    }

    [Fact]
    public void Play_while_playing_restarts_and_stop_falls_silent()
    {
        var ramp = new float[Rate];
        // The clip rises from 0 towards 1 over one second, so the level heard tells the playback
        // position.
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / (float)ramp.Length;
        _source.Clip = new AudioClip("rising", ramp, Rate);
        _source.Play();
        Level();
        // Two calls have mixed 4096 samples, so the last one is about 4095 / 44100 = 0.093. After
        // a restart one call reaches only about 0.046.
        float later = Level();
        Assert.True(later > 0.08f, $"{later}");
        _source.Play();
        float restarted = Level();
        Assert.True(restarted < later, $"restart {restarted} vs {later}");
        _source.Stop();
        Assert.Equal(0f, Level());
        Assert.Equal(0, _bridge.Mixer.ActiveVoices);
    }

    [Fact]
    public void A_destroyed_source_falls_silent()
    {
        _source.Clip = Constant(0.3f, Rate * 4);
        // A looping clip cannot run out, so the silence at the end must come from destroying the
        // source.
        _source.Loop = true;
        _source.Play();
        Assert.Equal(0.3f, Level(), 4);
        _host.Runtime.Destroy(_source.GameObject);
        _host.RunFrames(1);
        Assert.Equal(0f, Level());
    }
}
