// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;
using Voltaro.Engine.Ui;

namespace Voltaro.Game.Ui.Effects;

/// <summary>Five bars that fill and empty for ever, each at its own pace.</summary>
public class ProgressManager : Behaviour, IFrameStep
{
    // A bar turns round at these two values.
    public const float Low = 0.01f;
    public const float High = 1f;

    public GameObject greenBar = null!;
    public GameObject yellowBar = null!;
    public GameObject redBar = null!;
    public GameObject orangeBar = null!;
    public GameObject loadingBar = null!;

    private Slider greenbarTimer = null!;
    private Slider yellowbarTimer = null!;
    private Slider redbarTimer = null!;
    private Slider orangebarTimer = null!;
    private Slider loadingbarTimer = null!;

    private Tweens _tweens = null!;

    protected override void OnCreate()
    {
        _tweens = Tweens.For(Runtime);
        greenbarTimer = greenBar.GetComponent<Slider>()!;
        yellowbarTimer = yellowBar.GetComponent<Slider>()!;
        redbarTimer = redBar.GetComponent<Slider>()!;
        orangebarTimer = orangeBar.GetComponent<Slider>()!;
        loadingbarTimer = loadingBar.GetComponent<Slider>()!;
    }

    public void OnFrame()
    {
        Swing(greenbarTimer, 1.2f, Ease.InOutCubic);
        Swing(yellowbarTimer, 1.5f, Ease.InOutCubic);
        Swing(redbarTimer, 1.7f, Ease.InOutCubic);
        Swing(orangebarTimer, 1.3f, Ease.InOutCubic);
        Swing(loadingbarTimer, 3f, Tweens.DefaultPropertyEase);
    }

    private void Swing(Slider bar, float duration, Ease ease)
    {
        // The test runs every frame; a bar already on its way is left to get there, since restarting a
        // slow-starting curve on every frame would hold the bar at its start.
        if (_tweens.IsTweening(bar, TweenProperty.Value)) return;
        float v = bar.Value;
        if (v <= Low) Tween.Value(bar, High, duration, ease);
        else if (v == High) Tween.Value(bar, Low, duration, ease);
    }
}
