/*
 * Checks the timing of popups, fades, the spinning effect and the stars in three scenes. Each test
 * loads its scene, acts through a click or a direct call, and then runs a counted number of
 * frames. Where the exact moment matters, it looks one frame before the deadline and again on it.
 * The time scale matters throughout: the pause popup sets it, and the end popup's animations must
 * obey it.
 */
using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Ui;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tests.Startup;
using Voltaro.Game.Ui.Effects;

namespace Voltaro.Game.Tests.Effects;

public sealed class PopupAndEffectTests : IDisposable
{
    /// <summary>
    /// Durations are turned into frames with this rate, so Fps / 5 is 0.2 seconds.
    /// </summary>
    private const int Fps = StartupHost.Fps;
    private readonly TestHost _host = StartupHost.Create();

    public void Dispose() => _host.Dispose();

    private Runtime Rt => _host.Runtime;

    [Fact]
    public void PausePopupStopsTimeOnceFadedInAndResumeRestartsIt()
    {
        _host.LoadScene("02_Play");
        var fade = _host.Find("fade_image")!.GetComponent<Sprite>()!;
        Assert.True(_host.Click("btn_pause"));                         // the press frame and the release frame
        Assert.NotNull(_host.Find("pause_popup"));
        Assert.Equal(1f, Rt.Time.TimeScale);
        _host.RunFrames(Fps / 5 - 1);
        Assert.Equal(1f, Rt.Time.TimeScale);                            // a frame before the stop
        _host.RunFrames(1);
        Assert.Equal(Color.White, fade.Color);
        // The stop comes in the same frame that finds the fade complete, not when the popup opens.
        Assert.Equal(0f, Rt.Time.TimeScale);

        Assert.True(_host.Click("btn_resume"));
        Assert.Equal(1f, Rt.Time.TimeScale);
        Assert.Null(_host.Find("pause_popup"));
        _host.RunSeconds(0.3f);
        // Resuming restores time and removes the popup at once, but the fade image needs this wait
        // to clear.
        Assert.Equal(Color.Clear, fade.Color);
        StartupHost.AssertNoFaults(_host);
    }

    [Fact]
    public void ClosingThePauseWithinItsFadeCancelsTheStop()
    {
        _host.LoadScene("02_Play");
        var pause = Rt.FindObjectOfType<ButtonPause>()!;
        pause.PopupOpen();
        // Three frames end well before the stop that is due 0.2 seconds after opening, so it is
        // still pending when the popup closes.
        _host.RunFrames(3);
        pause.PopupClose();
        // A full second passes the moment when the stop was due, so a stop that was not cancelled
        // would show up here.
        _host.RunSeconds(1f);
        Assert.Equal(1f, Rt.Time.TimeScale);
    }

    [Fact]
    public void PopupManagerShowsTheBoxAndScalesThePopupInAndOut()
    {
        _host.LoadScene("05_Animation");
        var popup = Rt.FindIncludingInactive("popup")!;
        var box = Rt.FindIncludingInactive("popup_box")!;
        Assert.True(_host.Click("btn_open_popup"));
        Assert.True(box.ActiveSelf);
        _host.RunSeconds(0.2f);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        Assert.Equal(Color.White, box.GetComponent<Sprite>()!.Color);

        Assert.True(_host.Click("btn_close_popup"));
        Assert.False(box.ActiveSelf);                                   // at once, in the same call
        _host.RunFrames(2);
        // The box is hidden in the click, while the popup's scale is checked two frames later,
        // when it must have shrunk to zero.
        Assert.Equal(Vector3.Zero, popup.Transform.LocalScale);
        Assert.True(_host.Click("btn_open_popup"));                   // and it opens again
        _host.RunSeconds(0.3f);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
    }

    [Fact]
    public void EndPopupPopsInTheEffectSpinsAndTheStarsFollow()
    {
        _host.LoadScene("04_Endpopup");
        var fx = _host.Find(MenuObjects.FxEffect)!;
        var popup = _host.Find("end_popup")!;
        // Multiplying before dividing keeps the integer result close: Fps * 3 / 10 frames are 0.3
        // seconds, when the first star is due. This stops one frame short.
        _host.RunFrames(Fps * 3 / 10 - 1);
        Assert.Null(_host.Find("star_01"));
        _host.RunFrames(1);
        Assert.NotNull(_host.Find("star_01"));
        Assert.Null(_host.Find("star_02"));
        // The second star follows 0.2 seconds after the first, half a second after the start.
        _host.RunFrames(Fps / 5);
        Assert.NotNull(_host.Find("star_02"));
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);         // 0.4 s, ease-out back

        _host.RunFrames(Fps / 2);                                      // 1 s in: 50 degrees the negative way
        // The angle is read back in the range 0 to 360, so a turn of -50 degrees appears as 310.
        Assert.Equal(360f - 50f, fx.Transform.LocalEulerAngles.Z, 1);
        _host.RunSeconds(2.5f);
        Assert.Equal(Vector3.One, fx.Transform.LocalScale);
    }

    [Fact]
    public void TimeScaleZeroHoldsTheStarsTheSpinAndTheTweens()
    {
        _host.LoadScene("04_Endpopup");
        var fx = _host.Find(MenuObjects.FxEffect)!;
        var popup = _host.Find("end_popup")!;
        // A tenth of a second in, no star is due and the popup's 0.4-second tween is still under
        // way, so the values kept below are in mid-movement.
        _host.RunFrames(Fps / 10);
        Rt.Time.TimeScale = 0f;
        var angle = fx.Transform.LocalEulerAngles.Z;
        var fxScale = fx.Transform.LocalScale;
        var popupScale = popup.Transform.LocalScale;
        // Three seconds is far more than the half second both stars need, so their absence can
        // only come from the time scale.
        _host.RunSeconds(3f);
        Assert.Null(_host.Find("star_01"));
        Assert.Equal(angle, fx.Transform.LocalEulerAngles.Z);
        Assert.Equal(fxScale, fx.Transform.LocalScale);
        Assert.Equal(popupScale, popup.Transform.LocalScale);

        Rt.Time.TimeScale = 1f;
        // Together with the first tenth this makes 0.6 seconds of game time, past both stars at
        // 0.3 and 0.5.
        _host.RunSeconds(0.5f);
        Assert.NotNull(_host.Find("star_01"));
        Assert.NotNull(_host.Find("star_02"));
    }
}
