using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Vehicles;

namespace Voltaro.Game.Play;

/// <summary>
/// Shows a car's boost: two flickering exhaust flames that grow in and die out, and a short trail of fading
/// puffs left in the world behind it. Everything is made once in <see cref="Attach"/> and reused.
/// </summary>
public sealed class BoostFlame : Behaviour, IFrameStep
{
    // Exhaust pipes, in car space: low at the rear bumper, either side of the middle.
    public static readonly Vector3 PipeLeft = new(-0.5f, -0.24f, -1.9f);
    public static readonly Vector3 PipeRight = new(0.5f, -0.24f, -1.9f);
    private static readonly Vector3 PipeSize = new(0.2f, 0.18f, 0.2f);

    // Ramp: seconds to grow to full size and to die out again.
    public const float GrowTime = 0.1f;
    public const float ShrinkTime = 0.15f;

    // Flame shape: length and width at full size, the extra length at boost top speed, and the core's share.
    public const float FlameLength = 1.5f;
    public const float FlameWidth = 0.46f;
    public const float SpeedStretch = 0.6f;
    private const float CoreWidth = 0.6f;
    private const float CoreLength = 0.6f;
    private const float GlowSize = 1.2f;

    // Flicker: how far length and width wander from the mean, and how many new values a second.
    public const float FlickerLength = 0.28f;
    public const float FlickerWidth = 0.15f;
    public const float FlickerRate = 22f;

    // Trail: pool size (a pair per puff time, for a puff's whole life), seconds between pairs, how long one lives, its size over life, and how it drifts up and is blown back.
    public const int PuffCount = 24;
    public const float PuffInterval = 0.025f;
    public const float PuffLife = 0.3f;
    private const float PuffStartSize = 0.5f;
    private const float PuffEndSize = 0.12f;
    private const float PuffRise = 0.4f;
    private const float PuffBlow = 5f;
    private const float PuffJitter = 0.12f;

    private static readonly Color FlameColour = new(1f, 0.45f, 0.05f, 0.55f);
    private static readonly Color CoreColour = new(1f, 0.98f, 0.85f, 1f);
    private static readonly Color GlowColour = new(1f, 0.62f, 0.15f, 0.45f);
    private static readonly Color PipeColour = new(0.16f, 0.16f, 0.17f);
    private static readonly Color PuffHot = new(1f, 0.78f, 0.3f, 0.7f);
    private static readonly Color PuffCold = new(1f, 0.3f, 0.05f, 0f);

    /// <summary>Holder of both flames; inactive while nothing shows.</summary>
    public GameObject? Flames { get; private set; }
    /// <summary>How far grown the flames are, 0 (gone) to 1 (full).</summary>
    public float Intensity { get; private set; }
    /// <summary>Puffs of the trail that are showing now.</summary>
    public int LivePuffs { get; private set; }

    private CarController? _car;
    private readonly GameObject?[] _outer = new GameObject?[2];
    private readonly GameObject?[] _core = new GameObject?[2];
    private readonly GameObject?[] _glow = new GameObject?[2];
    private GameObject? _trail;
    private readonly GameObject?[] _puffs = new GameObject?[PuffCount];
    private readonly MeshRenderer?[] _puffRenderers = new MeshRenderer?[PuffCount];
    private readonly Vector3[] _puffPos = new Vector3[PuffCount];
    private readonly Vector3[] _puffVel = new Vector3[PuffCount];
    private readonly float[] _puffAge = new float[PuffCount];
    private int _nextPuff;
    private float _sinceLastPuff;
    private float _clock;
    private uint _seed;

    /// <summary>Adds the pipes, the flames and the trail pool to a car, and the behaviour that drives them.</summary>
    public static BoostFlame Attach(Runtime rt, GameObject car)
    {
        var fx = car.AddComponent<BoostFlame>();
        Pipe(rt, car, "Exhaust L", PipeLeft);
        Pipe(rt, car, "Exhaust R", PipeRight);

        var flames = rt.CreateObject("Boost Flame", car);
        for (int side = 0; side < 2; side++)
        {
            fx._glow[side] = Glowing(rt, flames, "Flame Glow", MeshKind.Sphere, GlowColour);
            fx._outer[side] = Glowing(rt, flames, "Flame", MeshKind.Cone, FlameColour);
            fx._core[side] = Glowing(rt, flames, "Flame Core", MeshKind.Sphere, CoreColour);
            // The cone points along its +Y: turn it to point out of the back of the car.
            fx._outer[side]!.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        }
        flames.SetActive(false);
        fx.Flames = flames;

        var trail = rt.CreateObject("Boost Trail", car);
        for (int i = 0; i < PuffCount; i++)
        {
            var puff = Glowing(rt, trail, "Boost Puff", MeshKind.Sphere, PuffHot);
            var r = puff.GetComponent<MeshRenderer>()!;
            r.Enabled = false;
            fx._puffs[i] = puff;
            fx._puffRenderers[i] = r;
            fx._puffAge[i] = PuffLife;
        }
        fx._trail = trail;
        return fx;
    }

    private static void Pipe(Runtime rt, GameObject car, string name, Vector3 at)
    {
        var pipe = rt.CreateObject(name, car);
        pipe.Transform.LocalPosition = at + new Vector3(0f, 0f, PipeSize.Y * 0.4f);
        pipe.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        pipe.Transform.LocalScale = PipeSize;
        pipe.Add(new MeshRenderer { Mesh = MeshKind.Cylinder, Material = new Material { Color = PipeColour } });
    }

    private static GameObject Glowing(Runtime rt, GameObject parent, string name, MeshKind mesh, Color colour)
    {
        var go = rt.CreateObject(name, parent);
        go.Add(new MeshRenderer { Mesh = mesh, Material = new Material { Color = colour, Unlit = true, Transparent = true } });
        return go;
    }

