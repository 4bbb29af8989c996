/*
 * Checks how the car handles by simulating it rather than by inspecting its code. A test calls
 * Load to build a floor, a car and any extra objects, sets controls on the controller or attaches
 * a computer driver, steps the host by frames or seconds, then asserts on pose, speed, slip and
 * wheel contact. Load has to come first, because its scene callback is what fills the shared _car
 * field that the Car and Body properties read. Controls stay as set while the host runs, so a test
 * sets one once and clears it when the next phase needs it off. Frame counts are turned into time
 * at 60 frames a second, and most limits are ranges, so modest tuning of the car does not break
 * them.
 */
using System.Numerics;
using Voltaro.Engine.Input;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tests.Physics;
using Voltaro.Engine.Vehicles;

namespace Voltaro.Engine.Tests.Vehicles;

/// <summary>A flat floor and a car built as the match builds one; extra objects per test.</summary>
public sealed class VehicleTests : IDisposable
{
    // The arena's car: about 1200 kg in the game's mass units, a 2 × 0.8 × 3.6 m chassis.
    private const float CarMass = 12f;
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so each case has its own host,
    /// and Dispose closes it afterwards.
    /// </summary>
    private readonly TestHost _host = new TestHost();
    /// <summary>
    /// Null until the scene callback in Load has run; a second Load in the same test replaces it.
    /// </summary>
    private GameObject _car = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up at each use instead of being cached, so it follows _car when a test loads the
    /// scene again.
    /// </summary>
    private CarController Car => _car.GetComponent<CarController>()!;
    private RigidBody Body => _car.GetComponent<RigidBody>()!;

    /// <summary>
    /// The optional callback receives the same runtime and can add walls, a ball or a target, or
    /// put more components on the car.
    /// </summary>
    private void Load(Vector3 carPosition, Vector3 carEuler, Action<Runtime>? extra = null)
    {
        _host.Runtime.Scenes.Register("Test", rt =>
        {
            var floor = rt.CreateObject("floor");
            // The slab is 1 thick and centred at -0.5, so its top is at y = 0 and heights in the
            // tests read as heights above the floor.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.Add(new BoxCollider { Size = new Vector3(1000f, 1f, 1000f) });
            _car = MakeCar(rt, "car", carPosition, carEuler);
            // Runs after _car is assigned; the computer driver tests depend on that order because
            // their callbacks add a component to _car.
            extra?.Invoke(rt);
        });
        // Tests use _car straight after Load, so the scene must be fully built by the time this
        // returns.
        _host.LoadScene("Test");
    }

    /// <summary>
    /// The tag is what the ball test looks for in its contact log. The box is 3.6 long, so the nose
    /// is 1.8 ahead of the centre, which the wall tests rely on.
    /// </summary>
    private static GameObject MakeCar(Runtime rt, string name, Vector3 position, Vector3 euler)
    {
        var car = rt.CreateObject(name);
        car.Tag = "Car";
        car.Transform.Position = position;
        car.Transform.EulerAngles = euler;
        car.Add(new RigidBody { Mass = CarMass });
        car.Add(new BoxCollider { Size = new Vector3(2f, 0.8f, 3.6f) });
        car.AddComponent<CarController>();
        return car;
    }

    /// <summary>
    /// Degrees about the vertical axis: 0 facing +Z, 90 facing +X, -90 facing -X. The value jumps
    /// between 180 and -180, so callers that add up turns must unwrap the differences.
    /// </summary>
    private static float Heading(GameObject go)
    {
        var f = go.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }

    private void AssertNoFaults() =>
        _host.AssertNoFaults();

