/*
 * Checks tweens of scale, position, colour, alpha and slider value by stepping a test host and
 * comparing the results with values worked out by hand. The constructor loads a scene with one
 * panel that carries everything the tests animate, plus a waiter that sleeps on a tween handle.
 * Starting a tween returns a handle, which the tests use to delay, cancel or query it. Time moves
 * when frames are run, at a sixtieth of a second each. Several tests also read the running count
 * to show that no finished or orphaned tween is left behind.
 */
using System.Collections;
using System.Numerics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Timing;
using Voltaro.Engine.Tweening;
using Voltaro.Engine.Ui;

namespace Voltaro.Engine.Tests.Tweening;

/// <summary>Waits for a tween from a timed sequence and notes when it woke.</summary>
internal sealed class TweenWaiter : Behaviour
{
    /// <summary>
    /// Game time is not negative, so -1 means that the waiter has not woken.
    /// </summary>
    public double WokeAt = -1;
    public void Wait(TweenHandle handle) => StartSequence(Run(handle));

    private IEnumerator Run(TweenHandle handle)
    {
        // Yielding the handle suspends the sequence until the tween has ended, so the next line
        // records the time of waking.
        yield return handle;
        WokeAt = Time.Time;
    }
}

public sealed class TweenTests : IDisposable
{
    private const int Fps = 60;
    private readonly TestHost _host = new TestHost();
    private readonly GameObject _panel;
    private readonly Sprite _sprite;
    private readonly AlphaGroup _group;
    private readonly Slider _slider;

    public TweenTests()
    {
        _host.Runtime.Scenes.Register("T", rt =>
        {
            var canvas = rt.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var panel = rt.CreateObject("panel", canvas);
            // The colour starts clear, with all channels at zero, so a linear tween to white puts
            // the same fraction in each channel.
            panel.Add(new Sprite { Color = Color.Clear, Size = new Vector2(200, 100) });
            panel.AddComponent<AlphaGroup>();
            panel.AddComponent<Slider>();
            panel.AddComponent<TweenWaiter>();
        });
        _host.LoadScene("T");
        _panel = _host.Find("panel")!;
        _sprite = _panel.GetComponent<Sprite>()!;
        _group = _panel.GetComponent<AlphaGroup>()!;
        _slider = _panel.GetComponent<Slider>()!;
    }

    public void Dispose() => _host.Dispose();

    private void Frames(int n) => _host.RunFrames(n);

    private void AssertNoFaults() => _host.AssertNoFaults();

