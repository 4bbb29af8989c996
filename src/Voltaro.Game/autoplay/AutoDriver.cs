using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Input;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Play;

namespace Voltaro.Game.Autoplay;

/// <summary>What the pedals and the steering should do this frame.</summary>
public readonly record struct DriveCommand(float Steer, bool Throttle, bool Brake, bool Handbrake, bool Boost);

/// <summary>
/// The player's driving in a match, through the keys a person holds: "Throttle", "Brake", "Handbrake", "Boost"
/// and the axis "Horizontal". It lines up behind the ball on the line from the opponent's goal through the ball,
/// then pushes through it; it backs out when stuck and asks for a reset when the car lies on its roof.
/// </summary>
public sealed class AutoDriver
{
    // Lining up: how far behind the ball to aim, and how well the car must sit on the line to start pushing.
    public const float BehindDistance = 4f;
    public const float PushConeDegrees = 25f;
    // Going round the ball when the car is on the goal side of it, so it does not knock it back.
    public const float DetourDistance = 5f;
    // The point behind the ball stays this far in from a wall (the bank at its foot included), and no nearer
    // the ball than this when a wall leaves less room behind it.
    public const float WallMargin = 3f;
    public const float MinBehindDistance = 2f;
    // Steering: the off-nose angle (degrees) that gets full lock, and past which the car slows or hand-brakes.
    public const float FullSteerAngle = 25f;
    public const float HandbrakeAngle = 75f;
    public const float HandbrakeMinSpeed = 9f;
    public const float SlowAngle = 60f;
    public const float SlowSpeed = 12f;
    // Boost only on a straight run at the ball from far enough away.
    public const float BoostAngle = 10f;
    public const float BoostMinDistance = 10f;
    // Stuck: pushing under this speed (m/s) for this long backs out for this long with the wheels turned the other way.
    public const float StuckSpeed = 1.2f;
    public const float StuckTime = 1.5f;
    public const float BackOutTime = 1.1f;
    // No progress towards where it aims for this long, however it moves: back out, away from what holds it.
    public const float EscapeAfter = 3f;
    public const float EscapeTime = 1.4f;
    // Truly blocked (a pedal down at under this speed, m/s, without getting this far, m, from where it began)
    // for this long: press "Reset Position", as a person would. Turning about, however long, is not blocked.
    public const float BlockedSpeed = 0.8f;
    public const float BlockedRadius = 2f;
    public const float GiveUpAfter = 6f;
    // Off its wheels (no wheel down, or its roof more than 60° from up) for this long: press "Reset Rotation".
    public const float FlippedUp = 0.5f;
    public const float FlippedTime = 1.2f;
    // A car this far below the pitch is lost: press "Reset Position".
    public const float FallenHeight = -5f;
    // How far along the car's first heading the opponent's goal is assumed to lie when the scene names none.
    public const float AssumedGoalDistance = 45f;

    // The arena's walls (x, z): the scene's own layout, end walls at the goal lines.
    private static readonly Vector2 PitchMin = new(Scenes.GameScene.PitchCenterX - Scenes.GameScene.HalfWidth, Scenes.GameScene.PlayerGoalLine);
    private static readonly Vector2 PitchMax = new(Scenes.GameScene.PitchCenterX + Scenes.GameScene.HalfWidth, Scenes.GameScene.OpponentGoalLine);

    private readonly List<GameObject> _tagged = new();
    private GameObject? _car, _ball;
    private RigidBody? _carBody;
    private Voltaro.Engine.Vehicles.CarController? _controller;
    private readonly Voltaro.Engine.Vehicles.ProgressWatch _progress = new();
    private float _blocked;
    private Vector3 _blockedAt;
    private bool _blockedStarted;
    private float _nextEscapeAt = EscapeAfter;
    private Vector3 _goal;
    private bool _haveGoal;
    private float _stuckFor, _backOutLeft, _backOutSteer, _flippedFor;
    private bool _resetPressed;

    /// <summary>The point the car is driving at, for drawing or tests.</summary>
    public Vector3 Aim { get; private set; }
    public Vector3 OpponentGoal => _goal;
    public bool HasCar => _car != null && !_car.IsDestroyed;
    /// <summary>How often it pressed "Reset Position" and "Reset Rotation" since it was made.</summary>
    public int PositionResets { get; private set; }
    public int RotationResets { get; private set; }

    /// <summary>Forgets the objects of the last arena.</summary>
    public void Reset()
    {
        _car = _ball = null;
        _carBody = null;
        _haveGoal = false;
        _stuckFor = _backOutLeft = _flippedFor = 0f;
        _controller = null;
        _progress.Clear();
        _blocked = 0f;
        _blockedStarted = false;
        _nextEscapeAt = EscapeAfter;
    }

