using System.Numerics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;

namespace Voltaro.Game.Ui.Effects;

/// <summary>
/// Pops its object in each time it is shown. On real time, since a pause popup stops time right after it opens.
/// </summary>
public sealed class PopupScaleIn : Behaviour
{
    public const float StartScale = 0.6f;
    public const float Duration = 0.3f;

    protected override void OnActivated()
    {
        Transform.LocalScale = new Vector3(StartScale, StartScale, 1f);
        Tween.Scale(GameObject, Vector3.One, Duration, Ease.OutBack).SetUnscaled();
    }
}