    [Fact]
    public void Full_throttle_reaches_60_kmh_in_about_two_seconds_and_tops_out_near_100()
    {
        // The car starts slightly above its resting height, which other tests bound at 0.75 to 1,
        // and the idle second lets it settle before timing begins.
        Load(new Vector3(0f, 1.03f, 0f), Vector3.Zero);
        _host.RunSeconds(1f);
        Car.Throttle = 1f;
        // -1 marks "not reached yet". If the car never gets to 60 km/h, the value stays -1 and
        // fails the lower limit of 1.5.
        float t60 = -1f;
        for (int frame = 1; frame <= 600; frame++)
        {
            _host.RunFrames(1);
            // Only the first crossing is kept: reaching 60 km/h on frame 120 gives 120 / 60 = 2 s,
            // and later frames leave it alone.
            if (t60 < 0f && Car.SpeedKmh >= 60f) t60 = frame / 60f;
        }
        Assert.InRange(t60, 1.5f, 2.6f);
        Assert.InRange(Car.SpeedKmh, 92f, 106f);
        var p = _car.Transform.Position;
        Assert.True(p.Z > 150f, $"the car went {p.Z:F0} m forward");
        // No steering is applied, so any sideways drift over the ten seconds must stay within half
        // a metre.
        Assert.InRange(p.X, -0.5f, 0.5f);
        Assert.True(_car.Transform.Up.Y > 0.99f);
        Assert.Equal(4, Car.GroundedWheels);
        AssertNoFaults();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_turns_the_way_it_says_tightly_at_low_speed(float steer)
    {
        Load(new Vector3(0f, 1.03f, 0f), Vector3.Zero);
        _host.RunSeconds(0.5f);
        Car.Throttle = 0.35f;
        Car.Steer = steer;
        float furthest = 0f;
        // Sums the small change of each frame, so a full circle counts as 360 rather than
        // returning to 0. Multiplying by steer later lets one check serve both directions: -400
        // with steer -1 gives 400.
        float turned = 0f, last = Heading(_car);
        for (int i = 0; i < 360; i++)
        {
            _host.RunFrames(1);
            float h = Heading(_car);
            float d = h - last;
            // Going from 179 to -179 gives -358, which becomes the true step of +2.
            if (d > 180f) d -= 360f;
            if (d < -180f) d += 360f;
            turned += d;
            last = h;
            // The car starts at x = z = 0 and circles through that point, so the greatest distance
            // from the origin is roughly the diameter of the circle.
            furthest = MathF.Max(furthest, new Vector2(_car.Transform.Position.X, _car.Transform.Position.Z).Length());
        }
        // Right is +X when facing +Z: a right turn raises the heading and moves the car to +X first.
        Assert.True(turned * steer > 360f, $"turned {turned:F0}° in 6 s");
        Assert.True(furthest < 16f, $"the circle is {furthest:F1} m across");
        Assert.True(_car.Transform.Up.Y > 0.98f);
        AssertNoFaults();
    }

    [Theory]
    [InlineData(1f, false, 24f)]
    [InlineData(-1f, false, 24f)]
    // Boosting, a third faster: wider, but still no spin and no roll.
    [InlineData(1f, true, 42f)]
    public void At_top_speed_a_full_lock_turns_round_inside_the_width_of_the_pitch(float steer, bool boost, float widest)
    {
        Load(new Vector3(0f, 1.03f, 0f), Vector3.Zero);
        _host.RunSeconds(0.5f);
        Car.Throttle = 1f;
        // Six seconds of boost would empty the normal meter, which the boost test shows dry after
        // 3.5 s, so the boosted row needs the unlimited kind to enter the turn still boosting.
        Car.UnlimitedBoost = boost;
        Car.Boost = boost;
        _host.RunSeconds(6f);
        // Speed and position are taken before the wheel is turned, so the width is measured from
        // where the turn begins.
        float entry = Car.SpeedKmh;
        Vector3 start = _car.Transform.Position;
        Car.Steer = steer;
        // The way the car travels must come round, not just its nose: a spin is no turn.
        static float Course(Vector3 v) => MathF.Atan2(v.X, v.Z) * (180f / MathF.PI);
        float turned = 0f, last = Course(Body.Velocity), across = 0f, seconds = 0f, slip = 0f, lowest = 1f;
        // Stops at half a turn or after 6 s. A car that runs out of time has turned less than 180
        // and fails the check on the turn itself.
        while (MathF.Abs(turned) < 180f && seconds < 6f)
        {
            _host.RunFrames(1);
            seconds += 1f / 60f;
            float c = Course(Body.Velocity);
            turned += Wrap(c - last);
            last = c;
            // The angle between where the nose points and where the car travels. Heading 178 and
            // course -178 differ by 356, which wraps to -4 and counts as 4.
            slip = MathF.Max(slip, MathF.Abs(Wrap(Heading(_car) - c)));
            lowest = MathF.Min(lowest, _car.Transform.Up.Y);
            // The car enters along +Z, so its sideways distance from the start at the end of a
            // half circle is the width of that half circle.
            across = MathF.Max(across, MathF.Abs(_car.Transform.Position.X - start.X));
        }
        Assert.True(entry > 90f, $"entered the turn at {entry:F0} km/h");
        Assert.True(MathF.Abs(turned) >= 180f && turned * steer > 0f, $"came round {turned:F0}° in 6 s");
        // The pitch is 40 m wide: a player must be able to turn round on it without braking.
        Assert.True(across < widest, $"the half circle is {across:F1} m across");
        Assert.True(seconds < 3f, $"the half circle took {seconds:F2} s");
        Assert.True(slip < 30f, $"the car slid {slip:F0}° sideways");
        Assert.True(lowest > 0.9f, $"the car leaned to {lowest:F2}");
        AssertNoFaults();
    }

    /// <summary>
    /// One correction of 360 is enough because callers pass the difference of two angles that each
    /// lie between -180 and 180: 350 becomes -10, while 180 stays 180.
    /// </summary>
    private static float Wrap(float d) => d > 180f ? d - 360f : d < -180f ? d + 360f : d;

    [Fact]
    public void A_car_left_alone_comes_to_rest_without_jitter()
    {
        // Dropped from above resting height and turned 30 degrees, so that rest is tested off the
        // world axes.
        Load(new Vector3(0f, 1.5f, 0f), new Vector3(0f, 30f, 0f));
        Car.Throttle = 1f;
        _host.RunSeconds(1.5f);
        Car.Throttle = 0f;
        Assert.True(_host.RunUntil(() => Body.Velocity.Length() < 0.05f, 15f), "the car never stopped");
        // The speed limit can be met while the body is still settling, so another second passes
        // before the reference pose is taken.
        _host.RunSeconds(1f);
        var p = _car.Transform.Position;
        var r = _car.Transform.Rotation;
        _host.RunSeconds(2f);
        Assert.True((_car.Transform.Position - p).Length() < 0.001f, $"moved {(_car.Transform.Position - p).Length() * 1000f:F2} mm at rest");
        // The absolute value is needed because q and -q are the same rotation. The dot is the
        // cosine of half the angle between the poses, so 0.99999 allows about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(r, _car.Transform.Rotation)) > 0.99999f);
        Assert.Equal(4, Car.GroundedWheels);
        Assert.InRange(_car.Transform.Position.Y, 0.75f, 1f);
    }

    [Fact]
    public void The_brake_stops_the_car_first_and_then_reverses_it()
    {
        Load(new Vector3(0f, 1.03f, 0f), Vector3.Zero);
        Car.Throttle = 1f;
        Assert.True(_host.RunUntil(() => Car.SpeedKmh > 50f, 4f));
        Car.Throttle = 0f;
        Car.Brake = 1f;
        // From 50 km/h, about 13.9 m/s, to 0.5 m/s in 1.5 s needs an average deceleration of about
        // 9 m/s².
        Assert.True(_host.RunUntil(() => Car.ForwardSpeed < 0.5f, 1.5f), "braking from 50 km/h took too long");
        // Taken when the car has all but stopped, so the 3 m checked below come from reversing.
        // The brake stays fully on throughout: the same input first stops the car and then drives
        // it backwards.
        float z = _car.Transform.Position.Z;
        _host.RunSeconds(2.5f);
        Assert.True(Car.ForwardSpeed < -4f, $"reversing at {Car.ForwardSpeed:F1} m/s");
        // 30 km/h is 8.33 m/s, so with the half metre per second of slack the limit is about -8.83
        // m/s.
        Assert.True(Car.ForwardSpeed > -30f / 3.6f - 0.5f, "reverse is capped near 30 km/h");
        Assert.True(_car.Transform.Position.Z < z - 3f);
    }

    [Fact]
    public void The_hand_brake_lets_the_rear_slide_out()
    {
        // Loads a new scene on each call so that both runs start alike and differ only in the hand
        // brake. Returns the largest slip angle in degrees seen during the second after the wheel
        // is turned.
        float MaxSlip(bool handbrake)
        {
            Load(new Vector3(0f, 1.03f, 0f), Vector3.Zero);
            Car.Throttle = 1f;
            _host.RunUntil(() => Car.SpeedKmh > 60f, 4f);
            Car.Throttle = 0f;
            Car.Steer = 1f;
            Car.Handbrake = handbrake ? 1f : 0f;
            float max = 0f;
            for (int i = 0; i < 60; i++)
            {
                _host.RunFrames(1);
                var v = Body.Velocity;
                // At walking pace the direction of travel is mostly noise and could give a huge
                // angle, so measuring ends there.
                if (v.Length() < 3f) break;
                // Sideways speed against forward speed: 5 m/s to the right with 10 m/s forward is
                // about 27 degrees. The sign tells the side, and the maximum ignores it.
                float slip = MathF.Atan2(Vector3.Dot(v, _car.Transform.Right), Vector3.Dot(v, _car.Transform.Forward));
                max = MathF.Max(max, MathF.Abs(slip) * (180f / MathF.PI));
            }
            Assert.True(_car.Transform.Up.Y > 0.95f, "the car stays on its wheels");
            return max;
        }
        float grip = MaxSlip(false);
        float slide = MaxSlip(true);
        Assert.True(grip < 15f, $"without the hand brake the car slipped {grip:F0}°");
        Assert.True(slide > 35f, $"with the hand brake the car slipped only {slide:F0}°");
    }

    [Fact]
    public void A_car_on_its_roof_set_upright_and_lifted_lands_on_its_wheels()
    {
        // A roll of 180 puts the car upside down; the yaw of 70 gives it a heading that can be
        // checked after it is righted.
        Load(new Vector3(3f, 1f, 4f), new Vector3(0f, 70f, 180f));
        _host.RunSeconds(2f);
        Assert.True(_car.Transform.Up.Y < -0.9f, "the car lies on its roof");
        Assert.Equal(0, Car.GroundedWheels);
        float heading = _car.Transform.EulerAngles.Y;

        // What the match does: level to the heading, one unit up, motion cleared.
        _car.Transform.EulerAngles = new Vector3(0f, heading, 0f);
        // The chassis is 0.8 high, so on its roof the centre lies near 0.4, lower than the 0.75 to
        // 1 at which it rests on its wheels. Without the lift it would start too close to the
        // floor.
        _car.Transform.TranslateWorld(CarController.WorldUp);
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        _host.RunSeconds(2f);

        Assert.True(_car.Transform.Up.Y > 0.99f);
        Assert.Equal(4, Car.GroundedWheels);
        // A precision of 0 rounds both headings to whole degrees before comparing them.
        Assert.Equal(heading, _car.Transform.EulerAngles.Y, 0);
        Assert.InRange(_car.Transform.Position.Y, 0.75f, 1f);
        Assert.True(Body.Velocity.Length() < 0.05f);
        AssertNoFaults();
    }

    [Fact]
    public void Boost_pushes_past_top_speed_until_the_meter_runs_dry_then_refills()
    {
        Load(new Vector3(0f, 1.03f, 0f), Vector3.Zero);
        Car.Throttle = 1f;
        Car.Boost = true;
        // Together with the check one second later, this puts the length of a full meter between
        // 2.5 and 3.5 s.
        _host.RunSeconds(2.5f);
        Assert.True(Car.IsBoosting);
        Assert.True(Car.SpeedKmh > 100f, $"boosting at {Car.SpeedKmh:F0} km/h");
        _host.RunSeconds(1f);
        // An exact zero, so the meter must stop at 0 and not go below. The boost button is still
        // held here, yet IsBoosting must already be false.
        Assert.Equal(0f, Car.BoostAmount);
        Assert.False(Car.IsBoosting);
        Car.Boost = false;
        // Refilling 0.4 to 0.6 in 3 s means roughly 0.13 to 0.2 of the meter per second once the
        // button is released.
        _host.RunSeconds(3f);
        Assert.InRange(Car.BoostAmount, 0.4f, 0.6f);
        Car.UnlimitedBoost = true;
        Car.Boost = true;
        // Longer than a full meter lasts, so still boosting proves the meter is not being spent;
        // its level must stay in the same range as before.
        _host.RunSeconds(4f);
        Assert.True(Car.IsBoosting);
        Assert.InRange(Car.BoostAmount, 0.4f, 0.6f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void In_the_air_pitch_and_yaw_turn_the_car(float pitch, float yaw)
    {
        // High enough that the car is still in free flight after half a second.
        Load(new Vector3(0f, 20f, 0f), Vector3.Zero);
        Car.Pitch = pitch;
        Car.Yaw = yaw;
        _host.RunSeconds(0.5f);
        Assert.False(Car.IsGrounded);
        var f = _car.Transform.Forward;
        // Multiplying by the input makes one check serve both signs. A component of 0.3 means the
        // nose has swung about 17 degrees, upwards for positive pitch and to +X for positive yaw.
        if (pitch != 0f) Assert.True(f.Y * pitch > 0.3f, $"nose at {f.Y:F2}");
        else Assert.True(f.X * yaw > 0.3f, $"nose at {f.X:F2} to the right");
    }

    [Fact]
    public void A_car_at_speed_launches_the_ball()
    {
        GameObject ball = null!;
        Load(new Vector3(0f, 1.03f, 0f), Vector3.Zero, rt =>
        {
            ball = rt.CreateObject("ball");
            ball.Tag = "Ball";
            // The centre height equals the radius, so the ball starts just touching the floor, 30
            // m ahead of the car.
            ball.Transform.Position = new Vector3(0f, 1.3f, 30f);
            ball.Add(new SphereCollider { Radius = 1.3f });
            ball.Add(new RigidBody { Mass = 3f, Restitution = 0.6f, ContinuousCollision = true, AngularDamping = 0.5f });
            ball.AddComponent<ContactLog>();
        });
        Car.Throttle = 1f;
        float carSpeed = 0f;
        // The condition also records: each check without contact stores the speed, so carSpeed
        // ends as the last value before the hit and not the speed the hit left over.
        Assert.True(_host.RunUntil(() =>
        {
            if (ball.GetComponent<ContactLog>()!.Collisions.Exists(c => c.Tag == "Car")) return true;
            carSpeed = Car.SpeedKmh;
            return false;
        }, 5f));
        _host.RunSeconds(0.3f);
        float ballSpeed = ball.GetComponent<RigidBody>()!.Velocity.Length() * 3.6f;
        // A head-on hit between masses 12 and 3 with a restitution of 0.6 gives (1 + 0.6) * 12 /
        // 15 = 1.28 times the car's speed, so 1.2 leaves a small margin.
        Assert.True(ballSpeed > carSpeed * 1.2f, $"car at {carSpeed:F0} km/h sent the ball off at {ballSpeed:F0} km/h");
        Assert.True(_car.Transform.Up.Y > 0.9f);
        AssertNoFaults();
    }

    [Fact]
    public void A_car_driven_into_a_wall_at_full_speed_stays_on_this_side_and_on_its_wheels()
    {
        Load(new Vector3(0f, 1.03f, 0f), Vector3.Zero, rt =>
        {
            var wall = rt.CreateObject("wall");
            // The wall is 1 thick and centred at 120.5, so the face towards the car is at z = 120.
            wall.Transform.Position = new Vector3(0f, 3f, 120.5f);
            wall.Add(new BoxCollider { Size = new Vector3(40f, 6f, 1f) });
        });
        Car.Throttle = 1f;
        Car.Boost = true;
        // The peak has to be tracked because the car has already hit the wall when the loop ends.
        float fastest = 0f;
        for (int i = 0; i < 420; i++)
        {
            _host.RunFrames(1);
            fastest = MathF.Max(fastest, Car.SpeedKmh);
        }
        Assert.True(fastest > 100f);
        // With the nose against the wall the centre is at 120 - 1.8 = 118.2, so the limit of 118.3
        // allows 0.1 of overlap.
        Assert.True(_car.Transform.Position.Z < 120f - 1.7f, $"the car is at z = {_car.Transform.Position.Z:F2}");
        Car.Throttle = 0f;
        Car.Boost = false;
        _host.RunSeconds(2f);
        Assert.True(_car.Transform.Up.Y > 0.95f);
        Assert.Equal(4, Car.GroundedWheels);
        AssertNoFaults();
    }

    [Fact]
    public void A_computer_driver_reaches_a_point_30_m_away()
    {
        GameObject target = null!;
        Load(new Vector3(0f, 1.03f, 0f), Vector3.Zero, rt =>
        {
            target = rt.CreateObject("Test");
            // The distance is √(18² + 24²) = 30 m, and the negative z puts the target behind the
            // car, so the driver has to turn round first.
            target.Transform.Position = new Vector3(18f, 0f, -24f);
            _car.Add(new ComputerDriver { Target = target.Transform, SpeedFactor = 0.7f });
        });
        Assert.True(_host.RunUntil(() =>
        {
            var d = target.Transform.Position - _car.Transform.Position;
            // Height is left out because the target lies at y = 0 while the car's centre rides
            // above the floor.
            return new Vector2(d.X, d.Z).Length() < 2.5f;
        }, 8f), $"the car ended at {_car.Transform.Position}");
        Assert.True(_car.Transform.Up.Y > 0.95f);
        AssertNoFaults();
    }

    [Fact]
    public void A_computer_driver_facing_a_wall_backs_out()
    {
        GameObject target = null!;
        // The z of the wall's near face. The nose starts at 1.8, which leaves 3.2 m, and the
        // target lies beyond the wall.
        var wallZ = 5f;
        Load(new Vector3(0f, 1.03f, 0f), Vector3.Zero, rt =>
        {
            var wall = rt.CreateObject("wall");
            wall.Transform.Position = new Vector3(0f, 2f, wallZ + 0.5f);
            wall.Add(new BoxCollider { Size = new Vector3(40f, 4f, 1f) });
            target = rt.CreateObject("Test");
            target.Transform.Position = new Vector3(6f, 0f, 25f);
            _car.Add(new ComputerDriver { Target = target.Transform });
        });
        var driver = _car.GetComponent<ComputerDriver>()!;
        bool backedOut = _host.RunUntil(() => driver.IsBackingOut, 5f);
        Assert.True(backedOut, "the driver never backed out");
        float startZ = _car.Transform.Position.Z;
        float startHeading = Heading(_car);
        // The result is not checked: if the driver is still backing out after 1.5 s, the distance
        // and heading reached by then are judged.
        _host.RunUntil(() => !driver.IsBackingOut, 1.5f);
        Assert.True(_car.Transform.Position.Z < startZ - 1f, $"backed out from {startZ:F1} to {_car.Transform.Position.Z:F1}");
        // The target is to the right: reversing with the wheels turned left swings the nose right.
        Assert.True(Heading(_car) > startHeading + 5f, $"heading went from {startHeading:F0}° to {Heading(_car):F0}°");
        AssertNoFaults();
    }

    [Fact]
    public void The_speed_factor_caps_a_computer_driver()
    {
        GameObject target = null!;
        Load(new Vector3(0f, 1.03f, 0f), Vector3.Zero, rt =>
        {
            target = rt.CreateObject("Test");
            // Too far to reach in 6 s, so the driver is still on its way when the speed is read.
            target.Transform.Position = new Vector3(0f, 0f, 400f);
            _car.Add(new ComputerDriver { Target = target.Transform, SpeedFactor = 0.5f });
        });
        _host.RunSeconds(6f);
        // Half of the 92 to 106 km/h top speed is 46 to 53, with some room on both sides.
        Assert.InRange(Car.SpeedKmh, 40f, 56f);
    }

    /// <summary>
    /// A held key counts as 1: screen 0.3 with the key down gives 1, and with the key up it stays
    /// 0.3.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false, 0.3f)]
    [InlineData(0.3f, true, 1f)]
    [InlineData(0f, false, 0f)]
    [InlineData(1f, false, 1f)]
    public void The_input_holder_takes_the_larger_of_screen_and_keyboard(float screen, bool key, float expected)
    {
        Load(new Vector3(0f, 1.03f, 0f), Vector3.Zero);
        var holder = _car.AddComponent<MobileInputHolder>();
        holder.Throttle = screen;
        holder.Brake = screen;
        holder.Handbrake = screen;
        foreach (var name in new[] { InputNames.Throttle, InputNames.Brake, InputNames.Handbrake, InputNames.Boost })
            _host.HoldButton(name, key);
        Assert.Equal(expected, holder.Throttle);
        Assert.Equal(expected, holder.Brake);
        Assert.Equal(expected, holder.Handbrake);
        Assert.Equal(key, holder.Boost);
        // With the key up, this shows that the screen button alone is enough to boost.
        holder.Boost = true;
        Assert.True(holder.Boost);
        // The screen value stays readable by itself: in the row with 0.3 and a held key, Throttle
        // reads 1 and ScreenThrottle still 0.3.
        Assert.Equal(screen, holder.ScreenThrottle);
    }
}
