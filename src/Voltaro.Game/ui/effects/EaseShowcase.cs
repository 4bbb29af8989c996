using System.Numerics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;

namespace Voltaro.Game.Ui.Effects;

/// <summary>Moves its object back and forth along x with one curve, pausing at each end, for ever.</summary>
public sealed class EaseShowcase : Behaviour, IFrameStep
{
    public Ease Curve { get; set; } = Ease.Linear;
    public float FromX { get; set; }
    public float ToX { get; set; }
    public float Duration { get; set; } = 1.2f;
    public float Hold { get; set; } = 0.4f;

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
