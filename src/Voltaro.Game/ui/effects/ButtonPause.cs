// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;
using Voltaro.Engine.Ui;

namespace Voltaro.Game.Ui.Effects;

/// <summary>A pause popup over a fading backdrop; time stops once the backdrop has faded in.</summary>
public class ButtonPause : Behaviour
{
    public const float FadeTime = 0.2f;
    public const float TimeStopDelay = 0.2f;

    public GameObject popUp = null!;
    public GameObject fadeImage = null!;
    private Sprite? _sprite;

    protected override void OnCreate() => _sprite = fadeImage.GetComponent<Sprite>();

    public void PopupOpen()
    {
        popUp.SetActive(true);
        if (_sprite != null) Tween.Color(_sprite, Color.White, FadeTime);
        Invoke("TimeStop", TimeStopDelay);
    }

    public void TimeStop() => Runtime.Time.TimeScale = 0f;

    public void PopupClose()
    {
        // A close within the fade-in would otherwise be followed by a stop that nothing resumes.
        CancelInvoke("TimeStop");
        Runtime.Time.TimeScale = 1f;
        popUp.SetActive(false);
        if (_sprite != null) Tween.Color(_sprite, Color.Clear, FadeTime);
    }
}
