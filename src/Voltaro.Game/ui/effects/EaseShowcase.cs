using System.Numerics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;

namespace Voltaro.Game.Ui.Effects;

/// <summary>Moves its object back and forth along x with one curve, pausing at each end, for ever.</summary>
public sealed class EaseShowcase : Behaviour, IFrameStep
{
    public Ease Curve = Ease.Linear;
    public float FromX;
    public float ToX;
    public float Duration = 1.2f;
    public float Hold = 0.4f;

    private TweenHandle _tween;
    private bool _towardsEnd = true;

    public void OnFrame()
    {
        if (_tween.IsRunning) return;
        var p = Transform.LocalPosition;
        _tween = Tween.Position(GameObject, new Vector3(_towardsEnd ? ToX : FromX, p.Y, p.Z), Duration, Curve).SetDelay(Hold);
        _towardsEnd = !_towardsEnd;
    }
}
