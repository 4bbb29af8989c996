using System.Numerics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;
using Voltaro.Engine.Ui;

namespace Voltaro.Game.Ui.Effects;

/// <summary>A button that dips while pressed; on real time, so it answers in a paused game too.</summary>
public sealed class ButtonPress : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float PressedScale = 0.92f;
    public const float DipTime = 0.06f;
    public const float ReturnTime = 0.18f;

    private Vector3 _rest = Vector3.One;

    protected override void OnCreate() => _rest = Transform.LocalScale;

    public void OnPointerDown() => Tween.Scale(GameObject, _rest * PressedScale, DipTime, Ease.OutQuad).SetUnscaled();

    public void OnPointerUp() => Tween.Scale(GameObject, _rest, ReturnTime, Ease.OutBack).SetUnscaled();
}
