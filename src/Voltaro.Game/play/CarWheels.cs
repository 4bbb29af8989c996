using System.Numerics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Vehicles;

namespace Voltaro.Game.Play;

/// <summary>Moves a car's four wheel meshes with the suspension, turns the front ones and spins them all.</summary>
public class CarWheels : Behaviour, IFrameStep
{
    /// <summary>Front left, front right, rear left, rear right, as the car controller numbers them.</summary>
    public GameObject?[] Wheels { get; set; } = new GameObject?[4];

    private CarController? _car;
    private float _spin;

    protected override void OnStart() => _car = GameObject.GetComponent<CarController>();

    public void OnFrame()
    {
        var car = _car;
        if (car == null) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        _spin = (_spin + car.ForwardSpeed / CarController.WheelRadius * dt * (180f / MathF.PI)) % 360f;
        var states = car.Wheels;
        for (int i = 0; i < Wheels.Length && i < states.Count; i++)
        {
            var w = Wheels[i];
            if (w == null) continue;
            var s = states[i];
            // Not measured yet (before the first physics step): leave the wheel where the scene put it.
            if (s.LocalPosition == Vector3.Zero) continue;
            float drop = Math.Clamp(CarController.SuspensionLength - s.Compression, 0f, CarController.SuspensionLength);
            w.Transform.LocalPosition = new Vector3(s.LocalPosition.X, s.LocalPosition.Y - drop, s.LocalPosition.Z);
            // Cylinder stood on its side (roll 90), then steered (yaw) and spun (pitch).
            w.Transform.LocalEulerAngles = new Vector3(_spin, s.SteerAngle, 90f);
        }
    }
}
