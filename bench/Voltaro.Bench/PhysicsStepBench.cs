/*
 * Measures the cost of a physics step by playing one arena twice, once through the engine's
 * runtime and once on a hand-built Jitter2 world. Setup builds and warms both sides and must run
 * before anything else; Cleanup disposes of both. Each measured call puts the ball and cars back
 * at their kickoff places, then runs 250 steps, so the state left by an earlier call matters
 * little. The engine side steers through a Chaser on each car, the bare side through BareStep, and
 * both get their input from Chase. BuildArena and BuildBare describe the same bodies separately,
 * so a change to one needs the same change in the other.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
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
/// Like for like: both sides have the same bodies with the same settings, the same chase driver and the same
/// wheel model (the bare side's is <see cref="BareCar"/>, the car's sums written straight on Jitter2), so they
/// play the same game; <see cref="ActiveContacts"/> prints both sides' contacts to show it. Each operation
/// replays the same five seconds from kickoff.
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
    private const float CarMass = 10f;
    private const float BallRadius = 1.3f, BallRestitution = 0.6f;

    /// <summary>
    /// The pitch's top face is at y = 0 (centre -0.5, height 1), so a ball of radius 1.3 starts
    /// with its underside 0.07 above it.
    /// </summary>
    private static readonly Vector3 BallStart = new(5.5f, 1.37f, -16.4f);
    // The first four on a diagonal through the ball; the rest in two rows near the ends, up to 12 in all.
    private static Vector3 CarStart(int i) =>
        i < 4 ? new(-2.7f + i * 8, 1.2f, -29.7f + i * 14) : new(-10f + (i - 4) % 4 * 10f, 1.2f, i < 8 ? -40f : 6f);
    /// <summary>
    /// CarStart has no free place beyond this: i = 12 would give x = -10 + (8 % 4) * 10 = -10 and z
    /// = 6, which is where car 8 stands.
    /// </summary>
    public const int MaxCars = 12;
    private static readonly Vector3 CarSize = new(2, 0.8f, 3.6f);

    // Pitch, walls, posts and bars: size, then position.
    private static readonly (Vector3 size, Vector3 pos)[] Statics = MakeStatics();

    /// <summary>
    /// The ball is at index 0 and car i at index i + 1; KickoffEngine picks the start places by
    /// that order.
    /// </summary>
    private readonly List<GameObject> _movers = new();
    private HeadlessHost _host = null!;
    private World _bare = null!;
    private BareCar[] _bareCars = null!;
    private JRigidBody _bareBall = null!;

    /// <summary>Cars in the arena; two counts give what one more car costs each side.</summary>
    [Params(3, 4)]
    public int Cars { get; set; } = 3;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateForTest();
        _host.Runtime.Scenes.Register("Arena", BuildArena);
        _host.LoadScene("Arena");
        // The names looked up here have to match those BuildArena gives its objects, and the ball
        // has to be added first.
        _movers.Add(_host.Find("Sphere")!);
        for (int i = 0; i < Cars; i++) _movers.Add(_host.Find("Car" + i)!);
        for (int i = 0; i < WarmSteps; i++) _host.Runtime.Frame(Step);

        BuildBare();
        for (int i = 0; i < WarmSteps; i++) BareStep();
        // Both counts begin with their own kickoff, so the warm-up steps above don't shift them.
        var (engine, bare) = ActiveContacts();
        Console.WriteLine($"// active contacts per step over one kickoff: engine {engine:0.00}, bare {bare:0.00}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _bare.Dispose();
    }

    /// <summary>A frame of one physics step: the cars' drivers and wheels, the world step, pose write-back, events.</summary>
    [Benchmark(OperationsPerInvoke = StepsPerKickoff)]
    public void EngineStep()
    {
        // The kickoff is inside the measured time, spread over the 250 steps. QuickRuns.PerStep
        // divides by a literal 250, so a change of StepsPerKickoff has to be made there too.
        KickoffEngine();
        for (int i = 0; i < StepsPerKickoff; i++) _host.Runtime.Frame(Step);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = StepsPerKickoff)]
    public void BareJitterStep()
    {
        KickoffBare();
        for (int i = 0; i < StepsPerKickoff; i++) BareStep();
    }

    /// <summary>Mean active contacts per step over one kickoff, engine then bare.</summary>
    public (double engine, double bare) ActiveContacts()
    {
        // Whole contacts are summed over the steps and divided as doubles, which keeps the
        // fraction: 1,130 contacts over 250 steps give 4.52.
        long e = 0, b = 0;
        KickoffEngine();
        for (int i = 0; i < StepsPerKickoff; i++)
        {
            _host.Runtime.Frame(Step);
            e += _host.Runtime.Physics.ActiveContactCount;
        }
        KickoffBare();
        for (int i = 0; i < StepsPerKickoff; i++)
        {
            BareStep();
            b += _bare.RawData.ActiveContacts.Length;
        }
        return (e / (double)StepsPerKickoff, b / (double)StepsPerKickoff);
    }

    /// <summary>
    /// Eleven boxes: the pitch, four walls and two goals of three. The walls are centred on the
    /// pitch's edges (x = -15 and 25, z = -48 and 16), so half of each wall's thickness stands over
    /// the pitch.
    /// </summary>
    private static (Vector3, Vector3)[] MakeStatics()
    {
        var list = new List<(Vector3, Vector3)>
        {
            (new(40, 1, 64), new(5, -0.5f, -16)),
            (new(1, 6, 64), new(-15, 3, -16)), (new(1, 6, 64), new(25, 3, -16)),
            (new(40, 6, 1), new(5, 3, -48)), (new(40, 6, 1), new(5, 3, 16)),
        };
        // A goal stands 2 units in from each end wall's centre. Its bar is 12.6 long, from x =
        // -1.3 to 11.3, and so ends flush with the outer faces of the posts at -1 and 11.
        foreach (float z in new[] { -46f, 14f })
        {
            list.Add((new(0.6f, 5, 0.6f), new(-1, 2.5f, z)));
            list.Add((new(0.6f, 5, 0.6f), new(11, 2.5f, z)));
            list.Add((new(12.6f, 0.6f, 0.6f), new(5, 5, z)));
        }
        return list.ToArray();
    }

    /// <summary>Both sides' driver: full throttle share towards the ball, steering by the angle to it.</summary>
    internal static (float throttle, float steer) Chase(Vector3 pos, Quaternion rot, Vector3 ball)
    {
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, rot), right = Vector3.Transform(Vector3.UnitX, rot);
        Vector3 to = ball - pos;
        // The angle is measured in the car's own forward-right plane, positive to the right, and
        // steering reaches full lock at 30°: a ball 15° to the right gives 0.5, one straight to
        // the left gives -90 / 30, clamped to -1. The throttle stays at 0.6 whatever the distance.
        float angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, fwd)) * (180f / MathF.PI);
        return (0.6f, Math.Clamp(angle / 30f, -1f, 1f));
    }

    /// <summary>
    /// Drives an engine car by writing Chase's result to its CarController in each physics step. It
    /// needs a CarController and a RigidBody on the same object, and Ball set when it is created.
    /// </summary>
    private sealed class Chaser : Behaviour, IPhysicsStep
    {
        public Transform Ball = null!;
        private CarController _car = null!;
        private RigidBody _rb = null!;

        protected override void OnStart()
        {
            _car = GameObject.GetComponent<CarController>()!;
            _rb = GameObject.GetComponent<RigidBody>()!;
        }

        public void OnPhysicsStep()
        {
            var (throttle, steer) = Chase(_rb.Position, _rb.Rotation, Ball.Position);
            _car.Throttle = throttle;
            _car.Steer = steer;
        }
    }

    private void KickoffEngine()
    {
        // Velocities are cleared along with the poses; otherwise each replay would start with the
        // motion left from the last one and play a different game.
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
        for (int i = 0; i < _bareCars.Length; i++)
        {
            Place(_bareCars[i].Body, CarStart(i));
            // The steering angle is the only wheel state to clear, since Step overwrites all four
            // compressions before it reads them.
            _bareCars[i].Reset();
        }
    }

    private static void Place(JRigidBody b, Vector3 p)
    {
        b.Position = new JVector(p.X, p.Y, p.Z);
        b.Orientation = JQuaternion.Identity;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        // A body may have gone to sleep during the last replay; waking it makes it take part from
        // the first step.
        b.SetActivationState(true);
    }

    private void BuildArena(Runtime rt)
    {
        foreach (var (size, pos) in Statics)
        {
            var go = rt.CreateObject("Static");
            go.Transform.Position = pos;
            go.Add(new BoxCollider { Size = size });
        }
        // The ball comes before the cars because each Chaser is handed its Transform.
        var ball = rt.CreateObject("Sphere");
        ball.Tag = "Ball";
        ball.Transform.Position = BallStart;
        ball.Add(new SphereCollider { Radius = BallRadius });
        // The mass is left to the component's default while BuildBare writes 1 by hand; the two
        // have to agree for the comparison to hold.
        ball.Add(new RigidBody { Restitution = BallRestitution, ContinuousCollision = true });
        for (int i = 0; i < Cars; i++)
        {
            var car = rt.CreateObject("Car" + i);
            car.Tag = "Car";
            car.Transform.Position = CarStart(i);
            car.Add(new BoxCollider { Size = CarSize });
            car.Add(new RigidBody { Mass = CarMass });
            car.AddComponent<CarController>();
            car.Add(new Chaser { Ball = ball.Transform });
        }
    }

    // The engine's world and body settings, set by hand.
    private void BuildBare()
    {
        // Substeps and iterations are read from PhysicsWorld, so they follow the engine when it is
        // tuned; gravity is a literal and has to be kept in step by hand.
        _bare = new World
        {
            Gravity = new JVector(0, -9.81f, 0),
            SubstepCount = PhysicsWorld.SubstepCount,
            SolverIterations = (PhysicsWorld.SolverIterations, PhysicsWorld.RelaxIterations),
            ThreadModel = World.ThreadModelType.Regular,
            SolveMode = SolveMode.Deterministic,
        };
        foreach (var (size, pos) in Statics)
        {
            var b = _bare.CreateRigidBody();
            b.AddShape(new BoxShape(size.X, size.Y, size.Z));
            b.Position = new JVector(pos.X, pos.Y, pos.Z);
            b.MotionType = MotionType.Static;
        }
        _bareBall = Dynamic(1f);
        _bareBall.AddShape(new SphereShape(BallRadius));
        // The mass is set after the shape is added because Jitter2 works out the inertia from the
        // body's shapes.
        _bareBall.SetMassInertia(1f);
        _bareBall.Restitution = BallRestitution;
        _bareBall.EnableCcd = true;
        _bareCars = new BareCar[Cars];
        for (int i = 0; i < Cars; i++)
        {
            var c = Dynamic(CarMass);
            c.AddShape(new BoxShape(CarSize.X, CarSize.Y, CarSize.Z));
            c.SetMassInertia(CarMass);
            _bareCars[i] = new BareCar(_bare, c, CarMass);
        }
        KickoffBare();
    }

    private JRigidBody Dynamic(float mass)
    {
        var b = _bare.CreateRigidBody();
        b.Friction = RigidBody.DefaultFriction;
        // Turns a decay rate per second into the share of speed lost in one step: a rate of 1 over
        // 0.02 s loses 1 - e^-0.02, about 0.0198. The first value, linear damping, is zero.
        b.Damping = (0f, 1f - MathF.Exp(-RigidBody.DefaultAngularDamping * Voltaro.Engine.Timing.Clock.PhysicsStep));
        // The angular limit comes first here, whereas Damping above takes the linear value first.
        b.DeactivationThreshold = (PhysicsWorld.SleepAngularSpeed, PhysicsWorld.SleepLinearSpeed);
        b.DeactivationTime = PhysicsWorld.SleepDelay;
        return b;
    }

    private void BareStep()
    {
        // One reading of the ball serves all the cars: they only add forces, and no body moves
        // until the world steps at the end.
        var ball = _bareBall.Position;
        var ballV = new Vector3(ball.X, ball.Y, ball.Z);
        for (int i = 0; i < _bareCars.Length; i++)
        {
            var car = _bareCars[i];
            var (throttle, steer) = Chase(car.Position, car.Rotation, ballV);
            car.Step(throttle, steer, Step);
        }
        // The false keeps the step on the calling thread.
        _bare.Step(Step, false);
    }

    /// <summary>
    /// The car's wheel model (suspension, tyres, drive, brakes, anti-roll, downforce) on a bare Jitter2 body,
    /// for the throttle-and-steer driving of this benchmark: the arithmetic is the car's own (<see cref="CarModel"/>),
    /// only the ray casts and the pushes are written straight on Jitter2.
    /// </summary>
    private sealed class BareCar
    {
        private readonly World _world;
        private readonly float _mass;
        /// <summary>
        /// Wheels 0 and 1 are the front axle, 2 and 3 the rear. Zero stands for a wheel off the
        /// ground.
        /// </summary>
        private readonly float[] _compression = new float[4];
        private readonly DynamicTree.RayCastFilterPre _skipSelf;
        /// <summary>
        /// In degrees, and carried from step to step because CarModel.SteerAngle works out the new
        /// angle from the last one.
        /// </summary>
        private float _steerAngle;

        public BareCar(World world, JRigidBody body, float mass)
        {
            _world = world;
            Body = body;
            _mass = mass;
            // Without this filter a wheel's ray could hit the car's own box and take it for
            // ground. The delegate is made once per car, so casting four rays a step allocates no
            // closures.
            _skipSelf = p => p is RigidBodyShape s && s.RigidBody != Body;
        }

        public JRigidBody Body { get; }
        public Vector3 Position => V(Body.Position);
        public Quaternion Rotation => new(Body.Orientation.X, Body.Orientation.Y, Body.Orientation.Z, Body.Orientation.W);
        public void Reset() => _steerAngle = 0f;

        private static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
        private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

        /// <summary>
        /// Adds one step's forces to the body and leaves the moving to the world step that must
        /// follow. Pose and velocities are read once at the top, so all four wheels work from the
        /// same state.
        /// </summary>
        public void Step(float throttle, float steer, float dt)
        {
            var rb = Body;
            Vector3 pos = Position;
            Quaternion rot = Rotation;
            Vector3 up = Vector3.Transform(Vector3.UnitY, rot), fwd = Vector3.Transform(Vector3.UnitZ, rot);
            Vector3 v = V(rb.Velocity), w = V(rb.AngularVelocity);
            float wheelMass = _mass * 0.25f;
            float fwdSpeed = Vector3.Dot(v, fwd), speed = v.Length();

            _steerAngle = CarModel.SteerAngle(_steerAngle, steer, fwdSpeed, dt);
            Vector3 frontFwd = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, _steerAngle * (MathF.PI / 180f)));
            var (drive, braking) = CarModel.Drive(throttle, 0f, fwdSpeed);

            int grounded = 0;
            for (int i = 0; i < 4; i++)
            {
                Vector3 top = pos + Vector3.Transform(CarModel.WheelPosition(i), rot);
                bool front = i < 2;
                // The ray runs down the car's own axis, not the world's, and its direction has
                // length 1, so lambda is the distance to the hit.
                if (!_world.DynamicTree.RayCast(J(top), J(-up), CarModel.Reach, _skipSelf, null, out var proxy, out var normal, out float lambda)
                    || proxy is not RigidBodyShape shape)
                {
                    _compression[i] = 0f;
                    continue;
                }
                grounded++;
                // The nearer the ground, the greater the compression: with a reach of 1, a hit at
                // 0.7 would give 0.3.
                float compression = CarModel.Reach - lambda;
                _compression[i] = compression;
                Vector3 contact = top - up * lambda;
                var other = shape.RigidBody.MotionType == MotionType.Dynamic ? shape.RigidBody : null;
                // Velocity of the touched point on a moving body, its linear part plus spin × arm,
                // so that a wheel resting on another car or the ball works with relative speed.
                // Static ground counts as still.
                Vector3 groundVel = other != null ? V(other.Velocity) + Vector3.Cross(V(other.AngularVelocity), contact - V(other.Position)) : Vector3.Zero;

                Vector3 topVel = v + Vector3.Cross(w, top - pos) - groundVel;
                float load = CarModel.SuspensionLoad(compression, topVel, up, _mass);
                rb.AddForce(J(up * load), J(top));
                // The body underneath, if dynamic, takes the opposite of the suspension load at
                // the contact point.
                other?.AddForce(J(-up * load), J(contact));

                // Only the front wheels roll along the steered direction; the rear ones keep the
                // body's.
                var tyre = new CarModel.Tyre(V(normal), front ? frontFwd : fwd, up, pos, contact, v, w, groundVel,
                    wheelMass, dt, drive, braking, Handbrake: 0f, Rear: !front, Holding: false, load);
                if (CarModel.TyreForce(tyre, out var force, out var at)) rb.AddForce(J(force), J(at));
            }
            for (int axle = 0; axle < 4; axle += 2)
            {
                // Equal compressions, including both wheels in the air at 0, need no anti-roll
                // force.
                if (_compression[axle] == _compression[axle + 1]) continue;
                float f = CarModel.AntiRoll(_compression[axle], _compression[axle + 1], _mass);
                // The pair gets opposite forces, f up on the first wheel and f down on the second,
                // but a wheel off the ground gets none, having nothing to push against.
                if (_compression[axle] > 0f) rb.AddForce(J(up * f), J(pos + Vector3.Transform(CarModel.WheelPosition(axle), rot)));
                if (_compression[axle + 1] > 0f) rb.AddForce(J(-up * f), J(pos + Vector3.Transform(CarModel.WheelPosition(axle + 1), rot)));
            }
            // Downforce acts only while at least one wheel's ray has found ground, so a car in the
            // air falls under gravity alone.
            if (grounded > 0) rb.AddForce(J(CarModel.DownforceOf(up, speed, _mass)));
        }
    }
}