    /// <summary>One frame of driving; writes the keys. False when there is no car to drive.</summary>
    public bool Drive(Runtime runtime)
    {
        if (!Bind(runtime)) return false;
        var input = runtime.Input;
        if (_resetPressed)
        {
            // one frame down, then up, as a key tap
            input.SetButton(InputNames.ResetRotation, false);
            input.SetButton(InputNames.ResetPosition, false);
            _resetPressed = false;
        }

        var t = _car!.Transform;
        Vector3 pos = t.Position, fwd = t.Forward, up = t.Up;
        Vector3 vel = _carBody?.Velocity ?? Vector3.Zero;
        float dt = runtime.Time.DeltaTime;

        bool offWheels = up.Y < FlippedUp || (_controller != null && _controller.GroundedWheels == 0);
        if (offWheels) _flippedFor += dt;
        else _flippedFor = 0f;

        var cmd = Plan(pos, fwd, vel, _ball!.Transform.Position, _goal, out var aim, PitchMin, PitchMax);
        Aim = aim;
        // Progress is measured on the ball: the aim itself jumps about as the car goes round it.
        if (dt > 0f) _progress.Update(pos, vel, _ball.Transform.Position, dt);
        _nextEscapeAt = MathF.Min(_nextEscapeAt, _progress.Idle + EscapeAfter);

        bool lost = pos.Y < FallenHeight || _blocked >= GiveUpAfter;
        if (_flippedFor >= FlippedTime || lost)
        {
            input.SetButton(lost ? InputNames.ResetPosition : InputNames.ResetRotation, true);
            if (lost) PositionResets++;
            else RotationResets++;
            _resetPressed = true;
            _flippedFor = 0f;
            if (lost)
            {
                _progress.Clear();
                _blocked = 0f;
                _blockedStarted = false;
            }
        }

        // Stuck against a wall or a car: back out turning the other way so the nose swings round.
        float speed = Vector3.Dot(vel, fwd);
        if (_backOutLeft > 0f)
        {
            _backOutLeft -= dt;
            cmd = new DriveCommand(_backOutSteer, false, true, false, false);
        }
        else
        {
            if (cmd.Throttle && MathF.Abs(speed) < StuckSpeed) _stuckFor += dt;
            else _stuckFor = 0f;
            bool escape = _progress.Idle >= _nextEscapeAt;
            if (_stuckFor >= StuckTime || escape)
            {
                _stuckFor = 0f;
                // A new try: what it did before says nothing of how the escape goes.
                _progress.Clear();
                _nextEscapeAt = EscapeAfter + EscapeTime;
                _backOutLeft = escape ? EscapeTime : BackOutTime;
                // The lock that takes the car away from whatever holds it (a post behind, a wall ahead), else
                // the one that swings the nose towards the aim.
                float angle = MathF.Atan2(Vector3.Dot(Flat(aim - pos), Vector3.Cross(Vector3.UnitY, Flat(fwd))), Vector3.Dot(Flat(aim - pos), Flat(fwd))) * (180f / MathF.PI);
                _backOutSteer = Voltaro.Engine.Vehicles.ComputerDriver.EscapeSteer(runtime.Physics, _carBody, pos, fwd, t.Right, angle);
                cmd = new DriveCommand(_backOutSteer, false, true, false, false);
            }
        }
        Apply(input, cmd);
        if (dt > 0f) TrackBlocked(pos, vel, cmd, dt);
        return true;
    }

    private void TrackBlocked(Vector3 pos, Vector3 vel, in DriveCommand cmd, float dt)
    {
        if (!_blockedStarted || Flat(pos - _blockedAt).Length() > BlockedRadius)
        {
            _blockedStarted = true;
            _blockedAt = pos;
            _blocked = 0f;
        }
        if ((cmd.Throttle || cmd.Brake) && vel.Length() < BlockedSpeed) _blocked += dt;
    }

    /// <summary>Lets go of every key.</summary>
    public static void Release(InputState input)
    {
        input.SetButton(InputNames.Throttle, false);
        input.SetButton(InputNames.Brake, false);
        input.SetButton(InputNames.Handbrake, false);
        input.SetButton(InputNames.Boost, false);
        input.SetButton(InputNames.ResetRotation, false);
        input.SetButton(InputNames.ResetPosition, false);
        input.SetAxis(InputNames.Horizontal, 0f);
    }

    private static void Apply(InputState input, in DriveCommand cmd)
    {
        input.SetButton(InputNames.Throttle, cmd.Throttle);
        input.SetButton(InputNames.Brake, cmd.Brake);
        input.SetButton(InputNames.Handbrake, cmd.Handbrake);
        input.SetButton(InputNames.Boost, cmd.Boost);
        input.SetAxis(InputNames.Horizontal, cmd.Steer);
    }

