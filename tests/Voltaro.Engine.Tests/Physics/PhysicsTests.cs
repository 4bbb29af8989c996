/*
 * Runs the physics of the engine end to end: each test registers a small scene, loads it through a
 * TestHost, advances frames or seconds, then compares poses, ray hits, body counts and recorded
 * contacts with values worked out by hand. The scene callback stores its objects in captured
 * locals, so the load must come before any use of them. Contacts reach the assertions through
 * ContactLog, a component that lists callbacks as the world raises them. Both test classes hold
 * one host per instance, and xUnit makes a new instance for each test case, so no world carries
 * over.
 */
using System.Numerics;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Tests.Physics;

/// <summary>Counts what the physics world tells its object.</summary>
internal sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Lists rather than sets, so a callback raised twice for one contact shows up as an extra
    /// entry and fails the exact counts in the tests.
    /// </summary>
    public readonly List<string> Triggers = new();
    public readonly List<(string Other, string Tag, Vector3 RelativeVelocity)> Collisions = new();
    protected override void OnTriggerEnter(Collider other) => Triggers.Add(other.GameObject.Name);
    /// <summary>
    /// Copies the name, tag and velocity out at the moment of the call, so later changes to either
    /// object don't alter what was recorded.
    /// </summary>
    protected override void OnCollision(Collision c) => Collisions.Add((c.Other.Name, c.OtherTag, c.RelativeVelocity));
}

public sealed class PhysicsTests : IDisposable
{
    private readonly TestHost _host = new TestHost();
    private Runtime Rt => _host.Runtime;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The build callback has finished when this returns: the tests read their captured objects,
    /// and even the body count, straight after it without running a frame.
    /// </summary>
    private void Load(Action<Runtime> build)
    {
        Rt.Scenes.Register("Test", build);
        _host.LoadScene("Test");
    }

    /// <summary>
    /// Adds a collider but no RigidBody, which makes a fixed obstacle that still counts as one body
    /// in the world. The position is the centre of the box: a floor 1 m thick placed at y = -0.5
    /// has its top at y = 0.
    /// </summary>
    private static GameObject Box(Runtime rt, string name, Vector3 position, Vector3 size, string tag = GameObject.DefaultTag)
    {
        var go = rt.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = position;
        go.Add(new BoxCollider { Size = size });
        return go;
    }

    /// <summary>
    /// The radius of 1.3 m is built into the expected numbers below, such as a resting height of
    /// 1.3 above a floor at 0. Continuous collision is on because the obstacle tests move the ball
    /// further in a frame than the obstacles are thick.
    /// </summary>
    private static GameObject Ball(Runtime rt, Vector3 position, Vector3 velocity, bool gravity = true, float restitution = 0.6f)
    {
        var go = rt.CreateObject("ball");
        go.Tag = "Ball";
        go.Transform.Position = position;
        go.Add(new SphereCollider { Radius = 1.3f });
        go.Add(new RigidBody { Mass = 3f, Restitution = restitution, ContinuousCollision = true, UseGravity = gravity, Velocity = velocity });
        go.AddComponent<ContactLog>();
        return go;
    }

    private void AssertNoFaults() =>
        _host.AssertNoFaults();