    protected override void OnStart()
    {
        _car = GameObject.GetComponent<CarController>();
        // A fixed seed per car (not string.GetHashCode, which changes between runs), so two cars flicker apart.
        uint h = 2166136261u;
        foreach (char c in GameObject.Name) h = (h ^ c) * 16777619u;
        _seed = h;
    }

    public void OnFrame()
    {
        // Paused: hold the last look rather than flicker in place.
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        _clock += dt;

        var car = _car;
        bool boosting = car != null && car.Enabled && car.Boost && car.IsBoosting;
        float target = boosting ? 1f : 0f;
        float rate = boosting ? 1f / GrowTime : 1f / ShrinkTime;
        Intensity = MoveTowards(Intensity, target, rate * dt);

        float speed01 = car == null ? 0f : Math.Clamp(car.ForwardSpeed / CarController.BoostTopSpeed, 0f, 1f);
        StepFlames(speed01);
        StepTrail(dt, boosting);
    }

    private void StepFlames(float speed01)
    {
        var flames = Flames;
        if (flames == null) return;
        bool show = Intensity > 0f;
        if (flames.ActiveSelf != show) flames.SetActive(show);
        if (!show) return;

        // Eased, so the flame bursts out and does not crawl in linearly.
        float grow = 1f - (1f - Intensity) * (1f - Intensity);
        for (int side = 0; side < 2; side++)
        {
            uint s = _seed + (uint)side * 7919u;
            float length = FlameLength * (1f + SpeedStretch * speed01) * (1f + FlickerLength * Noise(s)) * grow;
            float width = FlameWidth * (1f + FlickerWidth * Noise(s ^ 0x9E3779B9u)) * (0.35f + 0.65f * grow);
            Vector3 pipe = side == 0 ? PipeLeft : PipeRight;

            var outer = _outer[side]!.Transform;
            outer.LocalPosition = pipe - new Vector3(0f, 0f, length * 0.5f);
            outer.LocalScale = new Vector3(width, length, width);

            float coreLength = length * CoreLength;
            var core = _core[side]!.Transform;
            core.LocalPosition = pipe - new Vector3(0f, 0f, coreLength * 0.5f);
            core.LocalScale = new Vector3(width * CoreWidth, width * CoreWidth, coreLength);

            _glow[side]!.Transform.LocalPosition = pipe;
            _glow[side]!.Transform.LocalScale = new Vector3(width * GlowSize);
        }
    }

    private void StepTrail(float dt, bool boosting)
    {
        var trail = _trail;
        if (trail == null) return;
        _sinceLastPuff += dt;
        if (boosting && Intensity >= 1f && _sinceLastPuff >= PuffInterval)
        {
            // Keep the remainder so the puffs stay evenly spaced whatever the frame rate.
            _sinceLastPuff = MathF.Min(_sinceLastPuff - PuffInterval, PuffInterval);
            var toWorld = GameObject.Transform.LocalToWorld;
            // Blown out backwards, so a car boosting from a standstill leaves a jet and not a heap.
            Vector3 blow = -GameObject.Transform.Forward * PuffBlow + new Vector3(0f, PuffRise, 0f);
            for (int side = 0; side < 2; side++)
            {
                int i = _nextPuff;
                _nextPuff = (_nextPuff + 1) % PuffCount;
                uint s = _seed + (uint)i * 104729u;
                Vector3 pipe = side == 0 ? PipeLeft : PipeRight;
                Vector3 local = pipe + new Vector3(Noise(s) * PuffJitter, Noise(s + 1u) * PuffJitter, -FlameLength * 0.5f);
                _puffPos[i] = Vector3.Transform(local, toWorld);
                _puffVel[i] = blow;
                _puffAge[i] = 0f;
            }
        }
        else if (!boosting)
        {
            _sinceLastPuff = PuffInterval;
        }

        Matrix4x4.Invert(trail.Transform.LocalToWorld, out var toLocal);
        int live = 0;
        for (int i = 0; i < PuffCount; i++)
        {
            var r = _puffRenderers[i]!;
            if (_puffAge[i] >= PuffLife)
            {
                if (r.Enabled) r.Enabled = false;
                continue;
            }
            _puffAge[i] += dt;
            float t = MathF.Min(1f, _puffAge[i] / PuffLife);
            _puffPos[i] += _puffVel[i] * dt;
            var tr = _puffs[i]!.Transform;
            tr.LocalPosition = Vector3.Transform(_puffPos[i], toLocal);
            tr.LocalScale = new Vector3(PuffStartSize + (PuffEndSize - PuffStartSize) * t);
            r.Material.Color = Color.Lerp(PuffHot, PuffCold, t);
            if (!r.Enabled) r.Enabled = true;
            live++;
        }
        LivePuffs = live;
    }

    /// <summary>Smooth value noise in -1..1 on this behaviour's clock: a new random value every 1/<see cref="FlickerRate"/> s.</summary>
    private float Noise(uint seed)
    {
        float x = _clock * FlickerRate;
        float cell = MathF.Floor(x);
        float f = x - cell;
        f = f * f * (3f - 2f * f);
        uint c = (uint)(int)cell;
        float a = Hash01(c * 374761393u + seed);
        float b = Hash01((c + 1u) * 374761393u + seed);
        return (a + (b - a) * f) * 2f - 1f;
    }

    private static float Hash01(uint h)
    {
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private static float MoveTowards(float current, float target, float maxDelta)
    {
        float d = target - current;
        if (MathF.Abs(d) <= maxDelta) return target;
        return current + MathF.Sign(d) * maxDelta;
    }
}