    /// <summary>
    /// The driving rule on its own: where to aim and what to press, for a car at <paramref name="pos"/> heading
    /// <paramref name="fwd"/>, a ball at <paramref name="ball"/> and the goal to score in at <paramref name="goal"/>.
    /// Inside a pitch from <paramref name="pitchMin"/> to <paramref name="pitchMax"/> (x, z; zero size: none), the
    /// point behind the ball and the point it aims at are kept off the walls: a ball along a wall is driven along
    /// it towards the goal end instead of aimed at from inside the wall.
    /// </summary>
    public static DriveCommand Plan(Vector3 pos, Vector3 fwd, Vector3 vel, Vector3 ball, Vector3 goal, out Vector3 aim,
        Vector2 pitchMin = default, Vector2 pitchMax = default)
    {
        bool walled = pitchMax.X > pitchMin.X && pitchMax.Y > pitchMin.Y;
        Vector3 toGoal = Flat(goal - ball);
        Vector3 line = toGoal.LengthSquared() > 1e-6f ? Vector3.Normalize(toGoal) : Vector3.UnitZ;
        Vector3 behind = ball - line * BehindDistance;
        if (walled)
        {
            // The same room rule as the computer cars: the line turned sideways until a car fits behind the
            // ball on the pitch (never on a bank, in a wall or in a net), and never back at its own goal.
            line = Play.FootballDriver.PushLine(ball, line, -1, pos, out behind, out bool room);
            if (!room) behind = ball;
        }
        Vector3 carToBall = Flat(ball - pos);
        float distBall = carToBall.Length();

        // On the line behind the ball and facing along it: push through the ball towards the goal.
        bool onLine = distBall > 1e-3f && AngleBetween(carToBall, line) < PushConeDegrees;
        if (onLine) aim = ball + line * 2f;
        else if (Vector3.Dot(Flat(pos - ball), line) > 0f)
        {
            // Goal side of the ball: go round it on the side the car is already on.
            Vector3 side = Vector3.Cross(Vector3.UnitY, line);
            float s = Vector3.Dot(Flat(pos - ball), side) >= 0f ? 1f : -1f;
            aim = behind + side * (s * DetourDistance);
        }
        else aim = behind;
        if (walled) aim = Play.PitchArea.Clamp(aim, onLine ? 1f : Play.PitchArea.WallMargin, Play.PitchArea.GoalMouthOf(aim));

        Vector3 to = Flat(aim - pos);
        Vector3 f = Flat(fwd);
        if (f.LengthSquared() < 1e-6f) f = Vector3.UnitZ;
        f = Vector3.Normalize(f);
        Vector3 right = Vector3.Cross(Vector3.UnitY, f);
        float angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, f)) * (180f / MathF.PI);
        float off = MathF.Abs(angle);
        float speed = Flat(vel).Length();

        float steer = Math.Clamp(angle / FullSteerAngle, -1f, 1f);
        bool slow = off > SlowAngle && speed > SlowSpeed;
        bool throttle = !slow;
        bool brake = slow;
        bool handbrake = off > HandbrakeAngle && speed > HandbrakeMinSpeed;
        bool boost = onLine && off < BoostAngle && distBall > BoostMinDistance;
        return new DriveCommand(steer, throttle, brake, handbrake, boost);
    }

    private bool Bind(Runtime runtime)
    {
        if (_car == null || _car.IsDestroyed || !_car.ActiveInHierarchy)
        {
            _car = runtime.Find(ArenaNames.PlayerCar);
            _carBody = _car?.GetComponent<RigidBody>();
            _controller = _car?.GetComponent<Voltaro.Engine.Vehicles.CarController>();
            _haveGoal = false;
        }
        if (_car == null) return false;
        if (_ball == null || _ball.IsDestroyed || !_ball.ActiveInHierarchy)
        {
            _ball = runtime.Find(ArenaNames.Ball) ?? runtime.Find(ArenaNames.BallAlt);
            if (_ball == null)
            {
                ScreenQuery.FindTagged(runtime, ArenaNames.BallTag, _tagged);
                _ball = _tagged.Count > 0 ? _tagged[0] : null;
                _tagged.Clear();
            }
        }
        if (_ball == null) return false;
        if (!_haveGoal)
        {
            _goal = FindOpponentGoal(runtime) ?? _car.Transform.Position + Flat(_car.Transform.Forward) * AssumedGoalDistance;
            _haveGoal = true;
        }
        return true;
    }

    /// <summary>The goal the player scores in: the goal trigger whose side is not 0 (side 0 is the player's own).</summary>
    private static Vector3? FindOpponentGoal(Runtime runtime)
    {
        for (int i = 0; i < runtime.RootCount; i++)
        {
            var r = FindGoal(runtime.RootAt(i));
            if (r != null) return r.Transform.Position;
        }
        return null;
    }

    private static GameObject? FindGoal(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CheckGoal { side: not 0 }) return go;
        }
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var r = FindGoal(ch[i].GameObject);
            if (r != null) return r;
        }
        return null;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return 180f;
        float cos = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}

/// <summary>The names of the scenes and objects the autoplayer reads: the contract with the scenes.</summary>
public static class ArenaNames
{
    public const string MenuScene = "Menu";
    public const string GameScene = "Game";

    public const string PlayerCar = Scenes.ArenaObjects.MyCar;
    public const string Ball = Scenes.ArenaObjects.CurrentBall;
    public const string BallAlt = "Sphere";
    public const string BallTag = "Ball";
}
