using System.Numerics;
using Voltaro.Engine.Scenes;

namespace Voltaro.Game.Ui.Effects;

/// <summary>Turns its object about its z axis at a steady rate (a loading wheel, a glow).</summary>
public sealed class Spin : Behaviour, IFrameStep
{
    public float DegreesPerSecond { get; set; } = -180f;
    public bool Unscaled { get; set; }

    public void OnFrame()
    {
        float dt = Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt == 0f) return;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, DegreesPerSecond * dt * (MathF.PI / 180f));
    }
}