    /// <summary>
    /// At 60 m/s and 60 frames a second the ball covers 1 m per frame, 20 times the 0.05 m of the
    /// thin wall, so checking for overlap at frame positions alone could miss it.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Obstacles => new()
    {
        // name, obstacle size, obstacle centre, ball velocity (the ball starts at the origin)
        { "thin wall", new Vector3(20f, 20f, 0.05f), new Vector3(0f, 0f, 12f), new Vector3(0f, 0f, 60f) },
        { "goal post", new Vector3(0.2f, 5f, 0.2f), new Vector3(0f, 0f, 12f), new Vector3(0f, 0f, 60f) },
        { "cross bar", new Vector3(12f, 0.2f, 0.2f), new Vector3(0f, 0f, -12f), new Vector3(0f, 0f, -60f) },
        { "diagonal", new Vector3(20f, 20f, 0.1f), new Vector3(12f, 0f, 12f), new Vector3(42.4f, 0f, 42.4f) },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_fast_ball_never_passes_through_a_thin_obstacle(string name, Vector3 size, Vector3 center, Vector3 velocity)
    {
        GameObject? ball = null;
        Load(rt =>
        {
            var wall = Box(rt, "wall", center, size);
            // The thin side of the box faces along Z; a yaw of 45 degrees turns it to face the
            // path along (1, 0, 1).
            if (name == "diagonal") wall.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
            ball = Ball(rt, Vector3.Zero, velocity, gravity: false);
        });
        var dir = Vector3.Normalize(velocity);
        // Distance to the obstacle's centre measured along the path, which lets one check serve
        // every direction: 12 for the straight cases, and for the diagonal (12 + 12) × 0.707,
        // about 16.97.
        float wallAlong = Vector3.Dot(center, dir);
        float furthest = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            _host.RunFrames(1);
            // Keeps the maximum over all frames, because the ball bounces back and its final
            // position alone would not show how far it got.
            furthest = MathF.Max(furthest, Vector3.Dot(ball!.Transform.Position, dir));
        }
        Assert.True(furthest < wallAlong, $"{name}: the ball reached {furthest:F2} m along its path, the obstacle is at {wallAlong:F2} m");
        // Stopping short is not enough: the contact must also have been reported to the ball's own
        // components.
        Assert.Contains(ball!.GetComponent<ContactLog>()!.Collisions, c => c.Other == "wall");
        AssertNoFaults();
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 90f)]
    [InlineData(-2f, 135f)]
    public void A_body_under_a_moved_turned_parent_falls_straight_down_in_world_space(float parentOffset, float parentYaw)
    {
        GameObject? box = null;
        var start = new Vector3(2f, 4f, 1f);
        // This yaw is in radians, unlike EulerAngles, which takes degrees. It differs from each
        // parent yaw, so a mix-up of the two frames shows in the rotation check.
        var turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
        Load(rt =>
        {
            Box(rt, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            var holder = rt.CreateObject("holder");
            holder.Transform.Position = new Vector3(parentOffset, 1f, -parentOffset);
            holder.Transform.EulerAngles = new Vector3(0f, parentYaw, 0f);
            box = rt.CreateObject("box");
            box.Transform.SetParent(holder.Transform);
            // Position and Rotation are world values and are set after parenting, so the start
            // pose is the same for all three parents and the expected landing point doesn't depend
            // on them.
            box.Transform.Position = start;
            box.Transform.Rotation = turn;
            box.Add(new BoxCollider { Size = Vector3.One });
            box.Add(new RigidBody());
        });
        _host.RunSeconds(2f);
        // Written back each step through the parent: the world pose is Jitter's, not the parent's frame's.
        var p = box!.Transform.Position;
        Assert.Equal(start.X, p.X, 2);
        Assert.Equal(start.Z, p.Z, 2);
        // The unit box rests with its centre half a metre above the floor's top at y = 0.
        Assert.Equal(0.5f, p.Y, 1);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.999 allows about 5 degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(box.Transform.Rotation, turn)) > 0.999f, $"rotation {box.Transform.Rotation}");
        AssertNoFaults();
    }

    [Fact]
    public void A_fast_ball_passing_close_to_a_post_does_not_count_as_touching_it()
    {
        GameObject? ball = null;
        Load(rt =>
        {
            // Post edge at x = 0.1; the ball's side passes at x = 0.4, 0.3 m clear.
            Box(rt, "post", new Vector3(0f, 0f, 12f), new Vector3(0.2f, 5f, 0.2f));
            ball = Ball(rt, new Vector3(1.7f, 0f, 0f), new Vector3(0f, 0f, 60f), gravity: false);
        });
        _host.RunSeconds(1f);
        Assert.Empty(ball!.GetComponent<ContactLog>()!.Collisions);
        // Unhindered, the ball gets to about z = 60 in one second. Passing 40 shows that it went
        // by the post at z = 12, so the empty contact list is not due to a ball that never
        // arrived.
        Assert.True(ball.Transform.Position.Z > 40f);
        // X unchanged to three decimals rules out a sideways push that went unreported.
        Assert.Equal(1.7f, ball.Transform.Position.X, 3);
    }

    [Fact]
    public void A_trigger_reports_each_entry_once_to_both_objects()
    {
        GameObject? ball = null, goal = null;
        Load(rt =>
        {
            Box(rt, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            // The goal spans y = 0 to 4 and stands on the floor, while the ball starts with its
            // underside at 9 - 1.3 = 7.7, so it begins outside and has to fall in.
            goal = Box(rt, "goal", new Vector3(0f, 2f, 0f), new Vector3(8f, 4f, 8f));
            goal.GetComponent<BoxCollider>()!.IsTrigger = true;
            goal.AddComponent<ContactLog>();
            ball = Ball(rt, new Vector3(0f, 9f, 0f), Vector3.Zero, restitution: 0.3f);
        });
        var onGoal = goal!.GetComponent<ContactLog>()!;
        var onBall = ball!.GetComponent<ContactLog>()!;

        // In, bouncing, then resting (and asleep) inside: one entry.
        _host.RunSeconds(4f);
        Assert.Equal(new[] { "ball" }, onGoal.Triggers);
        Assert.Equal(new[] { "goal" }, onBall.Triggers);
        Assert.InRange(ball.Transform.Position.Y, 1.2f, 1.4f);

        // Out (lifted well above), then falling back in: a second entry.
        ball.Transform.Position = new Vector3(0f, 12f, 0f);
        // The world needs steps with the ball outside to notice that it left; without them the
        // fall back in could not count as a new entry. The ball drops only about a centimetre
        // meanwhile.
        _host.RunFrames(3);
        Assert.Single(onGoal.Triggers);
        // From 12 m the underside starts at 10.7 and has 6.7 m to fall to the goal's top at 4,
        // which takes about 1.2 s.
        _host.RunSeconds(2f);
        Assert.Equal(new[] { "ball", "ball" }, onGoal.Triggers);
        Assert.Equal(2, onBall.Triggers.Count);
        // A trigger stops nothing: the ball lies on the floor inside it.
        Assert.InRange(ball.Transform.Position.Y, 1.2f, 1.4f);
        AssertNoFaults();
    }

    [Fact]
    public void A_collision_names_the_other_object_its_tag_and_the_impact_speed()
    {
        GameObject? ball = null, post = null;
        Load(rt =>
        {
            post = Box(rt, "post", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), tag: "Gate");
            post.AddComponent<ContactLog>();
            // The underside starts 5 m above the post's top. Zero restitution keeps the ball from
            // bouncing, since a second landing would add a second entry and break the Single
            // checks.
            ball = Ball(rt, new Vector3(0f, 6.3f, 0f), Vector3.Zero, restitution: 0f);
        });
        // The fall takes about 1 s; the rest of the time the ball lies on the post, and that
        // lasting contact must not be reported again.
        _host.RunSeconds(2f);
        var onBall = ball!.GetComponent<ContactLog>()!.Collisions;
        var onPost = post!.GetComponent<ContactLog>()!.Collisions;
        var hit = Assert.Single(onBall);
        Assert.Equal(("post", "Gate"), (hit.Other, hit.Tag));
        // 5 m of free fall: about 9.9 m/s; the post sees the ball coming down, the ball sees the post coming up.
        Assert.InRange(hit.RelativeVelocity.Y, 8.5f, 11f);
        var seen = Assert.Single(onPost);
        Assert.Equal(("ball", "Ball"), (seen.Other, seen.Tag));
        Assert.InRange(seen.RelativeVelocity.Y, -11f, -8.5f);
        AssertNoFaults();
    }

    [Fact]
    public void A_ray_hits_the_nearest_solid_collider_and_can_leave_a_body_out()
    {
        GameObject? car = null;
        Load(rt =>
        {
            // The sensor comes first on the ray, at z = 2.5, and must be passed over because it is
            // a trigger.
            var sensor = Box(rt, "sensor", new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 1f));
            sensor.GetComponent<BoxCollider>()!.IsTrigger = true;
            // Created before the nearer box, so a ray that returned the first collider in creation
            // order would give the wrong answer.
            Box(rt, "far", new Vector3(0f, 0f, 20f), new Vector3(4f, 4f, 1f));
            Box(rt, "near", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 1f));
            car = rt.CreateObject("car");
            car.Transform.Position = new Vector3(0f, 0f, 6f);
            car.Add(new RigidBody { UseGravity = false });
            var shell = rt.CreateObject("shell", car);
            shell.Add(new BoxCollider { Size = new Vector3(2f, 1f, 1f) });
        });

        // The direction has length 5 on purpose: distance must still come back in metres, 6 - 0.5
        // = 5.5, and not in multiples of the direction, which would be 1.1.
        Assert.True(Rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 5f, 100f, out var hit));
        Assert.Equal("shell", hit.GameObject.Name);
        // The hit names the child that holds the collider, but the body is the one on its parent.
        Assert.Same(car!.GetComponent<RigidBody>(), hit.RigidBody);
        Assert.Equal(5.5f, hit.Distance, 3);

        // Ignoring the car's body leaves out the shell, its child's collider, so the next solid
        // face is at 10 - 0.5 = 9.5.
        Assert.True(Rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out hit, ignore: car.GetComponent<RigidBody>()));
        Assert.Equal("near", hit.GameObject.Name);
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 9.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.Null(hit.RigidBody);

        // The three misses: a range of 9 ends half a metre before the near box, nothing lies
        // behind the origin, and a zero direction gives false instead of an exception.
        Assert.False(Rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 9f, out _, ignore: car.GetComponent<RigidBody>()));
        Assert.False(Rt.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f, out _));
        Assert.False(Rt.Physics.Raycast(Vector3.Zero, Vector3.Zero, 100f, out _));
    }

    [Fact]
    public void Setting_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        GameObject? ball = null;
        Load(rt => ball = Ball(rt, Vector3.Zero, new Vector3(0f, 0f, 5f), gravity: false));
        _host.RunSeconds(0.5f);
        var rb = ball!.GetComponent<RigidBody>()!;
        Assert.InRange(ball.Transform.Position.Z, 2f, 3f);

        ball.Transform.Position = new Vector3(10f, 3f, -16f);
        // Read before any frame runs, so the body must take the new position at once and not at
        // the next step.
        Assert.Equal(new Vector3(10f, 3f, -16f), rb.Position);
        _host.RunFrames(3); // 1/20 s: two or three steps
        var p = ball.Transform.Position;
        Assert.Equal(10f, p.X, 3);
        Assert.Equal(3f, p.Y, 3);
        // Three frames at 5 m/s make at most 0.25 m. The lower bound is loose because physics
        // steps and frames need not line up.
        Assert.InRange(p.Z, -16f + 0.09f, -16f + 0.26f);
        Assert.Equal(5f, rb.Velocity.Z, 2);

        // Zeroing the velocity with the teleport is the caller's choice.
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        rb.Velocity = Vector3.Zero;
        _host.RunSeconds(0.5f);
        Assert.Equal(new Vector3(0f, 3f, 0f), ball.Transform.Position);
    }

    [Fact]
    public void With_time_scale_zero_no_step_runs_and_the_ball_holds_still()
    {
        GameObject? ball = null;
        Load(rt => ball = Ball(rt, new Vector3(0f, 10f, 0f), new Vector3(3f, 0f, 0f)));
        _host.RunSeconds(0.2f);
        Rt.Time.TimeScale = 0f;
        var before = ball!.Transform.Position;
        long steps = Rt.Time.PhysicsStepCount;
        _host.RunSeconds(1f);
        // Exact equality, though the ball is moving sideways and falling: any step at all would
        // shift it.
        Assert.Equal(before, ball.Transform.Position);
        Assert.Equal(steps, Rt.Time.PhysicsStepCount);
        Rt.Time.TimeScale = 1f;
        _host.RunSeconds(0.2f);
        // 0.2 s at 3 m/s gives about 0.6 m; half of that is enough to show that motion has resumed
        // with its velocity kept.
        Assert.True(ball.Transform.Position.X > before.X + 0.3f);
    }

    [Fact]
    public void Deactivation_destruction_and_scene_loads_take_bodies_out_of_the_world()
    {
        GameObject? wall = null, ball = null;
        Load(rt =>
        {
            wall = Box(rt, "wall", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 1f));
            ball = Ball(rt, new Vector3(0f, 0f, 5f), Vector3.Zero, gravity: false);
        });
        Assert.Equal(2, Rt.Physics.BodyCount);

        wall!.SetActive(false);
        // The ray starts at z = 8, beyond the ball, which ends at 6.3, so only the wall can be
        // hit. No frame runs in between, so deactivation must act at once.
        Assert.True(Rt.Physics.Raycast(new Vector3(0f, 0f, 8f), Vector3.UnitZ, 50f, out _) == false);
        wall.SetActive(true);
        Assert.Equal(2, Rt.Physics.BodyCount);
        Assert.True(Rt.Physics.Raycast(new Vector3(0f, 0f, 8f), Vector3.UnitZ, 50f, out var hit));
        Assert.Equal("wall", hit.GameObject.Name);

        Rt.Destroy(ball!);
        // Unlike SetActive, destruction is checked after a frame has run.
        _host.RunFrames(1);
        Assert.Equal(1, Rt.Physics.BodyCount);

        Rt.Scenes.Register("Empty", _ => { });
        _host.LoadScene("Empty");
        Assert.Equal(0, Rt.Physics.BodyCount);
        AssertNoFaults();
    }

    [Fact]
    public void Colliders_on_children_make_one_compound_body()
    {
        GameObject? car = null;
        Load(rt =>
        {
            Box(rt, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            car = rt.CreateObject("car");
            car.Transform.Position = new Vector3(0f, 3f, 0f);
            car.Add(new RigidBody { Mass = 12f });
            var front = rt.CreateObject("front", car);
            front.Transform.LocalPosition = new Vector3(0f, 0f, 1.5f);
            front.Add(new BoxCollider { Size = new Vector3(2f, 0.8f, 1f) });
            var back = rt.CreateObject("back", car);
            back.Transform.LocalPosition = new Vector3(0f, 0f, -1.5f);
            back.Add(new BoxCollider { Size = new Vector3(2f, 0.8f, 1f) });
        });
        // The floor and the car: the two child colliders join the car's body and add none of their
        // own.
        Assert.Equal(2, Rt.Physics.BodyCount);
        _host.RunSeconds(2f);
        // Both ends rest on the floor: the body's origin sits 0.4 m up, level.
        Assert.Equal(0.4f, car!.Transform.Position.Y, 1);
        // A limit of 0.999 allows a tilt of about 2.6 degrees.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.999f);
        Assert.Equal(0.4f, car.Transform.Find("front")!.Position.Y, 1);
    }
}

