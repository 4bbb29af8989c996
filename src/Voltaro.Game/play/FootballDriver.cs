using System.Numerics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Vehicles;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Play;

/// <summary>
/// How well a computer car plays. The default (all zero) drives straight at the ball as soon as it sees it and
/// never boosts.
/// </summary>
public struct DriverSkill
{
    /// <summary>Seconds its view of the ball and the target lags behind the world.</summary>
    public float Reaction { get; set; }
    /// <summary>Seconds ahead it aims at a moving ball.</summary>
    public float Lead { get; set; }
    /// <summary>0..1: how far it swings round to come at the ball from the side that sends it the right way.</summary>
    public float LineUp { get; set; }
    /// <summary>It boosts on a straight run at the ball at least this far (m) from where it aims; 0 never.</summary>
    public float BoostDistance { get; set; }
    /// <summary>Metres its aim sits off to the side (a driver's own habit, drawn per match).</summary>
    public float AimOffset { get; set; }
    /// <summary>Beaten, it boosts on its race back from at least this far (m) from where it aims; 0 never.</summary>
    public float RaceBackBoost { get; set; }
}

/// <summary>
/// The football of a computer car: where its <see cref="ComputerDriver"/> goes each physics step. It comes at
/// the ball from the side that sends it away from its own goal, towards the target line (from "Test" through
/// the ball); where the pitch leaves no room behind the ball (a wall, a corner, its own goal mouth) it turns the
/// line sideways until there is, and never towards its own goal. Beaten (the ball between it and its own goal),
/// it races back goal-side past the ball. At a kickoff it goes for the ball and never backs round on its spot.
/// Every point it aims at lies inside <see cref="PitchArea"/>.
/// </summary>
public sealed class FootballDriver : Behaviour, IDrivePlanner
{
    // Lining up: how far behind the ball the car's centre sits to push it, and the cone behind the ball in which
    // it drives through the ball.
    public const float BehindDistance = 3.6f;
    public const float PushConeDegrees = 30f;
    public const float PushThrough = 3f;
    // Pushing, the point driven at keeps this far (m) off a wall (the car half on the bank at most).
    public const float PushWallMargin = 2.2f;
    // The detour round the ball when on its wrong side: goal-side of the ball by this much, and out to the side.
    public const float DetourAhead = 3.5f;
    public const float DetourSide = 4.5f;
    // A detour point nearer the ball than this (squeezed by a wall) goes round the other side.
    public const float DetourMinClearance = 3f;
    // How far off the ball's line (m) a wall may squeeze the spot behind it: the car's half width and a little.
    public const float MaxSideShift = 1.4f;
    // The push line turns in steps of this many degrees, up to the last, looking for room behind the ball.
    public const float TurnStep = 15f;
    public const int TurnSteps = 9;
    // Never towards its own goal: a line entering the goal mouth (widened by this much a side) within this range.
    public const float DangerWidth = 2.5f;
    public const float DangerRange = 30f;
    public const float DangerInward = 0.3f;
    // Beaten: the ball heading for its goal this fast (m/s), or lying this near it; the race back aims where the
    // ball will be this far ahead (s).
    public const float BeatenBallSpeed = 3f;
    public const float BeatenRange = 24f;
    public const float RaceBackLook = 0.6f;
    // Shadowing: the rival this much nearer the ball (a share of its own distance) and within this range (m),
    // it gets goal-side onto the line from the ball to its goal instead, this far in front of the ball at least.
    public const float ShadowShare = 0.75f;
    public const float ShadowRange = 18f;
    public const float ShadowMinAhead = 4f;
    public const float ShadowLead = 3f;
    // Deep in the rival's end (the ball this far or more from its own goal) it contests the ball instead.
    public const float ShadowGoalRange = 36f;
    // Guarding while the team-mate goes for the ball: that much nearer it (m), the guard stands on the ball's way
    // to goal this share of the way, within these bounds (m from the ball); near its goal both go for the ball.
    public const float GuardMargin = 2f;
    public const float GuardShare = 0.35f;
    public const float GuardMin = 6f;
    public const float GuardMax = 10f;
    public const float GuardEngage = 14f;
    public const float GuardRange = 60f;
    public const float BallStillSpeed = 0.7f;
    public const float GuardStillTime = 2.5f;
    // A push that ended in a back-out (the ball pinned against a wall or a post): the next tries come at the ball
    // along a line turned this far (degrees), one way then the other, for this long.
    public const float OtherLineTurn = 40f;
    public const float OtherLineTime = 4f;
    // A ball held in one spot (within this radius, m, this long, s) with this car at it (this near, m) and another
    // car holding it from the other side (that near) is a scramble it is not winning: it stands off goal-side this far (m) for this long (s), then comes again along
    // another line; a guard stops guarding a ball held this long.
    public const float HeldRadius = 1.5f;
    public const float ScrambleTime = 3f;
    public const float ScrambleNear = 5.5f;
    public const float HolderNear = 3.5f;
    public const float StandOffDistance = 7f;
    public const float StandOffTime = 2.5f;
    // A kickoff: forwards only for this long after the whistle.
    public const float KickoffTime = 3f;
    // The aim offset is whole from this far (m) and shrinks with the distance nearer in.
    public const float AimOffsetRange = 12f;
    // Reaction: the longest lag kept, in physics steps.
    public const int ReactionSteps = 40;

