using System.Numerics;
using static Voltaro.Engine.Vehicles.CarController;

namespace Voltaro.Engine.Vehicles;

/// <summary>
/// The arithmetic of the car's wheel model on plain values, apart from any body or world: the car runs it on
/// the engine's bodies and the physics benchmark on bare Jitter2 ones, so the two always drive the same car.
/// </summary>
public static class CarModel
{
    /// <summary>Metres from a suspension top to the end of its wheel's ray.</summary>
    public const float Reach = SuspensionLength + WheelRadius;

    private static readonly Vector3[] Tops =
    {
        new(-HalfTrack, SuspensionTop, HalfWheelbase),  // front left
        new(HalfTrack, SuspensionTop, HalfWheelbase),   // front right
        new(-HalfTrack, SuspensionTop, -HalfWheelbase), // rear left
        new(HalfTrack, SuspensionTop, -HalfWheelbase),  // rear right
    };

    /// <summary>Where wheel <paramref name="i"/>'s suspension meets the chassis, in the car's frame; 0 and 1 are the front.</summary>
    public static Vector3 WheelPosition(int i) => Tops[i];

    /// <summary>The wheels' angle after one step: wide at walking pace, narrow at speed, turned at a finite rate.</summary>
    public static float SteerAngle(float current, float steer, float fwdSpeed, float dt)
    {
        float speed01 = MathF.Min(1f, MathF.Abs(fwdSpeed) / TopSpeed);
        float targetAngle = steer * (MaxSteerLow + (MaxSteerHigh - MaxSteerLow) * speed01);
        return MoveTowards(current, targetAngle, SteerSpeed * dt);
    }

    /// <summary>Engine, brakes and reverse, as accelerations along the wheels.</summary>
    public static (float Drive, float Braking) Drive(float throttle, float brake, float fwdSpeed)
    {
        float drive = 0f, braking = 0f;
        if (brake > 0.02f && fwdSpeed < ReverseSwitchSpeed)
        {
            float x = MathF.Max(0f, -fwdSpeed) / ReverseTopSpeed;
            drive -= ReverseAccel * brake * MathF.Max(0f, 1f - x * x);
        }
        else if (brake > 0.02f)
        {
            braking += BrakeDecel * brake;
        }
        if (throttle > 0.02f)
        {
            if (fwdSpeed < -ReverseSwitchSpeed) braking += BrakeDecel * throttle;
            else
            {
                float x = MathF.Max(0f, fwdSpeed) / TopSpeed;
                drive += EngineAccel * throttle * MathF.Max(0f, 1f - x * x);
            }
        }
        if (throttle <= 0.02f && brake <= 0.02f) braking += CoastDecel;
        return (drive, braking);
    }

    /// <summary>Spring and damper along the car's up, from the suspension top's velocity relative to the ground.</summary>
    public static float SuspensionLoad(float compression, Vector3 topVelocity, Vector3 up, float mass)
    {
        float closing = -Vector3.Dot(topVelocity, up);
        return MathF.Max(0f, (SpringRate * compression + DamperRate * closing) * mass);
    }

    /// <summary>
    /// One tyre's grip and drive: the force and where it acts (slip is measured there, so the body's roll does not
    /// read as sideways slip); false when the wheel points along the ground's normal and has no grip to give.
    /// </summary>
    public static bool TyreForce(in Tyre t, out Vector3 force, out Vector3 at)
    {
        Vector3 n = t.GroundNormal.LengthSquared() > 0.5f ? t.GroundNormal : t.Up;
        Vector3 wf = t.Heading;
        wf -= n * Vector3.Dot(wf, n);
        if (wf.LengthSquared() < 1e-6f)
        {
            force = at = default;
            return false;
        }
        wf = Vector3.Normalize(wf);
        Vector3 wr = Vector3.Cross(n, wf);

        at = t.Contact + t.Up * (Vector3.Dot(t.Position - t.Contact, t.Up) * TyreForceLift);
        Vector3 cv = t.Velocity + Vector3.Cross(t.AngularVelocity, at - t.Position) - t.GroundVelocity;
        float vLong = Vector3.Dot(cv, wf);
        float vLat = Vector3.Dot(cv, wr);

        float lat = -vLat * t.WheelMass / t.Dt * LateralStiffness;
        float lon = t.Drive * t.WheelMass;
        float stop = MathF.Abs(vLong) * t.WheelMass / t.Dt;
        float brakeAccel = t.Braking + (t.Rear ? HandbrakeDecel * 2f * t.Handbrake : 0f);
        lon -= MathF.Sign(vLong) * MathF.Min(brakeAccel * t.WheelMass, stop);
        if (t.Holding) lon = -vLong * t.WheelMass / t.Dt * 0.5f;

        float limit = TyreFriction * t.Load;
        if (t.Rear && t.Handbrake > 0.02f)
        {
            lat *= 1f - (1f - HandbrakeRearGrip) * t.Handbrake;
            limit *= 1f - (1f - HandbrakeRearGrip) * t.Handbrake;
        }
        // Grip is limited on each axis on its own (not a friction circle): an arcade car keeps its drive in a turn.
        lat = Math.Clamp(lat, -limit, limit);
        lon = Math.Clamp(lon, -limit, limit);
        force = wr * lat + wf * lon;
        return true;
    }

    /// <summary>What one grounded tyre works from in a step.</summary>
    public readonly record struct Tyre(
        Vector3 GroundNormal, Vector3 Heading, Vector3 Up, Vector3 Position, Vector3 Contact,
        Vector3 Velocity, Vector3 AngularVelocity, Vector3 GroundVelocity,
        float WheelMass, float Dt, float Drive, float Braking, float Handbrake, bool Rear, bool Holding, float Load);

    /// <summary>Anti-roll: the force the more compressed side of an axle takes from the other.</summary>
    public static float AntiRoll(float compressionLeft, float compressionRight, float mass) =>
        AntiRollRate * (compressionLeft - compressionRight) * mass;

    /// <summary>The downforce on a car with a wheel down, growing with the square of its speed.</summary>
    public static Vector3 DownforceOf(Vector3 up, float speed, float mass) => -up * (Downforce * speed * speed * mass);

    private static float MoveTowards(float current, float target, float maxDelta)
    {
        float d = target - current;
        if (MathF.Abs(d) <= maxDelta) return target;
        return current + MathF.Sign(d) * maxDelta;
    }
}
