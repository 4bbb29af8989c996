using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Voltaro.Engine;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Vehicles;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Voltaro.Engine.Physics.RigidBody;

namespace Voltaro.Bench;

/// <summary>
/// One 50 Hz physics step of an arena (static pitch, walls and posts; a ball; three ray-cast-wheel cars chasing
/// it), through the engine, against the same world on bare Jitter2 in the same run. Target: engine ≤ 1.3× bare.
/// Each operation replays the same five seconds from kickoff, so both sides are measured over the same kind of
/// play (the cost of a step depends on what touches what) rather than wherever a long run has drifted to.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBench
{
    private const float Step = 1f / 50f;
    // Steps run before measuring, so every path has been taken once.
    private const int WarmSteps = 100;
    // One replay from kickoff: five seconds of steps.
    private const int StepsPerKickoff = 250;

    private static readonly Vector3 BallStart = new(5.5f, 1.37f, -16.4f);
    private static Vector3 CarStart(int i) => new(-2.7f + i * 8, 1.2f, -29.7f + i * 14);
    private readonly List<Voltaro.Engine.Scenes.GameObject> _movers = new();

    private HeadlessHost _host = null!;
    private World _bare = null!;
    private JRigidBody[] _bareCars = null!;
    private JRigidBody _bareBall = null!;
    private Random _rng = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateForTest();
        _host.Runtime.Scenes.Register("Arena", BuildArena);
        _host.LoadScene("Arena");
        _movers.Add(_host.Find("Sphere")!);
        for (int i = 0; i < 3; i++) _movers.Add(_host.Find("Car" + i)!);
        for (int i = 0; i < WarmSteps; i++) _host.Runtime.Frame(Step);

        BuildBare();
        for (int i = 0; i < WarmSteps; i++) BareStep();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A frame of one physics step: the cars' drivers and wheels, the world step, pose write-back, events.</summary>
    [Benchmark(OperationsPerInvoke = StepsPerKickoff)]
    public void EngineStep()
    {
        KickoffEngine();
        for (int i = 0; i < StepsPerKickoff; i++) _host.Runtime.Frame(Step);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = StepsPerKickoff)]
    public void BareJitterStep()
    {
        KickoffBare();
        for (int i = 0; i < StepsPerKickoff; i++) BareStep();
    }

    private void KickoffEngine()
    {
        for (int i = 0; i < _movers.Count; i++)
        {
            var go = _movers[i];
            go.Transform.Position = i == 0 ? BallStart : CarStart(i - 1);
            go.Transform.Rotation = Quaternion.Identity;
            var rb = go.GetComponent<RigidBody>()!;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    private void KickoffBare()
    {
        Place(_bareBall, BallStart);
        for (int i = 0; i < _bareCars.Length; i++) Place(_bareCars[i], CarStart(i));
    }

    private static void Place(JRigidBody b, Vector3 p)
    {
        b.Position = new JVector(p.X, p.Y, p.Z);
        b.Orientation = JQuaternion.Identity;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        b.SetActivationState(true);
    }

    private static void BuildArena(Runtime rt)
    {
        Static(rt, "Pitch", new(40, 1, 64), new(5, -0.5f, -16));
        Static(rt, "WallL", new(1, 6, 64), new(-15, 3, -16));
        Static(rt, "WallR", new(1, 6, 64), new(25, 3, -16));
        Static(rt, "WallB", new(40, 6, 1), new(5, 3, -48));
        Static(rt, "WallF", new(40, 6, 1), new(5, 3, 16));
        foreach (float z in new[] { -46f, 14f })
        {
            Static(rt, "PostL", new(0.6f, 5, 0.6f), new(-1, 2.5f, z));
            Static(rt, "PostR", new(0.6f, 5, 0.6f), new(11, 2.5f, z));
            Static(rt, "Bar", new(12.6f, 0.6f, 0.6f), new(5, 5, z));
        }
        var ball = rt.CreateObject("Sphere");
        ball.Tag = "Ball";
        ball.Transform.Position = BallStart;
        ball.Add(new SphereCollider { Radius = 1.3f });
        ball.Add(new RigidBody { Restitution = 0.6f, ContinuousCollision = true });
        for (int i = 0; i < 3; i++)
        {
            var car = rt.CreateObject("Car" + i);
            car.Tag = "Car";
            car.Transform.Position = CarStart(i);
            car.Add(new BoxCollider { Size = new(2, 0.8f, 3.6f) });
            car.Add(new RigidBody { Mass = 10f });
            car.AddComponent<CarController>();
            car.Add(new ComputerDriver { Target = ball.Transform, SpeedFactor = 0.6f });
        }
    }

    private static void Static(Runtime rt, string name, Vector3 size, Vector3 pos)
    {
        var go = rt.CreateObject(name);
        go.Transform.Position = pos;
        go.Add(new BoxCollider { Size = size });
    }

    // The bare world of ../shared/peers/JitterBaseline, with its settings (2 substeps, single-threaded).
    private void BuildBare()
    {
        _bare = new World { Gravity = new JVector(0, -9.81f, 0), SubstepCount = 2 };
        _bare.ThreadModel = World.ThreadModelType.Regular;
        BareStatic(40, 1, 64, 5, -0.5f, -16);
        BareStatic(1, 6, 64, -15, 3, -16); BareStatic(1, 6, 64, 25, 3, -16); BareStatic(40, 6, 1, 5, 3, -48); BareStatic(40, 6, 1, 5, 3, 16);
        foreach (float z in new[] { -46f, 14f })
        {
            BareStatic(0.6f, 5, 0.6f, -1, 2.5f, z); BareStatic(0.6f, 5, 0.6f, 11, 2.5f, z); BareStatic(12.6f, 0.6f, 0.6f, 5, 5, z);
        }
        _bareBall = _bare.CreateRigidBody();
        _bareBall.AddShape(new SphereShape(1.3f));
        _bareBall.Position = new JVector(5.5f, 1.37f, -16.4f);
        _bareBall.Restitution = 0.6f;
        _bareBall.EnableCcd = true;
        _bareCars = new JRigidBody[3];
        for (int i = 0; i < 3; i++)
        {
            var c = _bare.CreateRigidBody();
            c.AddShape(new BoxShape(2, 0.8f, 3.6f));
            c.Position = new JVector(-2.7f + i * 8, 1.2f, -29.7f + i * 14);
            c.SetMassInertia(10f);
            _bareCars[i] = c;
        }
        _rng = new Random(1);
    }

    private void BareStatic(float sx, float sy, float sz, float x, float y, float z)
    {
        var b = _bare.CreateRigidBody();
        b.AddShape(new BoxShape(sx, sy, sz));
        b.Position = new JVector(x, y, z);
        b.MotionType = MotionType.Static;
    }

    private void BareStep()
    {
        foreach (var car in _bareCars)
        {
            var fwd = JVector.Transform(new JVector(0, 0, 1), car.Orientation);
            for (int w = 0; w < 4; w++)
            {
                var origin = car.Position + JVector.Transform(new JVector(w % 2 == 0 ? -0.9f : 0.9f, -0.3f, w < 2 ? -1.4f : 1.4f), car.Orientation);
                if (_bare.DynamicTree.RayCast(origin, new JVector(0, -1, 0), null, null, out _, out _, out var lambda) && lambda < 1.2f)
                    car.AddForce(new JVector(0, (1.2f - lambda) * 400f, 0), origin);
            }
            var toBall = JVector.Normalize(_bareBall.Position - car.Position);
            car.AddForce(toBall * 120f + fwd * (float)(_rng.NextDouble() * 40));
        }
        _bare.Step(Step, false);
    }
}
