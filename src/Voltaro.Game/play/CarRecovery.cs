using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Vehicles;

namespace Voltaro.Game.Play;

/// <summary>
/// Keeps every car in play. Off its wheels (no wheel touching, or its roof more than 60° from up) for 2.5 s
/// of match time in a row, however fast it slides or spins: a computer car is righted where it lies (or put
/// back on its spot when it lies outside the pitch or in a goal), the player's car shows the hint for the key
/// that rights it. A car that falls out of the world is always put back. The last resort, for a computer car
/// that truly cannot move (jammed under a goal frame, pinned on a bank by another car): one that has asked for
/// drive for <see cref="BlockedRespawnAfter"/> s without getting a couple of metres from where it began goes back
/// to its kickoff spot in a flash. Time spent manoeuvring (turning round, backing out at speed) never counts.
/// </summary>
public class CarRecovery : Behaviour, IFrameStep
{
    public Vector3 SpawnPosition { get; set; }
    public Vector3 SpawnForward { get; set; } = Vector3.UnitZ;
    /// <summary>Rights itself (the computer cars); the player's car keeps its keys and gets <see cref="Hint"/> instead.</summary>
    public bool RightsItself { get; set; } = true;
    /// <summary>Shown while the player's car has been off its wheels too long.</summary>
    public GameObject? Hint { get; set; }
    /// <summary>The playing area on the ground (x, z), goal lines included; zero size: no area check.</summary>
    public Vector2 PitchMin { get; set; }
    public Vector2 PitchMax { get; set; }
    public Color FlashColour { get; set; } = Color.White;

    // Off its wheels: its roof points less upward than this (cos 60°), or no wheel touches.
    public const float UprightCosine = 0.5f;
    public const float OffWheelsTime = 2.5f;
    // A computer car blocked (pushing with hardly any speed, see ComputerDriver.BlockedTime) this long is put
    // back on its kickoff spot.
    public const float BlockedRespawnAfter = 6f;
    // Below this height the car has left the arena.
    public const float FallLimit = -10f;
    // How far below a car lying off its wheels to look for the ground it will stand on once righted.
    public const float GroundSearch = 6f;
    // A car righted near a wall is moved this far in from it (clear of the bank at its foot).
    public const float WallClearance = 3.2f;
    // The pitch's height: the kickoff spots stand this far above it.
    public const float PitchLevel = 0f;
    public const float SettleSpeed = 0.5f;

    private RigidBody? _body;
    private CarController? _car;
    private ComputerDriver? _driver;
    private FootballDriver? _football;
    private RespawnFlash? _leave, _arrive;
    private float _offWheels;
    private bool _hintShown;

    /// <summary>Seconds in a row the car has been off its wheels.</summary>
    public float OffWheels => _offWheels;
    public int Respawns { get; private set; }
    public int Rightings { get; private set; }
    /// <summary>Why the car was last put back on its spot.</summary>
    public RespawnCause LastCause { get; private set; }

    protected override void OnStart()
    {
        _body = GameObject.GetComponent<RigidBody>();
        _car = GameObject.GetComponent<CarController>();
        _driver = GameObject.GetComponent<ComputerDriver>();
        _football = GameObject.GetComponent<FootballDriver>();
        if (RightsItself)
        {
            _leave = RespawnFlash.Create(Runtime, Name + " Flash Out", FlashColour);
            _arrive = RespawnFlash.Create(Runtime, Name + " Flash In", FlashColour);
        }
    }

    public void OnFrame()
    {
        var body = _body;
        if (body == null) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var t = Transform;
        if (t.Position.Y < FallLimit)
        {
            ToSpawn(body);
            return;
        }

        bool off = t.Up.Y < UprightCosine || (_car != null && _car.GroundedWheels == 0);
        _offWheels = off ? _offWheels + dt : 0f;
        // Asleep off its wheels is never at rest: it was just put somewhere and must fall into place. Woken
        // with no speed, the physics would put it straight back to sleep, hanging where it was put.
        if (off && body.IsSleeping)
        {
            body.WakeUp();
            body.Velocity = -CarController.WorldUp * SettleSpeed;
        }

        if (!RightsItself)
        {
            bool show = _offWheels >= OffWheelsTime;
            if (show != _hintShown && Hint != null)
            {
                Hint.SetActive(show);
                _hintShown = show;
            }
            return;
        }

        if (_offWheels >= OffWheelsTime)
        {
            Rightings++;
            // Lying on another car (or the ball) there is no ground to right it onto: it goes back to its spot.
            if (OnPitch(t.Position) && GroundUnder(body, t.Position) is float ground) RightInPlace(body, ground);
            else Respawn(body, RespawnCause.CannotRight);
            return;
        }
        var driver = _driver;
        if (driver == null || !driver.Enabled) return;
        if (driver.BlockedTime >= BlockedRespawnAfter) Respawn(body, RespawnCause.Blocked);
    }

    private bool OnPitch(Vector3 p)
    {
        if (PitchMax.X <= PitchMin.X || PitchMax.Y <= PitchMin.Y) return true;
        return p.X >= PitchMin.X && p.X <= PitchMax.X && p.Z >= PitchMin.Y && p.Z <= PitchMax.Y;
    }

