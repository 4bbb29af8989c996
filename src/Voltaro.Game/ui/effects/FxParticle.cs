// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using System.Numerics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;

namespace Voltaro.Game.Ui.Effects;

/// <summary>An end popup that pops in, with an effect behind it that grows and keeps turning.</summary>
public class FxParticle : Behaviour, IFrameStep
{
    public const float EffectGrowTime = 3f;
    public const float PopupPopTime = 0.4f;

    public GameObject endPopup = null!;
    public GameObject fxEffect = null!;
    // Degrees per second of scaled time, turned in the negative sense.
    private readonly float fxSpeed = 50f;

    protected override void OnStart()
    {
        Tween.Scale(fxEffect, Vector3.One, EffectGrowTime);
        Tween.Scale(endPopup, Vector3.One, PopupPopTime, Ease.OutBack);
    }

    public void OnFrame()
    {
        float degrees = -(Time.DeltaTime * fxSpeed);
        if (degrees == 0f) return;
        var t = fxEffect.Transform;
        t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
    }
}
