using Voltaro.Engine;
using Voltaro.Engine.Audio;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Sound;

namespace Voltaro.Game.Play;

/// <summary>
/// A car's crash into a wall, a post or another car: louder the harder it hits, heard like its engine (the
/// player's car fully, the others less with distance). The ball has its own sounds, so a car meeting it is
/// left to the ball.
/// </summary>
public class CarImpacts : Behaviour
{
    // Closing speed along the contact normal (m/s) below which a touch makes no sound, and where it is loudest.
    public const float QuietSpeed = 4f;
    public const float LoudSpeed = 18f;
    // The softest crash heard, as a share of the loudest, and the loudest's level.
    public const float SoftestShare = 0.2f;
    public const float CrashLevel = 0.9f;
    // A car scraping along a wall starts contacts in quick succession: one crash per this many seconds.
    public const float Cooldown = 0.3f;

    private AudioSource? _source;
    private AudioClip? _crash;
    private CarAudio? _audio;
    private double _last = double.NegativeInfinity;

    public static CarImpacts AddTo(Runtime rt, GameObject car) => car.Add(new CarImpacts
    {
        _source = car.Add(new AudioSource()),
        _crash = rt.Resources.GetClip(SoundBank.CarCrash),
    });

    /// <summary>The volume of a crash at a closing speed, for the player's car; 0 when it is only a touch.</summary>
    public static float Loudness(float closingSpeed)
    {
        if (!(closingSpeed > QuietSpeed)) return 0f;
        float t = Math.Clamp((closingSpeed - QuietSpeed) / (LoudSpeed - QuietSpeed), 0f, 1f);
        return CrashLevel * (SoftestShare + (1f - SoftestShare) * t);
    }

    // Heard like the car's engine, so both follow one rule for distance.
    protected override void OnStart() => _audio = GameObject.GetComponent<CarAudio>();

    protected override void OnCollision(Collision collision)
    {
        var other = collision.Other;
        if (other.Tag == "Ball") return;
        // Two cars meeting both hear it: the player's car plays it, or the first by name of two computer cars.
        if (other.Tag == "Car" && (other.Name == CarAudio.PlayerCar
            || (Name != CarAudio.PlayerCar && string.CompareOrdinal(Name, other.Name) > 0))) return;
        float volume = Loudness(MathF.Abs(System.Numerics.Vector3.Dot(collision.RelativeVelocity, collision.Normal)));
        double now = Time.UnscaledTime;
        if (volume <= 0f || now - _last < Cooldown || _source == null) return;
        _last = now;
        _source.PlayOneShot(_crash, volume * (_audio?.HeardLevel ?? 1f));
    }
}