    // The push line's turns, nearest first: 0, +step, -step, +2 steps, ...
    private static readonly float[] TurnCos = new float[2 * TurnSteps + 1];
    private static readonly float[] TurnSin = new float[2 * TurnSteps + 1];

    static FootballDriver()
    {
        for (int i = 0; i < TurnCos.Length; i++)
        {
            int k = (i + 1) / 2 * (i % 2 == 1 ? 1 : -1);
            float a = k * TurnStep * (MathF.PI / 180f);
            TurnCos[i] = MathF.Cos(a);
            TurnSin[i] = MathF.Sin(a);
        }
    }

    private ComputerDriver? _driver;
    private readonly Vector3[] _seenTarget = new Vector3[ReactionSteps + 1];
    private readonly Vector3[] _seenBall = new Vector3[ReactionSteps + 1];
    private int _seenCount, _seenHead;
    private Vector3 _ballVelocity, _lastSeenBall;
    private bool _haveLastSeen;
    private float _sinceKickoff;
    private float _ballStill;
    private int _escapesSeen;
    private float _otherLineLeft, _otherLineSign = 1f;
    private bool _wasLocked;
    private Vector3 _heldAt;
    private float _held, _standOffLeft;

    /// <summary>The ball.</summary>
    public Transform? Ball { get; set; }

    /// <summary>The car it plays against (the player's); with it, it shadows a rival about to strike.</summary>
    public Transform? Rival { get; set; }

    public DriverSkill Skill { get; set; }

    /// <summary>A team-mate (the final's second car): while it is the nearer to the ball, this car guards its goal.</summary>
    public Transform? Partner { get; set; }

    /// <summary>Which end its own goal is at: 1 the far end (+z), -1 the near end.</summary>
    public int OwnEnd { get; set; } = 1;

    /// <summary>What it is doing, for the harness and tests.</summary>
    public FootballMove Move { get; private set; }

    protected override void OnCreate() => Bind();

    protected override void OnStart()
    {
        Bind();
        _sinceKickoff = 0f;
    }

    private void Bind()
    {
        _driver ??= GameObject.GetComponent<ComputerDriver>();
        if (_driver != null) _driver.Planner = this;
    }

    /// <summary>Forgets what it saw (after the car or the ball was put somewhere else).</summary>
    public void Forget()
    {
        _otherLineLeft = 0f;
        _standOffLeft = 0f;
        _held = 0f;
        _seenCount = 0;
        _haveLastSeen = false;
        _ballVelocity = Vector3.Zero;
    }