    /// <summary>The height of the static ground under the car; null when a body (a car, the ball) lies under it.</summary>
    private float? GroundUnder(RigidBody body, Vector3 p)
    {
        if (!Runtime.Physics.Raycast(p, -CarController.WorldUp, GroundSearch, out var hit, body)) return PitchLevel;
        return hit.RigidBody == null ? hit.Point.Y : null;
    }

    private void RightInPlace(RigidBody body, float ground)
    {
        Transform.EulerAngles = new Vector3(0f, VehicleDebug.Heading(Transform.Rotation), 0f);
        // Just clear of the ground, as at kickoff, so it is back on its wheels at once rather than after a drop
        // from where it lay on its side.
        var p = Transform.Position;
        // Off the bank at the foot of a wall, where it would only roll over again.
        if (PitchMax.X > PitchMin.X && PitchMax.Y > PitchMin.Y)
        {
            p.X = Math.Clamp(p.X, PitchMin.X + WallClearance, PitchMax.X - WallClearance);
            p.Z = Math.Clamp(p.Z, PitchMin.Y + WallClearance, PitchMax.Y - WallClearance);
            if (Runtime.Physics.Raycast(new Vector3(p.X, p.Y, p.Z), -CarController.WorldUp, GroundSearch, out var hit, body) && hit.RigidBody == null)
                ground = hit.Point.Y;
        }
        Transform.Position = new Vector3(p.X, ground + SpawnPosition.Y - PitchLevel, p.Z);
        Rest(body);
    }

    /// <summary>Back to the kickoff spot, with a flash where it left and where it arrives.</summary>
    public void Respawn(RigidBody body, RespawnCause cause)
    {
        Respawns++;
        LastCause = cause;
        _leave?.Play(Transform.Position);
        ToSpawn(body);
        _arrive?.Play(SpawnPosition);
    }

    private void ToSpawn(RigidBody body)
    {
        Transform.Position = SpawnPosition;
        Transform.Rotation = Transform.LookRotation(SpawnForward, CarController.WorldUp);
        Rest(body);
    }

    private void Rest(RigidBody body)
    {
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.WakeUp();
        _offWheels = 0f;
        _driver?.ClearProgress();
        _football?.Forget();
    }
}

/// <summary>Why a computer car was put back on its kickoff spot.</summary>
public enum RespawnCause
{
    None,
    /// <summary>Off its wheels where it cannot be righted (outside the pitch, on another car).</summary>
    CannotRight,
    /// <summary>Pushing with hardly any speed for too long: wedged or pinned.</summary>
    Blocked,
}

/// <summary>A short bright puff that swells and fades where a car vanishes or appears.</summary>
public class RespawnFlash : Behaviour, IFrameStep
{
    public const float Life = 0.6f;
    public const float StartSize = 2f;
    public const float EndSize = 6f;
    public const float StartAlpha = 0.7f;

    private MeshRenderer? _renderer;
    private Color _colour = Color.White;
    private float _age = Life;

    public bool Showing => _age < Life;

    public static RespawnFlash Create(Runtime rt, string name, Color colour)
    {
        var go = rt.CreateObject(name);
        var r = go.Add(new MeshRenderer { Mesh = MeshKind.Sphere, Material = new Material { Color = colour.WithAlpha(0f), Transparent = true, Unlit = true } });
        r.Enabled = false;
        var flash = go.Add(new RespawnFlash());
        flash._renderer = r;
        flash._colour = colour;
        return flash;
    }

    public void Play(Vector3 at)
    {
        Transform.Position = at;
        _age = 0f;
        Apply();
    }

    public void OnFrame()
    {
        if (_age >= Life) return;
        _age += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        var r = _renderer;
        if (r == null) return;
        float k = Math.Clamp(_age / Life, 0f, 1f);
        r.Enabled = k < 1f;
        float ease = 1f - (1f - k) * (1f - k);
        Transform.LocalScale = new Vector3(StartSize + (EndSize - StartSize) * ease);
        r.Material.Color = _colour.WithAlpha(StartAlpha * (1f - k));
    }
}

/// <summary>
/// Where a car has been over the last few seconds, sampled a few times a second: whether it stayed within a
/// small patch all that time, wherever in the patch it started.
/// </summary>
public sealed class PositionHistory
{
    public const float SampleEvery = 0.1f;

    private readonly Vector2[] _ring;
    private int _count, _head;
    private float _sinceSample = SampleEvery;

    public PositionHistory(float seconds) => _ring = new Vector2[Math.Max(2, (int)MathF.Ceiling(seconds / SampleEvery) + 1)];

    public void Clear()
    {
        _count = 0;
        _sinceSample = SampleEvery;
    }

    public void Add(Vector3 p, float dt)
    {
        _sinceSample += dt;
        if (_sinceSample < SampleEvery) return;
        _sinceSample = 0f;
        _head = (_head + 1) % _ring.Length;
        _ring[_head] = new Vector2(p.X, p.Z);
        if (_count < _ring.Length) _count++;
    }

    /// <summary>True once the whole span is filled and fits in a square as wide as a circle of <paramref name="radius"/>.</summary>
    public bool Held(float radius)
    {
        if (_count < _ring.Length) return false;
        Vector2 min = _ring[0], max = _ring[0];
        for (int i = 1; i < _ring.Length; i++)
        {
            min = Vector2.Min(min, _ring[i]);
            max = Vector2.Max(max, _ring[i]);
        }
        Vector2 size = max - min;
        return size.X <= 2f * radius && size.Y <= 2f * radius;
    }
}
