/*
 * Builds a complete car as one object tree. BuildCar puts the physics body, collider, controller,
 * recovery, sound and impact handling on the root, then hangs the visible pieces under it as
 * children, most of them through Part. The wheels come last and are handed to CarWheels as an
 * array. Pitch limits come from the arena constants of the same class, and the two side colours
 * are shared with the goals, whose nets and floors are tinted to match.
 */
using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Vehicles;
using Voltaro.Game.Play;

namespace Voltaro.Game.Scenes;

// The cars: a chassis body with the car controller, and a body box, cabin and four wheels to look at.
public sealed partial class GameScene
{
    // Chassis and its mass (the controller is tuned for about 2 m × 3.6 m).
    public const float CarMass = 12f;
    /// <summary>
    /// Width, height and length, with the length along local Z. This is the collider; the drawn
    /// body is a little narrower and longer, at 1.8 by 3.7.
    /// </summary>
    public static readonly Vector3 ChassisSize = new(2f, 0.8f, 3.6f);

    // The roof shows the side: blue for the player, red for the computer.
    private static readonly Color PlayerColour = Color.FromBytes(55, 110, 181);
    private static readonly Color OpponentColour = Color.FromBytes(200, 70, 60);
    private static readonly Color GlassTint = new(0.16f, 0.2f, 0.28f);
    private static readonly Color TyreColour = new(0.1f, 0.1f, 0.11f);
    private static readonly Color RimColour = new(0.78f, 0.8f, 0.84f);
    private static readonly Color LampColour = new(1f, 0.96f, 0.8f);
    private static readonly Color TailColour = new(0.9f, 0.12f, 0.1f);

    private static GameObject BuildCar(Runtime rt, string name, string bodyName, Vector3 spot, float yaw, Color colour)
    {
        var car = rt.CreateObject(name);
        car.Tag = "Car";
        car.Transform.Position = spot;
        car.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        car.Add(new RigidBody { Mass = CarMass });
        car.Add(new BoxCollider { Size = ChassisSize });
        car.AddComponent<CarController>();
        // Only a yaw of exactly 0 gives +Z and every other value gives -Z, so callers should pass
        // 0 or 180 to keep this in line with the rotation set above.
        var forward = yaw == 0f ? Vector3.UnitZ : -Vector3.UnitZ;
        // The pitch corners are packed as (x, z), so each vector's Y holds a world Z: here (-15,
        // -46) to (25, 14).
        car.Add(new CarRecovery
        {
            SpawnPosition = spot,
            SpawnForward = forward,
            PitchMin = new Vector2(MinX, PlayerGoalLine),
            PitchMax = new Vector2(MaxX, OpponentGoalLine),
            FlashColour = Color.Lerp(colour, Color.White, 0.5f),
        });
        CarAudio.AddTo(rt, car);
        CarImpacts.AddTo(rt, car);

        // The scale goes on this child, not on the root, so the other pieces can be placed and
        // sized in plain metres.
        var body = rt.CreateObject(bodyName, car);
        body.Transform.LocalPosition = new Vector3(0f, -0.05f, 0f);
        body.Transform.LocalScale = new Vector3(1.8f, 0.62f, 3.7f);
        body.Add(new MeshRenderer { Material = new Material { Color = Color.White }, BlobShadow = true, BlobShadowSize = 1.15f });

        // Heights overlap slightly so no gap shows: the body's top is at 0.26 and the cabin starts
        // at 0.23, while the roof starts at 0.72 under the cabin's top at 0.73.
        Part(rt, "Cabin", car, new Vector3(0f, 0.48f, -0.3f), new Vector3(1.5f, 0.5f, 1.8f), GlassTint);
        Part(rt, "Roof", car, new Vector3(0f, 0.75f, -0.35f), new Vector3(1.4f, 0.06f, 1.6f), colour);
        Part(rt, "Spoiler", car, new Vector3(0f, 0.55f, -1.7f), new Vector3(1.9f, 0.08f, 0.35f), TyreColour);
        // The body's nose is at z = 1.85, so a lamp spanning 1.835 to 1.885 is partly sunk in and
        // still stands proud of it.
        Part(rt, "Lamp L", car, new Vector3(-0.65f, 0f, 1.86f), new Vector3(0.4f, 0.14f, 0.05f), LampColour, unlit: true);
        Part(rt, "Lamp R", car, new Vector3(0.65f, 0f, 1.86f), new Vector3(0.4f, 0.14f, 0.05f), LampColour, unlit: true);
        Part(rt, "Tail L", car, new Vector3(-0.65f, 0.05f, -1.86f), new Vector3(0.4f, 0.12f, 0.05f), TailColour, unlit: true);
        Part(rt, "Tail R", car, new Vector3(0.65f, 0.05f, -1.86f), new Vector3(0.4f, 0.12f, 0.05f), TailColour, unlit: true);
        BoostFlame.Attach(rt, car);

        var wheels = new GameObject?[4];
        for (int i = 0; i < 4; i++)
        {
            // Even indices go to -X and the first two to +Z, giving the order front left, front
            // right, rear left, rear right.
            float x = (i % 2 == 0 ? -1f : 1f) * CarController.HalfTrack;
            float z = (i < 2 ? 1f : -1f) * CarController.HalfWheelbase;
            var wheel = rt.CreateObject("Wheel", car);
            wheel.Transform.LocalPosition = new Vector3(x, CarController.SuspensionTop - CarController.SuspensionLength * 0.6f, z);
            // A cylinder's height runs along Y, so this turn lays it along the axle; below, the Y
            // scale is therefore the wheel's width.
            wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            var tyre = rt.CreateObject("Tyre", wheel);
            tyre.Transform.LocalScale = new Vector3(2f * CarController.WheelRadius, 0.34f, 2f * CarController.WheelRadius);
            tyre.Add(new MeshRenderer { Mesh = MeshKind.Cylinder, Material = new Material { Color = TyreColour } });
            var rim = rt.CreateObject("Rim", wheel);
            // Slightly wider than the tyre, 0.36 against 0.34, so the rim shows on both faces
            // instead of being hidden inside.
            rim.Transform.LocalScale = new Vector3(1.1f * CarController.WheelRadius, 0.36f, 1.1f * CarController.WheelRadius);
            rim.Add(new MeshRenderer { Mesh = MeshKind.Cylinder, Material = new Material { Color = RimColour } });
            wheels[i] = wheel;
        }
        car.Add(new CarWheels { Wheels = wheels });
        return car;
    }

    /// <summary>
    /// Adds looks only: with no collider, a piece leaves the car's physical shape unchanged.
    /// </summary>
    private static void Part(Runtime rt, string name, GameObject car, Vector3 pos, Vector3 size, Color colour, bool unlit = false)
    {
        var go = rt.CreateObject(name, car);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = size;
        go.Add(new MeshRenderer { Material = new Material { Color = colour, Unlit = unlit } });
    }
}
