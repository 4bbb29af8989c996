// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using System.Collections;
using System.Numerics;
using Voltaro.Engine.Input;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Timing;
using Voltaro.Engine.Vehicles;

namespace Voltaro.Game.Play;

/// <summary>Puts a car back on its wheels or on its spawn point: on the reset buttons, on a fall, or when asked.</summary>
public class VehicleDebug : Behaviour, IFrameStep
{
    public Vector3 spawnPos;
    public Vector3 spawnRot = Vector3.UnitZ;
    public float fallLimit = -10f;

    // How far a rotation reset lifts the car, so its wheels clear the ground.
    public const float ResetLift = 1f;

    private RigidBody? _body;
    private CarController? _car;

    protected override void OnStart()
    {
        _body = GameObject.GetComponent<RigidBody>();
        _car = GameObject.GetComponent<CarController>();
        // Made with the scene, so the first kickoff reset builds none.
        _rotation ??= new Reset(this, toSpawn: false);
        _position ??= new Reset(this, toSpawn: true);
    }

    public void OnFrame()
    {
        var input = Runtime.Input;
        if (input.GetButtonDown(InputNames.ResetRotation)) RunSequence(ResetRotation());
        if (input.GetButtonDown(InputNames.ResetPosition) || Transform.Position.Y < fallLimit) RunSequence(ResetPosition());
    }

    public void CallResetRotation() => RunSequence(ResetRotation());

    private Reset? _rotation, _position;

    /// <summary>Back on its wheels where it is, a metre up, after the next physics step.</summary>
    public IEnumerator ResetRotation() => Next(ref _rotation, toSpawn: false);

    /// <summary>Back to its spawn point at once, turned to its spawn heading after the next physics step.</summary>
    public IEnumerator ResetPosition() => Next(ref _position, toSpawn: true);

    private IEnumerator Next(ref Reset? kept, bool toSpawn)
    {
        var routine = kept ??= new Reset(this, toSpawn);
        if (routine.Busy) routine = new Reset(this, toSpawn);
        return routine.Start();
    }

    private sealed class Reset : ReusableRoutine
    {
        private readonly VehicleDebug _v;
        private readonly bool _toSpawn;

        public Reset(VehicleDebug vehicle, bool toSpawn)
        {
            _v = vehicle;
            _toSpawn = toSpawn;
        }

        public IEnumerator Start() => Begin();

        protected override bool Run(int step, out object? wait)
        {
            wait = null;
            var v = _v;
            var t = v.Transform;
            if (step == 0)
            {
                v.Repair();
                if (_toSpawn) t.Position = v.spawnPos;
                wait = Wait.PhysicsStep;
                return true;
            }
            if (step != 1) return false;
            if (_toSpawn) t.Rotation = Transform.LookRotation(v.spawnRot, CarController.WorldUp);
            else
            {
                t.EulerAngles = new Vector3(0f, Heading(t.Rotation), 0f);
                t.TranslateWorld(CarController.WorldUp * ResetLift);
            }
            v.Stop();
            return false;
        }
    }

    /// <summary>
    /// The compass heading in degrees. Taken from the forward direction, not from the Euler angles: a car on
    /// its roof decomposes as a half turn of yaw and pitch, which would swing it round.
    /// </summary>
    public static float Heading(Quaternion rotation)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rotation);
        // Standing on its nose or tail: the roof points along the heading (or against it).
        if (MathF.Abs(f.Y) > 0.95f)
        {
            Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
            f = f.Y < 0f ? up : -up;
        }
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }

    private void Repair() => (_car ??= GameObject.GetComponent<CarController>())?.Repair();

    private void Stop()
    {
        var body = _body ??= GameObject.GetComponent<RigidBody>();
        if (body == null) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