    [Fact]
    public void PropertyTweensFollowTheirCurveFromTheCurrentValue()
    {
        _group.Alpha = 0.2f;
        var h = Tween.Alpha(_group, 1f, 0.5f);                       // default: ease-out quadratic
        Tween.Value(_slider, 1f, 1f, Ease.Linear);
        Tween.Color(_sprite, Color.White, 1f, Ease.Linear);
        // 15 frames are 0.25 seconds: half of the alpha tween but a quarter of the other two.
        // Ease-out quadratic at one half is 0.75, so alpha is 0.2 + 0.8 × 0.75 = 0.8.
        Frames(15);
        Assert.Equal(0.2f + 0.8f * 0.75f, _group.Alpha, 4);
        Assert.Equal(0.25f, _slider.Value, 4);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.25f), _sprite.Color, new ColorNear());
        Frames(15);
        Assert.Equal(1f, _group.Alpha);
        Assert.False(h.IsRunning);
        Frames(30);
        Assert.Equal(1f, _slider.Value);
        Assert.Equal(Color.White, _sprite.Color);
        AssertNoFaults();
    }

    [Fact]
    public void ScaleTweenDefaultsToEaseOutExpo()
    {
        _panel.Transform.LocalScale = Vector3.Zero;
        Tween.Scale(_panel, Vector3.One, 1f);
        Frames(Fps / 2);
        // Ease-out exponential at the midpoint is 1 - 2^-5 = 0.96875, which neither a linear nor a
        // quadratic curve would give.
        Assert.Equal(0.96875f, _panel.Transform.LocalScale.X, 4);
        Frames(Fps / 2);
        Assert.Equal(Vector3.One, _panel.Transform.LocalScale);
    }

    [Fact]
    public void TimeScaleZeroHoldsScaledTweensButNotUnscaledOnes()
    {
        var scaled = Tween.Value(_slider, 1f, 0.5f, Ease.Linear);
        var real = Tween.Position(_panel, new Vector3(100, 0, 0), 0.5f, Ease.Linear).SetUnscaled();
        // Six of 30 frames leave both tweens partly done before time is stopped.
        Frames(6);
        float held = _slider.Value;
        _host.Runtime.Time.TimeScale = 0f;
        Frames(Fps);
        Assert.Equal(held, _slider.Value);
        Assert.True(scaled.IsRunning);
        // The unscaled tween has finished during the 60 frames in which the scaled one stood
        // still.
        Assert.Equal(100f, _panel.Transform.LocalPosition.X);
        Assert.False(real.IsRunning);
        _host.Runtime.Time.TimeScale = 1f;
        Frames(Fps);
        Assert.Equal(1f, _slider.Value);
    }

    [Fact]
    public void ANewTweenOfTheSamePropertyReplacesTheRunningOneFromWhereItIs()
    {
        var first = Tween.Value(_slider, 1f, 1f, Ease.Linear);
        var other = Tween.Alpha(_group, 0f, 1f, Ease.Linear);
        Frames(Fps / 2);
        // The running tween is at 0.5 here, and the new one has to start from that value and not
        // from the first tween's start or end.
        var second = Tween.Value(_slider, 0f, 0.5f, Ease.Linear);
        Assert.False(first.IsRunning);
        Assert.True(other.IsRunning);                                 // another property is left alone
        Frames(Fps / 4);
        Assert.Equal(0.25f, _slider.Value, 3);                       // halfway from 0.5 down to 0
        Frames(Fps);
        Assert.Equal(0f, _slider.Value);
        Assert.False(second.IsRunning);
        // The replaced tween must leave the running set along with the finished ones.
        Assert.Equal(0, Tweens.For(_host.Runtime).RunningCount);
    }

    [Fact]
    public void CancelStopsWhereItIsAndAStaleHandleCannotTouchARecycledTween()
    {
        var h = Tween.Value(_slider, 1f, 1f, Ease.Linear);
        Frames(Fps / 4);
        h.Cancel();
        Frames(Fps);
        // The value stays at the 0.25 reached after 15 of 60 frames. Cancelling neither jumps to
        // the end nor returns to the start.
        Assert.Equal(0.25f, _slider.Value, 3);
        // The cancelled record is pooled and reused by the next tween; the old handle must not stop it.
        var next = Tween.Alpha(_group, 0f, 1f);
        h.Cancel();
        Assert.False(h.IsRunning);
        Assert.True(next.IsRunning);
    }

    [Fact]
    public void TweensOfADestroyedObjectEndQuietly()
    {
        var h = Tween.Scale(_panel, Vector3.Zero, 1f);
        Tween.Color(_sprite, Color.White, 1f);
        Frames(5);
        // Both tweens still have most of their second to run, so they can end here only because
        // their object is gone.
        _host.Runtime.Destroy(_panel);
        Frames(2);
        Assert.False(h.IsRunning);
        Assert.Equal(0, Tweens.For(_host.Runtime).RunningCount);
        // A scene load takes every tween of the old scene with it.
        _host.LoadScene("T");
        // The panel is looked up again because the field still refers to the destroyed one.
        var fresh = _host.Find("panel")!;
        Tween.Scale(fresh, Vector3.Zero, 1f);
        _host.LoadScene("T");
        Frames(2);
        Assert.Equal(0, Tweens.For(_host.Runtime).RunningCount);
        AssertNoFaults();
    }

    [Fact]
    public void ZeroDurationLandsAtOnceAndDelayWaitsBeforeReadingTheStart()
    {
        Tween.Value(_slider, 0.6f, 0f);
        // No frame has been run, so the value must have been set inside the call itself.
        Assert.Equal(0.6f, _slider.Value);
        var h = Tween.Value(_slider, 1f, 0.5f, Ease.Linear).SetDelay(0.5f);
        Frames(Fps / 4);
        _slider.Value = 0f;                                           // the start is read when the delay ends
        Frames(Fps / 4 + Fps / 4);
        // 45 frames are 0.75 seconds, which is 0.25 past the delay and half of the tween. From a
        // start of 0 that gives 0.5, whereas a start read early, at 0.6, would give 0.8.
        Assert.Equal(0.5f, _slider.Value, 2);
        Frames(Fps / 4);
        Assert.Equal(1f, _slider.Value);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void ASequenceCanWaitForATweenAndCompletionIsCalledOnce()
    {
        int completions = 0;
        var h = Tween.Alpha(_group, 0f, 0.5f).OnComplete(() => completions++);
        var waiter = _panel.GetComponent<TweenWaiter>()!;
        double started = _host.Runtime.Time.Time;
        waiter.Wait(h);
        // 60 frames are twice the tween's length, so a completion that fired again after the end
        // would be counted.
        Frames(Fps);
        Assert.Equal(1, completions);
        // Sequences resume before the tweens step, so the waiter wakes on the frame after the end.
        Assert.InRange(waiter.WokeAt - started, 0.5, 0.5 + 1.5 / Fps);
        // Cancelled tweens never call their completion.
        Tween.Alpha(_group, 1f, 0.5f).OnComplete(() => completions++).Cancel();
        Frames(Fps);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Compares colours within a thousandth per channel, since stepped floating-point time does not
    /// land on exact fractions. The hash is constant because nearly equal colours must not get
    /// different hashes.
    /// </summary>
    private sealed class ColorNear : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) =>
            MathF.Abs(a.R - b.R) < 1e-3f && MathF.Abs(a.G - b.G) < 1e-3f && MathF.Abs(a.B - b.B) < 1e-3f && MathF.Abs(a.A - b.A) < 1e-3f;
        public int GetHashCode(Color c) => 0;
    }
}