    public bool Plan(ComputerDriver driver, float dt, out DriveRequest request)
    {
        request = default;
        var target = driver.Target;
        var ball = Ball;
        var body = driver.Car?.Body;
        if (target == null || target.GameObject.IsDestroyed || ball == null || ball.GameObject.IsDestroyed || body == null) return false;

        bool locked = GameScript.goalHappened;
        if (_wasLocked && !locked) _sinceKickoff = 0f;
        _wasLocked = locked;
        _sinceKickoff += dt;

        var skill = Skill;
        See(target.Position, ball.Position, skill.Reaction, dt, out Vector3 seenTarget, out Vector3 seenBall);
        Vector3 pos = body.Position;
        float dist = Flat(seenBall - pos).Length();
        Vector3 led = seenBall + _ballVelocity * (skill.Lead * Math.Clamp(dist / 10f, 0.3f, 1f));

        // The line the ball should go along: from the target through the ball (away from its own goal).
        // (Both as seen, unled: the target sits beside the ball, not where the ball is going.)
        Vector3 wanted = Flat(seenBall - seenTarget);
        wanted = wanted.LengthSquared() > 1e-6f ? Vector3.Normalize(wanted) : new Vector3(0f, 0f, -OwnEnd);
        // Pinned the ball and had to back out: come at it from another side for a while.
        if (driver.Escapes != _escapesSeen)
        {
            _escapesSeen = driver.Escapes;
            if (Move is FootballMove.Push or FootballMove.Straight)
            {
                _otherLineLeft = OtherLineTime;
                _otherLineSign = -_otherLineSign;
            }
        }
        if (_otherLineLeft > 0f)
        {
            _otherLineLeft -= dt;
            float a = _otherLineSign * OtherLineTurn * (MathF.PI / 180f);
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            wanted = new Vector3(wanted.X * c - wanted.Z * sn, 0f, wanted.X * sn + wanted.Z * c);
        }
        Vector3 line = PushLine(led, wanted, OwnEnd, pos, out Vector3 spot, out bool roomBehind);

        Vector3 aim;
        bool direct;
        float boost = skill.BoostDistance;
        float share = 1f;
        Vector3 rel = Flat(pos - led);
        // Where the car meets the ball going along the line from the spot (the ball itself unless a wall
        // squeezed the spot sideways).
        Vector3 contact = spot + line * BehindDistance;
        contact.Y = led.Y;
        Vector3 relContact = Flat(pos - contact);
        float along = -Vector3.Dot(relContact, line);
        Vector3 side = new(line.Z, 0f, -line.X);
        float lineUp = Math.Clamp(skill.LineUp, 0f, 1f);
        Vector3 goalCentre = new(GameScene.PitchCenterX, 0f, OwnEnd > 0 ? GameScene.OpponentGoalLine : GameScene.PlayerGoalLine);
        Vector3 toGoal = Flat(goalCentre - led);
        float goalDist = toGoal.Length();
        Vector3 goalDir = goalDist > 1e-3f ? toGoal / goalDist : new Vector3(0f, 0f, OwnEnd);
        float goalSide = Vector3.Dot(rel, goalDir);
        var rival = Rival;
        float rivalDist = rival != null && !rival.GameObject.IsDestroyed ? Flat(rival.Position - led).Length() : float.MaxValue;
        var partner = Partner;
        float partnerDist = partner != null && !partner.GameObject.IsDestroyed && partner.GameObject.ActiveInHierarchy
            ? Flat(partner.Position - led).Length() : float.MaxValue;
        // Guarding anywhere short of the far end, and not while the ball lies still with the team-mate at it (both go).
        _ballStill = _ballVelocity.LengthSquared() < BallStillSpeed * BallStillSpeed ? _ballStill + dt : 0f;
        // How long the ball has stayed in one spot, however it jiggles between the cars at it.
        if (locked || Flat(seenBall - _heldAt).Length() > HeldRadius)
        {
            _heldAt = seenBall;
            _held = 0f;
        }
        else _held += dt;
        if (_standOffLeft > 0f) _standOffLeft -= dt;
        else if (_held > ScrambleTime && dist < ScrambleNear && (Holds(rival, led, rel) || Holds(partner, led, rel)) && Move is FootballMove.Push or FootballMove.LineUp or FootballMove.Straight or FootballMove.Round)
        {
            // Pushing at a ball another car holds from the other side gets nowhere: give it room, goal-side,
            // and come again along another line.
            _standOffLeft = StandOffTime;
            _otherLineLeft = StandOffTime + OtherLineTime;
            _otherLineSign = -_otherLineSign;
            _heldAt = seenBall;
            _held = 0f;
        }
        if (_standOffLeft > 0f)
        {
            Move = FootballMove.StandOff;
            aim = led + goalDir * MathF.Min(StandOffDistance, MathF.Max(goalDist - 3f, 0f));
            direct = false;
            boost = 0f;
        }
        else if (partnerDist < dist - GuardMargin && goalDist > GuardEngage && goalDist < GuardRange && _ballStill < GuardStillTime
            && _held < GuardStillTime)
        {
            Move = FootballMove.Guard;
            aim = led + goalDir * Math.Clamp(goalDist * GuardShare, GuardMin, MathF.Min(GuardMax, goalDist - 3f));
            direct = false;
            boost = 0f;
        }
        else if (goalSide > 1.5f && goalDist > ShadowMinAhead + 4f && goalDist < ShadowGoalRange && rivalDist < ShadowRange
            && (rivalDist < dist * ShadowShare || _sinceKickoff < KickoffTime && rivalDist < dist + GuardMargin))
        {
            // The rival strikes first (at a kickoff, about as near is first): onto the ball's way to goal,
            // closing on the ball along it, so the shot meets this car.
            Move = FootballMove.Shadow;
            float ahead = Math.Clamp(goalSide - ShadowLead, ShadowMinAhead, goalDist - 3f);
            aim = led + goalDir * ahead;
            direct = false;
            boost = 0f;
        }
        else if (!roomBehind)
        {
            // Nowhere behind the ball: straight at it from where the car is, off the pitch side.
            Move = FootballMove.Straight;
            aim = led;
            direct = true;
        }
        else if (along > 0.3f && AngleBetween(-relContact, line) < PushConeDegrees)
        {
            Move = FootballMove.Push;
            Vector3 through = contact + line * PushThrough;
            // Along a wall the car keeps off the bank and runs the ball along it rather than pinning it there;
            // into a goal mouth it follows the ball in.
            int throughMouth = PitchArea.GoalMouthOf(through);
            aim = Vector3.Lerp(led, PitchArea.Clamp(through, throughMouth != 0 ? 1f : PushWallMargin, throughMouth), lineUp);
            direct = true;
        }
        else if (along > -1f)
        {
            Move = FootballMove.LineUp;
            aim = Vector3.Lerp(led, spot, lineUp);
            direct = false;
            boost = 0f;
            // A spot in a goal mouth beside the ball: in slowly, nose first, so the car does not knock the ball
            // over the line on its way.
            if (PitchArea.GoalMouthOf(spot) != 0)
            {
                Vector3 entry = PitchArea.Clamp(spot - line * 1.5f + side * (Vector3.Dot(Flat(spot - led), side) >= 0f ? 2.5f : -2.5f),
                    PitchArea.WallMargin, PitchArea.GoalMouthOf(spot));
                if (Flat(pos - spot).Length() > 4f && Flat(entry - led).Length() > DetourMinClearance) aim = entry;
                share = Math.Clamp(Flat(pos - spot).Length() / 10f, 0.35f, 1f);
            }
        }
        else
        {
            // The wrong side: round the ball, goal-side of it. Beaten (the ball on its way to its own goal, or
            // near it), it races back past where the ball is going, at full line-up whatever its skill.
            Vector3 home = new(0f, 0f, OwnEnd);
            float homeward = Vector3.Dot(Flat(_ballVelocity), home);
            float fromLine = OwnEnd > 0 ? GameScene.OpponentGoalLine - led.Z : led.Z - GameScene.PlayerGoalLine;
            bool beaten = homeward > BeatenBallSpeed || fromLine < BeatenRange;
            Vector3 from = beaten ? seenBall + Flat(_ballVelocity) * RaceBackLook : led;
            Vector3 back = beaten ? home : -line;
            float s = Vector3.Dot(rel, side) >= 0f ? 1f : -1f;
            Vector3 detour = Detour(from, back, side, s, PitchArea.GoalMouthOf(from));
            if (Flat(detour - from).Length() < DetourMinClearance) detour = Detour(from, back, side, -s, PitchArea.GoalMouthOf(from));
            aim = beaten ? detour : Vector3.Lerp(led, detour, lineUp);
            Move = beaten ? FootballMove.RaceBack : FootballMove.Round;
            boost = beaten ? skill.RaceBackBoost : 0f;
            direct = false;
        }

        if (skill.AimOffset != 0f && Move is FootballMove.Push or FootballMove.Straight)
        {
            // Off by its full amount from afar, closing in as the car does, so it still meets what it aims at.
            Vector3 toAim = Flat(aim - pos);
            float range = toAim.Length();
            if (range > 1e-3f)
            {
                toAim /= range;
                aim += new Vector3(toAim.Z, 0f, -toAim.X) * (skill.AimOffset * MathF.Min(1f, range / AimOffsetRange));
            }
        }
        aim = PitchArea.Clamp(aim, Move == FootballMove.Straight ? 1f : Move == FootballMove.Push ? PushWallMargin : PitchArea.WallMargin,
            PitchArea.GoalMouthOf(aim));

        request = new DriveRequest
        {
            Aim = aim,
            Destination = led,
            Direct = direct,
            BoostDistance = boost,
            ForwardOnly = _sinceKickoff < KickoffTime,
            SpeedShare = share,
        };
        return true;
    }

