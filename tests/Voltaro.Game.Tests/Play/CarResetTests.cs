/*
 * Covers the placing of the computer cars' target and the ways a car gets back on its wheels or to
 * its spawn. AITarget.Place and VehicleDebug.Heading are tested as pure functions. The other tests
 * put a car or the ball into position in a match, run a known number of frames and check the
 * result. Where the count of physics steps matters, FrameTime is set to 0.02 so that one frame
 * makes one step.
 */
using System.Numerics;
using Voltaro.Engine.Input;
using Voltaro.Engine.Physics;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Tests.Play;

public class CarResetTests
{
    /// <summary>
    /// In the third row the carrier is 5 from the sphere, in direction (0.6, 0.8, 0); 1.5 more
    /// along it adds (0.9, 1.2, 0). In the last row both points coincide and there is no direction,
    /// so the target stays on the carrier.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Targets => new()
    {
        // carrier, "Sphere", where "Test" goes
        { new(4f, 0f, 0f), Vector3.Zero, new(5.5f, 0f, 0f) },
        { new(0f, 0f, -4f), Vector3.Zero, new(0f, 0f, -5.5f) },
        { new(3f, 4f, 0f), Vector3.Zero, new(3.9f, 5.2f, 0f) },
        { new(2f, 1f, 2f), new(2f, 1f, 2f), new(2f, 1f, 2f) },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_target_sits_one_and_a_half_beyond_the_carrier_away_from_the_sphere(Vector3 carrier, Vector3 sphere, Vector3 expected)
    {
        Assert.True(Vector3.Distance(expected, AITarget.Place(carrier, sphere)) < 1e-4f);
    }

    [Fact]
    public void In_the_arena_the_target_follows_the_ball_on_the_side_away_from_the_players_goal()
    {
        using var m = new MatchHost();
        var ball = m.Obj(ArenaObjects.CurrentBall).Transform;
        var sphere = m.Obj("Sphere").Transform.Position;
        ball.Position = new Vector3(0f, 1.3f, 0f);
        m.Host.RunFrames(1);
        var test = m.Obj(ArenaObjects.Test).Transform.Position;
        Assert.Equal(1.5f, Vector3.Distance(test, ball.Position), 2);
        // The distances add up only if sphere, ball and target lie on one line with the ball in
        // the middle, which proves the side as well as the gap.
        Assert.Equal(Vector3.Distance(sphere, ball.Position) + 1.5f, Vector3.Distance(test, sphere), 2);
    }

    [Fact]
    public void A_car_on_its_roof_stands_up_one_step_later_with_its_heading_a_unit_higher_and_at_rest()
    {
        using var m = new MatchHost();
        var car = m.Obj(ArenaObjects.MyCar);
        var body = car.GetComponent<RigidBody>()!;
        car.Transform.Position = new Vector3(0f, 1f, -20f);
        car.Transform.EulerAngles = new Vector3(0f, 60f, 180f);
        m.Host.RunFrames(2);
        // Gives the car some motion, so that the zero velocities checked at the end are the work
        // of the reset.
        body.Velocity = new Vector3(3f, 0f, 1f);
        body.AngularVelocity = new Vector3(0f, 0f, 0.01f);
        Vector3 before = car.Transform.Position;

        m.Host.FrameTime = 0.02f;
        car.GetComponent<VehicleDebug>()!.CallResetRotation();
        // The call only requests the reset: nothing has moved until the next physics step carries
        // it out.
        Assert.Equal(before, car.Transform.Position);
        m.Host.RunFrames(1);

        Assert.True(car.Transform.Up.Y > 0.999f);
        Assert.Equal(60f, VehicleDebug.Heading(car.Transform.Rotation), 1);
        Assert.Equal(before.Y + 1f, car.Transform.Position.Y, 1);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 120f, 0f, 120f)]
    [InlineData(0f, -45f, 180f, -45f)]
    [InlineData(90f, 30f, 0f, 30f)]
    [InlineData(-90f, 30f, 0f, 30f)]
    public void The_heading_survives_any_tumble(float pitch, float yaw, float roll, float heading)
    {
        // At a pitch of 90 or -90 the car points straight up or down and its forward axis has no
        // horizontal part, yet the heading must still come out as the yaw. Upside down, with a
        // roll of 180, it must not flip.
        var q = Voltaro.Engine.Scenes.Transform.FromEuler(new Vector3(pitch, yaw, roll));
        Assert.Equal(heading, VehicleDebug.Heading(q), 1);
    }

    [Fact]
    public void A_car_that_falls_out_of_the_world_or_is_reset_goes_back_to_its_spawn_facing_forward_at_rest()
    {
        using var m = new MatchHost();
        var car = m.Obj(ArenaObjects.MyCar);
        var debug = car.GetComponent<VehicleDebug>()!;
        m.Host.FrameTime = 0.02f;
        // A height of -11 counts as out of the world, so the next step must bring the car back
        // without any input.
        car.Transform.Position = new Vector3(60f, -11f, 40f);
        car.Transform.EulerAngles = new Vector3(30f, 200f, 10f);
        m.Host.RunFrames(1);
        Assert.Equal(debug.spawnPos, car.Transform.Position);
        m.Host.RunFrames(1);
        Assert.True(Vector3.Dot(car.Transform.Forward, Vector3.UnitZ) > 0.999f);
        // Not compared with exact zero, because another step has run since the car was put back.
        Assert.True(car.GetComponent<RigidBody>()!.Velocity.Length() < 0.5f);

        // Lets the car settle before the second way back, the reset button, is tried from a spot
        // inside the arena.
        m.Host.RunSeconds(1f);
        car.Transform.Position = new Vector3(0f, 2f, 0f);
        m.Host.TapButton(InputNames.ResetPosition);
        m.Host.RunFrames(1);
        Assert.True(Vector3.Distance(debug.spawnPos, car.Transform.Position) < 0.1f);
    }

    [Fact]
    public void A_computer_car_left_on_its_side_is_righted_by_itself()
    {
        using var m = new MatchHost();
        var chase = m.Obj(ArenaObjects.ChaseCar);
        chase.Transform.Position = new Vector3(10f, 1.2f, -10f);
        chase.Transform.EulerAngles = new Vector3(0f, 90f, 90f);
        m.Host.RunSeconds(1.5f);
        // Still on its side after 1.5 s, upright by 4 s: the righting must come with a delay and
        // not at the first tilt.
        Assert.True(chase.Transform.Up.Y < 0.5f);
        m.Host.RunSeconds(2.5f);
        Assert.True(chase.Transform.Up.Y > 0.9f);
    }
}
