/*
 * Checks when a car makes a crash sound and how loud it is. The loudness curve is tested as a pure
 * function; the other tests stage a collision in a match. They move the ball to where the case
 * needs it, send cars off with Launch and let Crashes run the arena and collect the crash sounds.
 * The on-screen controls are switched off beforehand so they do not disturb the player's car.
 */
using System.Numerics;
using Voltaro.Engine.Physics;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;
using Voltaro.Game.Sound;

namespace Voltaro.Game.Tests.Play;

public class CarImpactsTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3.9f, 0f)]
    [InlineData(4.5f, 0.2f)]
    [InlineData(11f, 0.55f)]
    [InlineData(18f, 1f)]
    [InlineData(60f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_crash_is_louder_the_harder_the_hit_and_a_touch_is_silent(float closingSpeed, float shareOfLoudest)
    {
        // Compared to one decimal only. Below 4.5 the rows expect silence, from 18 upwards the
        // full level, and a NaN speed counts as silent instead of reaching the mixer as a volume.
        Assert.Equal(shareOfLoudest * CarImpacts.CrashLevel, CarImpacts.Loudness(closingSpeed), 1);
    }

    private static float WallX => GameScene.PitchCenterX - GameScene.HalfWidth;

    /// <summary>Crash one-shots started while the arena runs for <paramref name="seconds"/>, by the source's car.</summary>
    private static List<(string Car, float Volume)> Crashes(MatchHost m, float seconds)
    {
        // A sound is listed for as long as it plays, so its Id is remembered and it counts once,
        // however many frames it lasts.
        var seen = new HashSet<long>();
        var crashes = new List<(string, float)>();
        for (int i = 0; i < seconds * 60f; i++)
        {
            m.Host.RunFrames(1);
            foreach (var shot in m.Runtime.Audio.OneShots)
                if (shot.Clip.Name == SoundBank.CarCrash && seen.Add(shot.Id)) crashes.Add((shot.Source.GameObject.Name, shot.Volume));
        }
        return crashes;
    }

    /// <summary>
    /// One frame passes between the move and the velocity, so the body is already at its new place
    /// when it is set going. A car launched earlier moves on during that frame, by 0.2 at a speed
    /// of 12.
    /// </summary>
    private static void Launch(MatchHost m, string name, Vector3 at, float heading, Vector3 velocity)
    {
        var car = m.Obj(name);
        car.Transform.Position = at;
        car.Transform.EulerAngles = new Vector3(0f, heading, 0f);
        m.Host.RunFrames(1);
        car.GetComponent<RigidBody>()!.Velocity = velocity;
    }

    [Theory]
    [InlineData(20f, 1)]
    [InlineData(2f, 0)]
    public void A_car_driven_into_the_wall_crashes_once_if_it_hits_hard(float speed, int expected)
    {
        using var m = new MatchHost();
        m.Obj(ArenaObjects.MyCar).GetComponent<MobileInputGet>()!.Enabled = false;
        m.Obj(ArenaObjects.CurrentBall).Transform.Position = new Vector3(GameScene.PitchCenterX + 10f, GameScene.BallRadius, 0f);
        // A heading of -90 faces -X, towards the wall 6 away; at a speed of 20 the car arrives in
        // under a third of a second.
        Launch(m, ArenaObjects.MyCar, new Vector3(WallX + 6f, 1.03f, -30f), -90f, new Vector3(-speed, 0f, 0f));
        var crashes = Crashes(m, 1.5f);
        Assert.Equal(expected, crashes.Count);
        if (expected > 0) Assert.True(crashes[0].Volume > 0.5f, $"a hard hit at {crashes[0].Volume:F2}");
    }

    [Fact]
    public void A_car_into_the_ball_leaves_the_sound_to_the_ball()
    {
        using var m = new MatchHost();
        m.Obj(ArenaObjects.MyCar).GetComponent<MobileInputGet>()!.Enabled = false;
        m.Obj(ArenaObjects.CurrentBall).Transform.Position = new Vector3(GameScene.PitchCenterX, GameScene.BallRadius, -24f);
        Launch(m, ArenaObjects.MyCar, new Vector3(GameScene.PitchCenterX, 1.03f, -32f), 0f, new Vector3(0f, 0f, 20f));
        // Only clips named CarCrash are collected, so the ball's own sound does not spoil the
        // empty list.
        Assert.Empty(Crashes(m, 1f));
    }

    [Fact]
    public void Two_cars_meeting_head_on_make_one_crash_not_two()
    {
        using var m = new MatchHost();
        m.Obj(ArenaObjects.MyCar).GetComponent<MobileInputGet>()!.Enabled = false;
        m.Obj(ArenaObjects.CurrentBall).Transform.Position = new Vector3(GameScene.PitchCenterX + 12f, GameScene.BallRadius, 0f);
        Launch(m, ArenaObjects.MyCar, new Vector3(GameScene.PitchCenterX - 6f, 1.03f, -30f), 90f, new Vector3(12f, 0f, 0f));
        Launch(m, ArenaObjects.ChaseCar, new Vector3(GameScene.PitchCenterX + 6f, 1.03f, -30f), -90f, new Vector3(-12f, 0f, 0f));
        var crashes = Crashes(m, 1.5f);
        Assert.Single(crashes);
        // Both cars take part in the same contact, and the one sound has to come from the player's
        // car.
        Assert.Equal("My Car", crashes[0].Car);
    }
}