    /// <summary>Whether <paramref name="other"/> is at the ball on the far side of it from this car (at <paramref name="rel"/> from it).</summary>
    private static bool Holds(Transform? other, Vector3 ball, Vector3 rel)
    {
        if (other == null || other.GameObject.IsDestroyed || !other.GameObject.ActiveInHierarchy) return false;
        Vector3 o = Flat(other.Position - ball);
        return o.Length() < HolderNear && Vector3.Dot(o, rel) < 0f;
    }

    private static Vector3 Detour(Vector3 ball, Vector3 back, Vector3 side, float s, int mouth)
        => PitchArea.Clamp(ball + back * DetourAhead + side * (s * DetourSide), PitchArea.WallMargin, mouth);

    /// <summary>
    /// The line to push the ball along: <paramref name="wanted"/>, or turned sideways by the least that leaves
    /// room for a car behind the ball (<paramref name="spot"/>) without sending the ball at the own goal at end
    /// <paramref name="ownEnd"/>. Of two turns alike it takes the one whose spot is nearer <paramref name="car"/>.
    /// <paramref name="room"/> is false when no turn has room (the ball deep in a corner pocket).
    /// </summary>
    public static Vector3 PushLine(Vector3 ball, Vector3 wanted, int ownEnd, Vector3 car, out Vector3 spot, out bool room)
    {
        int mouth = PitchArea.GoalMouthOf(ball);
        for (int i = 0; i < TurnCos.Length; i += 2)
        {
            // This step's turn either way (one way only for no turn at all).
            Vector3 best = Vector3.Zero, bestSpot = Vector3.Zero;
            float bestDist = float.MaxValue;
            for (int j = i == 0 ? 0 : i - 1; j <= i; j++)
            {
                float c = TurnCos[j], sn = TurnSin[j];
                var d = new Vector3(wanted.X * c - wanted.Z * sn, 0f, wanted.X * sn + wanted.Z * c);
                if (Dangerous(ball, d, ownEnd, mouth)) continue;
                Vector3 sp = ball - d * BehindDistance;
                sp.Y = car.Y;
                // Squeezed off a wall a little, the car still meets the ball with the inside of its nose.
                Vector3 fit = PitchArea.Clamp(sp, PitchArea.WallMargin, mouth);
                Vector3 shift = Flat(fit - sp);
                float sideways = MathF.Abs(shift.X * d.Z - shift.Z * d.X), lengthways = MathF.Abs(Vector3.Dot(shift, d));
                if (sideways > MaxSideShift || lengthways > 0.3f) continue;
                sp = fit;
                float dc = Flat(sp - car).LengthSquared();
                if (dc < bestDist) (bestDist, best, bestSpot) = (dc, d, sp);
            }
            if (bestDist < float.MaxValue)
            {
                spot = bestSpot;
                room = true;
                return best;
            }
        }
        spot = ball;
        room = false;
        return wanted;
    }