public sealed class ShapeTests : IDisposable
{
    private readonly TestHost _host = new TestHost();

    public void Dispose() => _host.Dispose();

    // A square floor of two triangles, 20 m across, at y = 0, facing up.
    private static void MeshFloor(Runtime rt)
    {
        var floor = rt.CreateObject("floor");
        // The index order decides which side faces up: for 0, 2, 1 the cross product (20, 0, 20) ×
        // (20, 0, 0) points to +Y, and so does that of 0, 3, 2. Swapping two indices of a triangle
        // would turn it over.
        floor.Add(new MeshCollider
        {
            Vertices = new[] { new Vector3(-10f, 0f, -10f), new Vector3(10f, 0f, -10f), new Vector3(10f, 0f, 10f), new Vector3(-10f, 0f, 10f) },
            Indices = new[] { 0, 2, 1, 0, 3, 2 },
        });
    }

    /// <summary>
    /// Rest heights are half of each shape's full height: the capsule's Height of 2 includes its
    /// round ends, the default box is a unit cube, and the scaled one is 2 m tall.
    /// </summary>
    [Theory]
    [InlineData("sphere", 1.3f)]
    [InlineData("box", 0.5f)]
    [InlineData("capsule", 1f)]
    [InlineData("scaled box", 1f)]
    public void Shapes_dropped_on_a_mesh_floor_come_to_rest_on_it(string shape, float restHeight)
    {
        GameObject body = null!;
        _host.Runtime.Scenes.Register("Test", rt =>
        {
            MeshFloor(rt);
            body = rt.CreateObject("body");
            body.Transform.Position = new Vector3(1f, 4f, 2f);
            Collider c = shape switch
            {
                "sphere" => new SphereCollider { Radius = 1.3f },
                "box" => new BoxCollider(),
                "capsule" => new CapsuleCollider { Radius = 0.4f, Height = 2f },
                _ => new BoxCollider(),
            };
            if (shape == "scaled box") body.Transform.LocalScale = new Vector3(3f, 2f, 3f);
            body.Add(c);
            body.Add(new RigidBody { Mass = 2f });
        });
        _host.LoadScene("Test");
        _host.RunSeconds(3f);
        Assert.Equal(restHeight, body.Transform.Position.Y, 1);
        // Cast well to the side of the resting body, so the mesh itself is hit, exactly 3 m below.
        Assert.True(_host.Runtime.Physics.Raycast(new Vector3(-5f, 3f, 2f), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal("floor", hit.GameObject.Name);
        Assert.Equal(3f, hit.Distance, 3);
    }

    [Fact]
    public void Rescaling_a_static_object_resizes_its_collider()
    {
        GameObject wall = null!;
        _host.Runtime.Scenes.Register("Test", rt =>
        {
            wall = rt.CreateObject("wall");
            wall.Transform.Position = new Vector3(0f, 0f, 10f);
            wall.Add(new BoxCollider());
        });
        _host.LoadScene("Test");
        Assert.True(_host.Runtime.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
        wall.Transform.LocalScale = new Vector3(1f, 1f, 4f);
        // The new scale is checked after frames have run. The box is then 4 m deep, which moves
        // its near face from 9.5 to 10 - 2 = 8.
        _host.RunFrames(2);
        Assert.True(_host.Runtime.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, out hit));
        Assert.Equal(8f, hit.Distance, 3);
    }

    [Fact]
    public void A_bad_mesh_is_logged_and_leaves_the_rest_of_the_world_working()
    {
        _host.ExpectFault("mesh collider on 'bad'");
        _host.Runtime.Scenes.Register("Test", rt =>
        {
            var bad = rt.CreateObject("bad");
            // Index 7 points past the three vertices, so no triangle can be built from it.
            bad.Add(new MeshCollider { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, Indices = new[] { 0, 1, 7 } });
            MeshFloor(rt);
        });
        _host.LoadScene("Test");
        _host.RunFrames(2);
        Assert.Contains(_host.LogLines, l => l.Contains("mesh collider on 'bad'", StringComparison.Ordinal));
        // This point lies over the 0, 2, 1 half of the floor. The floor was created after the bad
        // mesh, so a hit shows that the failure did not stop the rest of the scene.
        Assert.True(_host.Runtime.Physics.Raycast(new Vector3(5f, 3f, -2f), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal("floor", hit.GameObject.Name);
    }
}
