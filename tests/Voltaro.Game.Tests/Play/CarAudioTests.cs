/*
 * Checks the engine and boost sounds of the cars, first through the pure functions EnginePitch and
 * Hearing, then by volume and pitch in a running match. xUnit creates a new instance of the class
 * for each test case, so no match is shared between tests, and Dispose ends it. The match tests
 * set a car's pedals, the time scale or its position, run frames with Run so that the fades can
 * finish, and read the CarAudio of the car.
 */
using System.Numerics;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Vehicles;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Tests.Play;

public sealed class CarAudioTests : IDisposable
{
    private readonly MatchHost _m = new();

    public void Dispose() => _m.Dispose();

    // Speed, pedal, all wheels off the ground, the engine pitch.
    [Theory]
    [InlineData(0f, 0f, false, CarAudio.IdlePitch)]
    [InlineData(0f, 1f, false, CarAudio.IdlePitch + CarAudio.ThrottlePitch)]
    [InlineData(50f, 0f, false, 1.34f)]
    [InlineData(100f, 1f, false, CarAudio.TopSpeedPitch)]
    [InlineData(130f, 1f, false, 2.324f)]
    [InlineData(400f, 1f, false, 2.324f)]
    [InlineData(0f, 1f, true, CarAudio.IdlePitch + CarAudio.ThrottlePitch + CarAudio.AirRevPitch)]
    [InlineData(0f, 0f, true, CarAudio.IdlePitch)]
    [InlineData(-5f, -1f, false, CarAudio.IdlePitch)]
    public void Engine_pitch_rises_with_speed_and_pedal_and_flares_in_the_air(float kmh, float throttle, bool airborne, float pitch)
    {
        // Compared to three decimals. The rows at 130 and 400 km/h expect the same 2.324, so speed
        // stops raising the pitch at some point. Rolling backwards with a negative pedal stays at
        // idle pitch, and being airborne changes nothing unless the pedal is pressed.
        Assert.Equal(pitch, CarAudio.EnginePitch(kmh, throttle, airborne), 3);
    }

    [Fact]
    public void Computer_cars_are_quieter_than_the_player_and_fade_with_distance()
    {
        // The player's own car is heard in full even when a distance of 50 is passed in.
        Assert.Equal(1f, CarAudio.Hearing(player: true, 50f));
        // Has to stay in rising order for the loop below, and HalfLevelDistance has to stay at
        // index 2, where its level is checked.
        float[] levels = [0f, 5f, CarAudio.HalfLevelDistance, 40f, 80f];
        var heard = levels.Select(d => CarAudio.Hearing(player: false, d)).ToArray();
        Assert.Equal(CarAudio.ComputerShare, heard[0]);
        Assert.Equal(CarAudio.ComputerShare / 2f, heard[2], 4);
        for (int i = 1; i < heard.Length; i++) Assert.True(heard[i] < heard[i - 1]);
    }

    private CarController Player()
    {
        // The test holds the pedals, not the on-screen controls.
        var car = _m.Obj(ArenaObjects.MyCar);
        car.GetComponent<MobileInputGet>()!.Enabled = false;
        return car.GetComponent<CarController>()!;
    }

    private CarAudio AudioOf(string car) => _m.Obj(car).GetComponent<CarAudio>()!;

    /// <summary>
    /// Counts at 60 frames a second and rounds up, so a run is not cut short: 0.51 s gives 31
    /// frames.
    /// </summary>
    private void Run(float seconds) => _m.Host.RunFrames((int)MathF.Ceiling(seconds * 60f));

    [Fact]
    public void The_players_engine_idles_then_revs_and_the_boost_fades_in_and_out()
    {
        var car = Player();
        var audio = AudioOf(ArenaObjects.MyCar);
        Run(0.5f);
        Assert.True(audio.EngineLoop!.IsPlaying);
        Assert.Equal(CarAudio.EngineLevel * CarAudio.IdleShare, audio.Engine.Volume, 3);
        Assert.Equal(0f, audio.BoostSound.Volume);
        float idlePitch = audio.Engine.Pitch;

        car.Throttle = 1f;
        Run(1.5f);
        Assert.Equal(CarAudio.EngineLevel, audio.Engine.Volume, 3);
        Assert.True(audio.Engine.Pitch > idlePitch + 0.3f, $"pitch {audio.Engine.Pitch} after 1.5 s of throttle ({car.SpeedKmh:F0} km/h)");

        car.Boost = true;
        // In within tens of milliseconds, not at once: the first frame is partway.
        _m.Host.RunFrames(1);
        // The car takes up the boost on a physics step, which may not fall in the first frame, so
        // a second one is run before the volume is read.
        _m.Host.RunFrames(1);
        Assert.True(car.IsBoosting);
        float partway = audio.BoostSound.Volume;
        // The bounds shut out both a sound that has not started and one that jumped straight to
        // its full level.
        Assert.InRange(partway, 0.01f, CarAudio.BoostLevel * 0.99f);
        Run(0.1f);
        Assert.Equal(CarAudio.BoostLevel, audio.BoostSound.Volume, 3);

        car.Boost = false;
        Run(0.2f);
        Assert.Equal(0f, audio.BoostSound.Volume);
        _m.AssertNoFaults();
    }

