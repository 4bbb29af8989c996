/*
 * Checks how an audio source limits its pitch and how long it reports itself as playing. The
 * constructor builds a scene with one speaker, and the tests drive time by running host frames.
 * Durations come from sample counts at 44100 per second, divided by the pitch.
 */
using Voltaro.Engine;
using Voltaro.Engine.Audio;

namespace Voltaro.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly TestHost _host = new TestHost();
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        _host.Runtime.Scenes.Register("A", rt => rt.CreateObject("Speaker").AddComponent<AudioSource>());
        _host.LoadScene("A");
        _source = _host.Find("Speaker")!.GetComponent<AudioSource>()!;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Out-of-range values are clamped to the nearer limit, positive infinity included, while NaN
    /// has no nearer limit and becomes the normal pitch of 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3.5f, 3.5f)]
    [InlineData(0f, AudioSource.MinPitch)]
    [InlineData(-2f, AudioSource.MinPitch)]
    [InlineData(10f, AudioSource.MaxPitch)]
    [InlineData(float.PositiveInfinity, AudioSource.MaxPitch)]
    [InlineData(float.NaN, 1f)]
    public void Pitch_is_kept_in_a_playable_range(float set, float expected)
    {
        _source.Pitch = set;
        Assert.Equal(expected, _source.Pitch);
    }

    [Theory]
    [InlineData(1f, 0.9, 1.1)]
    [InlineData(2f, 0.4, 0.6)]
    [InlineData(0.5f, 1.9, 2.1)]
    public void A_pitched_one_off_clip_is_heard_for_its_length_over_its_pitch(float pitch, double stillAt, double overAt)
    {
        // One second of clip: twice as fast is half as long.
        _source.Clip = new AudioClip("second", new float[44100]);
        _source.Pitch = pitch;
        _source.Play();
        // Time is measured on the audio clock from just after Play. At pitch 2 the clip should end
        // at 0.5 s, so it is checked at 0.4 and 0.6, leaving 0.1 s either way for frame steps.
        double start = _host.Runtime.Audio.Now;
        while (_host.Runtime.Audio.Now - start < stillAt) _host.RunFrames(1);
        Assert.True(_source.IsPlaying);
        while (_host.Runtime.Audio.Now - start < overAt) _host.RunFrames(1);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Only_the_clip_that_is_playing_counts_not_one_assigned_since()
    {
        var whistle = new AudioClip("whistle", new float[44100 / 2]);
        var goal = new AudioClip("goal", new float[44100 * 3]);
        _source.Clip = whistle;
        _source.Play();
        _host.RunSeconds(0.25f);
        // A longer clip assigned while the short one plays does not stretch it.
        _source.Clip = goal;
        Assert.True(_source.IsPlaying);
        Assert.Same(whistle, _source.PlayingClip);
        // 0.25 s plus 0.35 s passes the whistle's half second but not the goal's three seconds, so
        // a stop here proves which length counted.
        _host.RunSeconds(0.35f);
        Assert.False(_source.IsPlaying);
        _source.Play();
        Assert.Same(goal, _source.PlayingClip);
        _host.RunSeconds(2.5f);
        Assert.True(_source.IsPlaying);
    }
}
