// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;
using Voltaro.Engine.Ui;

namespace Voltaro.Game.Ui.Effects;

/// <summary>A popup that scales in and out over a fading backdrop; its two operations are bound to buttons.</summary>
public class PopupManager : Behaviour
{
    public const float FadeTime = 0.2f;
    public const float OpenTime = 0.2f;
    public const float CloseTime = 0.01f;

    public GameObject popUp = null!;
    public GameObject containBox = null!;
    // The backdrop's own sprite, taken on first use; a backdrop without one just shows and hides.
    private Sprite? _sprite;

    public void PopupOpen()
    {
        containBox.SetActive(true);
        _sprite ??= containBox.GetComponent<Sprite>();
        if (_sprite != null) Tween.Color(_sprite, Color.White, FadeTime);
        Tween.Scale(popUp, Vector3.One, OpenTime, Ease.InElastic);
    }

    public void PopupClose()
    {
        _sprite ??= containBox.GetComponent<Sprite>();
        if (_sprite != null) Tween.Color(_sprite, Color.Clear, FadeTime);
        Tween.Scale(popUp, Vector3.Zero, CloseTime, Ease.Linear);
        containBox.SetActive(false);
    }
}
