/*
 * Checks that an animator poses its object from keyed states as frames pass. The constructor
 * builds one scene whose panel has three states: a one-shot, a one-shot that leads on to another
 * state, and a loop. The tests play a state, step the host by a number of frames and compare the
 * transform, alpha or normalized time with values worked out from the keys. A frame counts as a
 * sixtieth of a second, so `Fps / 4` frames are 0.25 seconds.
 */
using System.Numerics;
using Voltaro.Engine.Animation;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;
using Voltaro.Engine.Ui;

namespace Voltaro.Engine.Tests.Tweening;

public sealed class AnimatorTests : IDisposable
{
    private const int Fps = 60;
    private readonly TestHost _host = new TestHost();
    private readonly GameObject _panel;
    private readonly Animator _animator;

    public AnimatorTests()
    {
        _host.Runtime.Scenes.Register("A", rt =>
        {
            var canvas = rt.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var panel = rt.CreateObject("panel", canvas);
            var animator = panel.AddComponent<Animator>();
            // The alpha track ends at 0.5 seconds although the state lasts one, so the two tracks
            // progress at different rates.
            animator.AddState(new AnimatorState("Open", 1f).
                Scale(new(0f, Vector3.Zero), new(1f, Vector3.One)).
                Alpha(new(0f, 0f), new(0.5f, 1f)));
            animator.AddState(new AnimatorState("Bounce", 1f) { Next = "Idle" }.
                Position(new(0f, Vector3.Zero), new(0.5f, new Vector3(0, -40, 0), Ease.OutQuad), new(1f, Vector3.Zero)));
            // The first and last keys are equal, so the loop restarts without a jump.
            animator.AddState(new AnimatorState("Idle", 2f) { Loop = true }.
                Position(new(0f, Vector3.Zero), new(1f, new Vector3(10, 0, 0)), new(2f, Vector3.Zero)));
        });
        _host.LoadScene("A");
        _panel = _host.Find("panel")!;
        _animator = _panel.GetComponent<Animator>()!;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void PlayAppliesTheFirstPoseAtOnceAndThenFollowsTheKeys()
    {
        // A scale that no key contains, so the zero read after `Play` can come from nowhere but
        // the first pose.
        _panel.Transform.LocalScale = new Vector3(3, 3, 3);
        _animator.Play("Open");
        Assert.Equal(Vector3.Zero, _panel.Transform.LocalScale);
        var alpha = _panel.GetComponent<AlphaGroup>();
        Assert.NotNull(alpha);                                        // made for the alpha track
        Assert.Equal(0f, alpha.Alpha);
        Assert.Equal("Open", _animator.CurrentStateName);

        _host.RunFrames(Fps / 4);
        Assert.Equal(0.25f, _animator.NormalizedTime, 3);
        Assert.Equal(0.25f, _panel.Transform.LocalScale.X, 3);
        // A quarter of a second is half of the 0.5-second alpha track, while the scale is just a
        // quarter of the way.
        Assert.Equal(0.5f, alpha.Alpha, 3);
        // 75 frames have now run for a 60-frame state, so this also shows that time stops at
        // exactly 1.
        _host.RunFrames(Fps);
        Assert.Equal(1f, _animator.NormalizedTime);
        Assert.Equal(Vector3.One, _panel.Transform.LocalScale);
        Assert.False(_animator.IsPlaying);
    }

    [Fact]
    public void KeysCarryTheirOwnCurveAndAFinishedStateGoesOnToItsNext()
    {
        _animator.Play("Bounce");
        _host.RunFrames(Fps / 4);
        // 0.25 seconds is halfway through the first segment, where ease-out quadratic gives 0.75,
        // so Y is -30.
        Assert.Equal(-40f * 0.75f, _panel.Transform.LocalPosition.Y, 2);   // ease-out quadratic on the first segment
        _host.RunFrames(Fps);
        Assert.Equal("Idle", _animator.CurrentStateName);
        _host.RunFrames(Fps * 3);                                      // loops: 1.5 loops in
        Assert.True(_animator.IsPlaying);
        // Idle has run about 0.25 + 3 = 3.25 seconds of its 2-second length, or 1.625. Normalized
        // time therefore keeps counting past 1 in a loop.
        Assert.InRange(_animator.NormalizedTime, 1.6f, 1.8f);
    }

    [Fact]
    public void TimeScaleZeroHoldsItUnlessUnscaled()
    {
        _animator.Play("Open");
        _host.RunFrames(6);
        // Six frames in, the state is partly played, so a hold can be told from both a restart and
        // a finish.
        float held = _animator.NormalizedTime;
        _host.Runtime.Time.TimeScale = 0f;
        _host.RunFrames(Fps);
        Assert.Equal(held, _animator.NormalizedTime);
        _animator.UseUnscaledTime = true;
        _host.RunFrames(Fps);
        Assert.Equal(1f, _animator.NormalizedTime);
    }

    [Fact]
    public void AnUnknownStateIsLoggedAndTheCurrentOneKeepsPlaying()
    {
        _animator.Play("Open");
        _animator.Play("Panel Missing");
        Assert.Contains("Animator on 'panel' has no state 'Panel Missing'", _host.LogLines);
        Assert.Equal("Open", _animator.CurrentStateName);
    }
}
