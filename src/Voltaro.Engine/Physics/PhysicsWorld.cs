using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Physics;

/// <summary>Pushes bodies once per physics step, after the behaviours' physics steps and before the world moves.</summary>
internal interface IPhysicsPreStep
{
    void BeforePhysicsStep(float dt);
}

/// <summary>
/// The rigid-body world of the runtime (Jitter2 underneath), stepped at the fixed physics rate on the main thread.
/// Before a step it applies transforms that game code set (teleports); after it, it writes the bodies' poses
/// back to their objects and tells behaviours of collisions that began and triggers that were entered.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Solver: Jitter2 wants steps of 1/60 s or less, so each 50 Hz step is split.
    public const int SubstepCount = 2;
    public const int SolverIterations = 6;
    public const int RelaxIterations = 4;
    // Sleep: a body slower than these (m/s, rad/s) for the deactivation time goes to sleep.
    public const float SleepLinearSpeed = 0.12f;
    public const float SleepAngularSpeed = 0.12f;
    public static readonly TimeSpan SleepDelay = TimeSpan.FromSeconds(0.5);

    private readonly Runtime _runtime;
    private World? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    private readonly List<PhysicsBody> _bodies = new();
    private readonly Dictionary<GameObject, PhysicsBody> _statics = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly List<Collider> _dirty = new();
    private readonly List<Collider> _scratchColliders = new();
    private bool _structureDirty;

    // Collisions: arbiters alive per body pair; the first one starting is the collision. A pair that parts
    // and touches again within this many steps (a settling bounce) is the same collision.
    public const int RecontactSteps = 3;
    private readonly Dictionary<long, PairState> _pairContacts = new();
    private readonly List<CollisionEvent> _collisionEvents = new();
    private readonly Collision _collisionA = new(null!, null, default, default, default);
    private readonly Collision _collisionB = new(null!, null, default, default, default);

    // Triggers: overlapping (trigger, other) collider pairs, stamped with the last step that saw them.
    private readonly Dictionary<long, TriggerPair> _triggerPairs = new();
    private readonly List<TriggerPair> _enterQueue = new();
    private readonly Stack<TriggerPair> _pairPool = new();
    private readonly List<long> _scratchKeys = new();
    private int _stamp;

    // Components that push bodies once per step, after every behaviour's physics step (vehicles).
    private readonly List<IPhysicsPreStep> _preSteps = new();
    private bool _preStepsRemoved;

    // Ray casts: the filter reads these, so no closure per cast.
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private Jitter2.Dynamics.RigidBody? _rayIgnore;
    private bool _rayStaticOnly;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _rayFilter = RayPreFilter;
    }

    internal Runtime Runtime => _runtime;

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world != null) _world.Gravity = PhysicsMath.ToJ(value);
        }
    }

    /// <summary>Bodies in the world (moving and static).</summary>
    public int BodyCount
    {
        get
        {
            Flush();
            return _bodies.Count;
        }
    }

    /// <summary>Contacts between awake bodies after the last step (for benchmarks that compare like with like).</summary>
    public int ActiveContactCount => _world?.RawData.ActiveContacts.Length ?? 0;

    private World World
    {
        get
        {
            if (_world != null) return _world;
            WarmUpOnce();
            var w = new World
            {
                Gravity = PhysicsMath.ToJ(_gravity),
                SubstepCount = SubstepCount,
                SolverIterations = (SolverIterations, RelaxIterations),
                ThreadModel = World.ThreadModelType.Regular,
                // The regular solver orders contacts differently from one process to the next: one seed would
                // play two different matches. This mode costs nothing measurable here.
                SolveMode = SolveMode.Deterministic,
            };
            w.NarrowPhaseFilter = new ContactFilter(this, w.NarrowPhaseFilter);
            _world = w;
            return w;
        }
    }

    // Jitter2 makes its shared pools at a process's first contact (about 36 KB, a second or two into the first
    // match); a throw-away world with one contact pays for them before the first real world is made.
    private static bool _warmedUp;

    private static void WarmUpOnce()
    {
        if (_warmedUp) return;
        _warmedUp = true;
        var w = new World { SolveMode = SolveMode.Deterministic };
        try
        {
            var floor = w.CreateRigidBody();
            floor.AddShape(new BoxShape(10f, 1f, 10f));
            floor.MotionType = MotionType.Static;
            var box = w.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            box.Position = new JVector(0f, 0.9f, 0f);
            for (int i = 0; i < 4; i++) w.Step(1f / 60f, false);
        }
        finally
        {
            w.Dispose();
        }
    }

    // ---------------------------------------------------------------- stepping

    /// <summary>One fixed step: teleports, the Jitter step, poses back to objects, then the callbacks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step(float dt)
    {
        Flush();
        if (_world == null || _bodies.Count == 0) return;
        _stamp++;
        // Vehicles read poses and cast rays, so teleports go first.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.InSync) continue;
            b.PullPose();
            if (!b.IsStatic) b.Jb!.SetActivationState(true);
            // Game code moved the object; if it also rescaled it, the shapes must follow.
            for (int k = 0; k < b.Colliders.Count; k++)
            {
                var c = b.Colliders[k];
                if (c.Transform.LossyScale != c.BuiltScale) MarkDirty(c);
            }
        }
        RunPreSteps(dt);
        Flush();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var jb = b.Jb!;
            if (!b.InSync) b.PullPose();
            b.WasActive = jb.IsActive;
            if (b.IsStatic) continue;
            b.PreVelocity = PhysicsMath.ToV(jb.Velocity);
        }

        try
        {
            _world.Step(dt, false);
        }
        catch (Exception ex)
        {
            // A failing step must not take the frame down with it; the bodies simply hold this step.
            _runtime.Faults.Report("physics step", ex);
            _collisionEvents.Clear();
            _enterQueue.Clear();
            return;
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsStatic) continue;
            if (b.WasActive || b.Jb!.IsActive) b.PushPose();
        }

        SweepPartedPairs();
        DispatchCollisions();
        DispatchTriggers();
    }

    /// <summary>Frees Jitter's unmanaged memory; the runtime calls it when it is disposed.</summary>
    internal void Dispose()
    {
        _world?.Dispose();
        _world = null;
    }
}
