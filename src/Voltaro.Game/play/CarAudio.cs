using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Audio;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Vehicles;
using Voltaro.Game.Scenes;
using Voltaro.Game.Sound;

namespace Voltaro.Game.Play;

/// <summary>
/// A car's engine and boost: two looping sources whose pitch and volume follow the car controller each frame.
/// The player's car is the loudest; the others are quieter and fade with their distance from it. Everything
/// fades out while the game stands still (pause, chooser, end popup, ads), in real time.
/// </summary>
public class CarAudio : Behaviour, IFrameStep
{
    public const string PlayerCar = ArenaObjects.MyCar;

    // Engine pitch: ticking over at rest, about an octave up at top speed (throttle included), a little
    // more for throttle, and the wheels spinning free when the car is in the air.
    public const float IdlePitch = 0.8f;
    public const float TopSpeedPitch = 2f;
    public const float ThrottlePitch = 0.12f;
    public const float AirRevPitch = 0.35f;
    // Past top speed (boosting) the pitch keeps rising, up to this share of top speed.
    public const float MaxSpeedShare = CarController.BoostTopSpeed / CarController.TopSpeed;
    // Seconds for the pitch to follow the car: smooths physics jitter, still quick for a jump or a crash.
    public const float PitchResponse = 0.1f;

    // Engine volume: a murmur at idle, full with the pedal down; reached in about this long.
    public const float EngineLevel = 0.4f;
    public const float IdleShare = 0.45f;
    public const float EngineFadeSeconds = 0.1f;

    // Boost: the roar comes in quickly and dies a little slower; its pitch lifts slightly with speed.
    public const float BoostLevel = 0.35f;
    public const float BoostFadeInSeconds = 0.04f;
    public const float BoostFadeOutSeconds = 0.12f;
    public const float BoostBasePitch = 0.9f;
    public const float BoostSpeedPitch = 0.25f;

    // Computer cars: this share of the player's level when alongside, half of that this many metres away.
    public const float ComputerShare = 0.6f;
    public const float HalfLevelDistance = 12f;

    /// <summary>The engine loop; set by <see cref="AddTo"/>.</summary>
    public AudioSource? EngineLoop { get; set; }
    /// <summary>The boost loop.</summary>
    public AudioSource? BoostLoop { get; set; }

    private CarController? _car;
    private GameObject? _listener;
    private float _pitch = IdlePitch;
    private float _engineVolume, _boostVolume;

    /// <summary>Gives a car its two loops and this behaviour to drive them.</summary>
    public static CarAudio AddTo(Runtime rt, GameObject car) => car.Add(new CarAudio
    {
        EngineLoop = car.Add(new AudioSource { Clip = rt.Resources.GetClip(SoundBank.CarEngine), Loop = true, Volume = 0f }),
        BoostLoop = car.Add(new AudioSource { Clip = rt.Resources.GetClip(SoundBank.CarBoost), Loop = true, Volume = 0f }),
    });

    /// <summary>Engine pitch for a speed, a pedal (0..1) and whether all four wheels are off the ground.</summary>
    public static float EnginePitch(float speedKmh, float throttle, bool airborne)
    {
        float speed = Math.Clamp(speedKmh / (CarController.TopSpeed * 3.6f), 0f, MaxSpeedShare);
        float load = Math.Clamp(throttle, 0f, 1f);
        float pitch = IdlePitch + (TopSpeedPitch - IdlePitch - ThrottlePitch) * speed + ThrottlePitch * load;
        if (airborne) pitch += AirRevPitch * load;
        return Math.Clamp(pitch, AudioSource.MinPitch, AudioSource.MaxPitch);
    }

    /// <summary>Level of a car heard from the player's car <paramref name="distance"/> metres away.</summary>
    public static float Hearing(bool player, float distance) =>
        player ? 1f : ComputerShare * HalfLevelDistance / (HalfLevelDistance + MathF.Max(0f, distance));

    protected override void OnStart()
    {
        _car = GameObject.GetComponent<CarController>();
        _listener = Name == PlayerCar ? GameObject : Find(PlayerCar);
    }

    // Back from inactive: come in from silence rather than at the level the car was left with.
    protected override void OnActivated()
    {
        _engineVolume = _boostVolume = 0f;
        if (EngineLoop != null) EngineLoop.Volume = 0f;
        if (BoostLoop != null) BoostLoop.Volume = 0f;
    }

    public void OnFrame()
    {
        var car = _car;
        if (car == null) return;
        float dt = Time.UnscaledDeltaTime;
        bool heard = Time.TimeScale > 0f;

        // Reversing from a standstill is the engine working too.
        float load = car.Brake > car.Throttle && car.ForwardSpeed < CarController.ReverseSwitchSpeed ? car.Brake : car.Throttle;
        float target = EnginePitch(car.SpeedKmh, load, car.GroundedWheels == 0);
        _pitch += (target - _pitch) * (1f - MathF.Exp(-dt / PitchResponse));

        float engineTarget = heard ? IdleShare + (1f - IdleShare) * load : 0f;
        _engineVolume = MoveTowards(_engineVolume, engineTarget, dt / EngineFadeSeconds);
        float boostTarget = heard && car.IsBoosting ? 1f : 0f;
        _boostVolume = MoveTowards(_boostVolume, boostTarget, dt / (boostTarget > _boostVolume ? BoostFadeInSeconds : BoostFadeOutSeconds));

        float level = HeardLevel;
        Drive(EngineLoop, _engineVolume * EngineLevel * level, _pitch);
        float speed = Math.Clamp(car.SpeedKmh / (CarController.BoostTopSpeed * 3.6f), 0f, 1f);
        Drive(BoostLoop, _boostVolume * BoostLevel * level, BoostBasePitch + BoostSpeedPitch * speed);
    }

    /// <summary>What the engine loop is set to now: volume and pitch (for tests and the scene dump).</summary>
    public (float Volume, float Pitch) Engine => (EngineLoop?.Volume ?? 0f, EngineLoop?.Pitch ?? 1f);
    public (float Volume, float Pitch) BoostSound => (BoostLoop?.Volume ?? 0f, BoostLoop?.Pitch ?? 1f);

    /// <summary>How loud this car is heard now: fully for the player's, less with distance for the others.</summary>
    public float HeardLevel => Hearing(_listener == GameObject, Distance());

    private float Distance()
    {
        var l = _listener;
        return l == null || l == GameObject ? 0f : Vector3.Distance(Transform.Position, l.Transform.Position);
    }

    private static void Drive(AudioSource? source, float volume, float pitch)
    {
        if (source == null) return;
        source.Volume = volume;
        source.Pitch = pitch;
        if (!source.IsPlaying) source.Play();
    }

    private static float MoveTowards(float value, float target, float maxStep) =>
        value < target ? MathF.Min(value + maxStep, target) : MathF.Max(value - maxStep, target);
}
