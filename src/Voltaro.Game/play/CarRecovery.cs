using System.Numerics;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Vehicles;

namespace Voltaro.Game.Play;

/// <summary>
/// Rights a car that has lain on its side or roof for a while, and brings back one that left the arena,
/// so a computer car (or an idle player) never stays stranded for the rest of the match.
/// </summary>
public class CarRecovery : Behaviour, IFrameStep
{
    public Vector3 SpawnPosition { get; set; }
    public Vector3 SpawnForward { get; set; } = Vector3.UnitZ;

    // A car whose roof points less upward than this is not on its wheels.
    public const float UprightCosine = 0.35f;
    // Seconds stranded (and slow) before the car is righted.
    public const float StrandedTime = 2.5f;
    public const float StrandedSpeed = 2f;
    // Below this height the car has left the arena.
    public const float FallLimit = -10f;
    public const float ResetLift = 1f;

    private RigidBody? _body;
    private float _stranded;

    protected override void OnStart() => _body = GameObject.GetComponent<RigidBody>();

    public void OnFrame()
    {
        var body = _body;
        if (body == null) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (Transform.Position.Y < FallLimit)
        {
            Transform.Position = SpawnPosition;
            Transform.Rotation = Transform.LookRotation(SpawnForward, CarController.WorldUp);
            Rest(body);
            _stranded = 0f;
            return;
        }
        bool onWheels = Transform.Up.Y >= UprightCosine;
        _stranded = !onWheels && body.Velocity.Length() < StrandedSpeed ? _stranded + dt : 0f;
        if (_stranded < StrandedTime) return;
        _stranded = 0f;
        Transform.EulerAngles = new Vector3(0f, VehicleDebug.Heading(Transform.Rotation), 0f);
        Transform.TranslateWorld(CarController.WorldUp * ResetLift);
        Rest(body);
    }

    private static void Rest(RigidBody body)
    {
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
