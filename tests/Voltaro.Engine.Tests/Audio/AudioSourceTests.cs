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
        double start = _host.Runtime.Audio.Now;
        while (_host.Runtime.Audio.Now - start < stillAt) _host.RunFrames(1);
        Assert.True(_source.IsPlaying);
        while (_host.Runtime.Audio.Now - start < overAt) _host.RunFrames(1);
        Assert.False(_source.IsPlaying);
    }
}
