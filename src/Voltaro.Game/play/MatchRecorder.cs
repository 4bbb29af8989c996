using System.Numerics;
using Voltaro.Engine.Scenes;

namespace Voltaro.Game.Play;

/// <summary>One recorded place of one body.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation);

/// <summary>
/// Keeps the poses of the ball and every car at the physics rate in a ring of the last seconds, and at each
/// goal copies the seconds before it into a clip for the full-time replay. It only reads transforms, and all
/// of its storage is made when the match starts, so it neither changes the match nor allocates during it.
/// </summary>
public class MatchRecorder : Behaviour, IPhysicsStep, ILateFrameStep
{
    public const int Rate = 50;
    public const float RingSeconds = 10f;
    public const float ClipSeconds = 5f;
    // Goals beyond this many keep the latest clips.
    public const int MaxClips = 16;
    // A body that moves further than this in one step was put back for kickoff: a clip never runs across it.
    public const float CutDistance = 4f;

    public const int RingSteps = (int)(RingSeconds * Rate);
    public const int ClipSteps = (int)(ClipSeconds * Rate);

    /// <summary>The ball first, then the cars; set by the scene.</summary>
    public GameObject[] Bodies { get; set; } = [];

    /// <summary>A goal's last seconds: <see cref="Steps"/> poses of every body, oldest first.</summary>
    public sealed class Clip
    {
        internal Pose[] Poses = [];
        public int Steps { get; internal set; }
        public bool ByPlayer { get; internal set; }
        /// <summary>The score once this goal was in: the player's side, then the opponents'.</summary>
        public int PlayerGoals { get; internal set; }
        public int OpponentGoals { get; internal set; }
        /// <summary>The physics step the first pose was taken at.</summary>
        public long FirstStep { get; internal set; }
        internal bool[] Active = [];
        public float Duration => Steps > 1 ? (Steps - 1) / (float)Rate : 0f;
    }

    private Pose[] _ring = [];
    private long[] _ringStep = [];
    private int _head;
    private int _count;
    // Ring entries since the last kickoff teleport.
    private int _sinceCut;
    private Clip[] _clips = [];
    private int _clipCount;
    private int _firstClip;
    private int _seenPlayer, _seenOpponent;

    public int BodyCount => Bodies.Length;
    public int ClipCount => _clipCount;
    /// <summary>Poses held in the ring (at most <see cref="RingSteps"/>).</summary>
    public int RingCount => _count;

    protected override void OnCreate()
    {
        int n = Bodies.Length;
        _ring = new Pose[RingSteps * n];
        _ringStep = new long[RingSteps];
        _clips = new Clip[MaxClips];
        for (int i = 0; i < MaxClips; i++) _clips[i] = new Clip { Poses = new Pose[ClipSteps * n], Active = new bool[n] };
    }

    /// <summary>The goals' clips in the order they were scored.</summary>
    public Clip GetClip(int index) => _clips[(_firstClip + index) % MaxClips];

    public Pose ClipPose(Clip clip, int step, int body) => clip.Poses[Math.Clamp(step, 0, clip.Steps - 1) * Bodies.Length + body];

    /// <summary>A body's pose <paramref name="seconds"/> into a clip, between the recorded steps.</summary>
    public Pose Sample(Clip clip, float seconds, int body)
    {
        float f = Math.Clamp(seconds * Rate, 0f, MathF.Max(0f, clip.Steps - 1));
        int i = (int)f;
        float t = f - i;
        var a = ClipPose(clip, i, body);
        if (t <= 0f || i + 1 >= clip.Steps) return a;
        var b = ClipPose(clip, i + 1, body);
        return new Pose(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
    }

    public static bool ClipBodyActive(Clip clip, int body) => clip.Active[body];

    /// <summary>The ring's pose <paramref name="back"/> steps before the newest (0 = newest).</summary>
    public Pose RingPose(int back, int body) => _ring[Slot(back) * Bodies.Length + body];

    public long RingStep(int back) => _ringStep[Slot(back)];

    private int Slot(int back) => ((_head - 1 - back) % RingSteps + RingSteps) % RingSteps;

    public void OnPhysicsStep()
    {
        Record();
        CatchGoal();
    }

    // A goal counted in the very last step before the whistle froze the match is caught here.
    public void OnLateFrame() => CatchGoal();

    private void Record()
    {
        int n = Bodies.Length;
        if (n == 0) return;
        int at = _head * n;
        bool cut = false;
        for (int i = 0; i < n; i++)
        {
            var t = Bodies[i].Transform;
            var pose = new Pose(t.Position, t.Rotation);
            if (_count > 0 && Vector3.DistanceSquared(RingPose(0, i).Position, pose.Position) > CutDistance * CutDistance) cut = true;
            _ring[at + i] = pose;
        }
        _ringStep[_head] = Time.PhysicsStepCount;
        _head = (_head + 1) % RingSteps;
        if (_count < RingSteps) _count++;
        _sinceCut = cut ? 1 : Math.Min(_sinceCut + 1, RingSteps);
    }

    private void CatchGoal()
    {
        int p = GameScript.PlayerGoals, o = GameScript.OpponentGoals;
        if (p == _seenPlayer && o == _seenOpponent) return;
        bool byPlayer = p > _seenPlayer;
        // A new match's controller resets the counts; nothing to keep then.
        bool scored = p >= _seenPlayer && o >= _seenOpponent;
        _seenPlayer = p;
        _seenOpponent = o;
        if (scored && _count > 0) Keep(byPlayer, p, o);
    }

    private void Keep(bool byPlayer, int playerGoals, int opponentGoals)
    {
        int slot;
        if (_clipCount < MaxClips) slot = (_firstClip + _clipCount++) % MaxClips;
        else
        {
            slot = _firstClip;
            _firstClip = (_firstClip + 1) % MaxClips;
        }
        var clip = _clips[slot];
        int n = Bodies.Length;
        int steps = Math.Min(Math.Min(ClipSteps, _count), _sinceCut);
        for (int s = 0; s < steps; s++)
        {
            int back = steps - 1 - s;
            Array.Copy(_ring, Slot(back) * n, clip.Poses, s * n, n);
        }
        clip.Steps = steps;
        clip.ByPlayer = byPlayer;
        clip.PlayerGoals = playerGoals;
        clip.OpponentGoals = opponentGoals;
        clip.FirstStep = RingStep(steps - 1);
        for (int i = 0; i < n; i++) clip.Active[i] = Bodies[i].ActiveInHierarchy;
    }
}