    [Fact]
    public void Every_car_falls_silent_while_time_stands_still_and_comes_back_after()
    {
        var car = Player();
        car.Throttle = 1f;
        car.Boost = true;
        Run(0.5f);
        string[] cars = [ArenaObjects.MyCar, ArenaObjects.ChaseCar];
        Assert.All(cars, c => Assert.True(AudioOf(c).Engine.Volume > 0f, c));

        _m.Runtime.Time.TimeScale = 0f;
        // A single frame at time scale zero must leave the engine audible, while the 0.3 s that
        // follow must silence it. The fade therefore has to run on real time, as scaled time no
        // longer advances.
        _m.Host.RunFrames(1);
        // A fade, not a cut.
        Assert.True(AudioOf(ArenaObjects.MyCar).Engine.Volume > 0f);
        Run(0.3f);
        foreach (var c in cars)
        {
            Assert.Equal(0f, AudioOf(c).Engine.Volume);
            Assert.Equal(0f, AudioOf(c).BoostSound.Volume);
        }

        _m.Runtime.Time.TimeScale = 1f;
        Run(0.3f);
        Assert.True(AudioOf(ArenaObjects.MyCar).Engine.Volume > 0f);
        Assert.True(AudioOf(ArenaObjects.MyCar).BoostSound.Volume > 0f);
    }

    [Fact]
    public void The_pause_button_silences_the_cars()
    {
        Player().Throttle = 1f;
        Run(0.5f);
        _m.Click(ArenaObjects.Pause);
        Run(0.3f);
        // The silence comes from the time scale that the pause sets, so this is checked along with
        // the volume.
        Assert.Equal(0f, _m.Runtime.Time.TimeScale);
        Assert.Equal(0f, AudioOf(ArenaObjects.MyCar).Engine.Volume);
    }

    [Fact]
    public void A_computer_car_far_from_the_player_is_heard_more_quietly()
    {
        // Called only to switch off the on-screen controls; the returned controller is not needed.
        Player();
        var chase = _m.Obj(ArenaObjects.ChaseCar);
        var audio = AudioOf(ArenaObjects.ChaseCar);
        Vector3 me = _m.Obj(ArenaObjects.MyCar).Transform.Position;

        // Places the computer car at a distance from where the player stood at the start, then
        // gives the volume 0.3 s to settle before reading it.
        float HeardAt(float metres)
        {
            Place(chase, me + new Vector3(0f, 0f, metres));
            Run(0.3f);
            return audio.Engine.Volume;
        }

        float near = HeardAt(6f), far = HeardAt(40f);
        Assert.True(near < AudioOf(ArenaObjects.MyCar).Engine.Volume, "a computer car alongside is still quieter than the player's");
        // Dividing the two volumes cancels the factors they share, such as the engine level, and
        // leaves only the effect of distance.
        Assert.Equal(CarAudio.Hearing(false, 40f) / CarAudio.Hearing(false, 6f), far / near, 2);
    }

    [Fact]
    public void An_inactive_car_is_silent_and_fades_back_in_when_shown()
    {
        var chase = _m.Obj(ArenaObjects.ChaseCar);
        var audio = chase.GetComponent<CarAudio>()!;
        Run(0.3f);
        Assert.True(audio.EngineLoop!.IsPlaying);
        chase.SetActive(false);
        _m.Host.RunFrames(1);
        Assert.False(audio.EngineLoop.IsPlaying);
        Assert.False(audio.BoostLoop!.IsPlaying);

        chase.SetActive(true);
        _m.Host.RunFrames(1);
        Assert.True(audio.EngineLoop.IsPlaying);
        // Half of a computer car's idle level is the limit one frame after showing, so the sound
        // has to start again from near silence.
        Assert.True(audio.Engine.Volume < CarAudio.EngineLevel * CarAudio.IdleShare * CarAudio.ComputerShare * 0.5f);
    }

    /// <summary>
    /// Clears both velocities as well, since the car would otherwise carry its old motion on from
    /// the new spot.
    /// </summary>
    private static void Place(Voltaro.Engine.Scenes.GameObject car, Vector3 at)
    {
        car.Transform.Position = at;
        var body = car.GetComponent<RigidBody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