    /// <summary>Whether pushing the ball along <paramref name="d"/> sends it into (or deeper into) the goal at end <paramref name="ownEnd"/>.</summary>
    public static bool Dangerous(Vector3 ball, Vector3 d, int ownEnd, int mouth)
    {
        float inward = d.Z * ownEnd;
        if (mouth == ownEnd) return inward > 0.05f;
        if (inward < DangerInward) return false;
        float line = ownEnd > 0 ? GameScene.OpponentGoalLine : GameScene.PlayerGoalLine;
        float t = (line - ball.Z) / d.Z;
        if (t < 0f || t > DangerRange) return false;
        float x = ball.X + d.X * t;
        return MathF.Abs(x - GameScene.PitchCenterX) < GameScene.GoalHalfWidth + DangerWidth;
    }

    /// <summary>What the driver sees this step: the target and ball as they were its reaction time ago.</summary>
    private void See(Vector3 target, Vector3 ball, float reaction, float dt, out Vector3 seenTarget, out Vector3 seenBall)
    {
        int lag = dt > 0f ? Math.Clamp((int)MathF.Round(reaction / dt), 0, ReactionSteps) : 0;
        _seenHead = (_seenHead + 1) % _seenTarget.Length;
        _seenTarget[_seenHead] = target;
        _seenBall[_seenHead] = ball;
        if (_seenCount < _seenTarget.Length) _seenCount++;
        lag = Math.Min(lag, _seenCount - 1);
        int i = (_seenHead - lag + _seenTarget.Length) % _seenTarget.Length;
        seenTarget = _seenTarget[i];
        seenBall = _seenBall[i];
        if (_haveLastSeen && dt > 0f)
        {
            Vector3 v = (seenBall - _lastSeenBall) / dt;
            // A jump (the kickoff reset) is no motion to lead.
            if (v.LengthSquared() > 40f * 40f) v = Vector3.Zero;
            _ballVelocity = Vector3.Lerp(_ballVelocity, Flat(v), 0.2f);
        }
        _lastSeenBall = seenBall;
        _haveLastSeen = true;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return 180f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * (180f / MathF.PI);
    }
}

/// <summary>What a computer car is doing with the ball.</summary>
public enum FootballMove
{
    None,
    /// <summary>Behind the ball on its line: driving through it.</summary>
    Push,
    /// <summary>Getting onto the line behind the ball.</summary>
    LineUp,
    /// <summary>On the ball's wrong side: going round it.</summary>
    Round,
    /// <summary>Beaten: racing back goal-side past the ball.</summary>
    RaceBack,
    /// <summary>No room behind the ball: straight at it.</summary>
    Straight,
    /// <summary>The rival strikes first: goal-side on the ball's way to goal.</summary>
    Shadow,
    /// <summary>The team-mate goes for the ball: guarding the way to goal.</summary>
    Guard,
    /// <summary>A scramble at a held ball it was not winning: giving room goal-side before coming again.</summary>
    StandOff,
}
