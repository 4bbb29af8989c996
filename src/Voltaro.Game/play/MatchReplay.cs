using Voltaro.Engine.Input;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Game.Play;

/// <summary>
/// The full-time replay of the match's goals: each goal's last seconds from the broadcast camera, at real
/// speed with the last second slowed, under a "REPLAY" badge and a score bar that shows the score that goal made. Any press (or running
/// out of goals) ends it and brings back the end popup exactly as it was, with every body where it stood.
/// </summary>
public class MatchReplay : Behaviour, IFrameStep
{
    // The last this many seconds of each clip play at this share of real speed.
    public const float SlowSeconds = 1f;
    public const float SlowRate = 0.35f;
    // The goal's last pose holds this long before the next clip.
    public const float HoldSeconds = 0.8f;

    public MatchRecorder? Recorder { get; set; }
    public CameraFollow? Follow { get; set; }
    public GameObject? Overlay { get; set; }
    public GameObject? EndPopup { get; set; }
    // The replay's own score bar; each goal's clip shows the score as it stood once that goal was in.
    public Label? FrozenScore { get; set; }
    /// <summary>The bar's text for a score (player's side first).</summary>
    public Func<int, int, string>? ScoreText { get; set; }

    private static readonly string[] AnyPress =
    [
        InputNames.Pause, InputNames.Throttle, InputNames.Brake, InputNames.Handbrake, InputNames.Boost,
        InputNames.BallCamera, InputNames.ResetRotation, InputNames.ResetPosition,
    ];

    private Pose[] _saved = [];
    private bool _playing;
    private int _clip;
    private float _t;
    private float _hold;
    private bool _cut;
    private long _startFrame;

    public bool Playing => _playing;
    public int ClipIndex => _clip;
    /// <summary>Seconds into the current goal's clip.</summary>
    public float ClipTime => _t;

    protected override void OnCreate()
    {
        if (Recorder != null) _saved = new Pose[Recorder.BodyCount];
    }

    /// <summary>The end popup's replay button, and the same button again.</summary>
    public void Toggle()
    {
        if (_playing) Stop();
        else Play();
    }

    public void Play()
    {
        if (_playing || Recorder == null || Recorder.ClipCount == 0) return;
        var bodies = Recorder.Bodies;
        for (int i = 0; i < bodies.Length; i++) _saved[i] = new Pose(bodies[i].Transform.Position, bodies[i].Transform.Rotation);
        Follow?.BeginBroadcast();
        EndPopup?.SetActive(false);
        Overlay?.SetActive(true);
        _playing = true;
        _clip = 0;
        _t = 0f;
        _hold = 0f;
        _cut = true;
        _startFrame = Time.FrameCount;
        ShowScore();
        Apply();
    }

    public void Stop()
    {
        if (!_playing || Recorder == null) return;
        _playing = false;
        var bodies = Recorder.Bodies;
        for (int i = 0; i < bodies.Length; i++)
        {
            bodies[i].Transform.Position = _saved[i].Position;
            bodies[i].Transform.Rotation = _saved[i].Rotation;
        }
        Follow?.EndBroadcast();
        Overlay?.SetActive(false);
        EndPopup?.SetActive(true);
    }

    public void OnFrame()
    {
        if (!_playing || Recorder == null) return;
        // The press that started it is not the one that ends it.
        if (Time.FrameCount > _startFrame && Pressed())
        {
            Stop();
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        var clip = Recorder.GetClip(_clip);
        if (_t >= clip.Duration)
        {
            _hold += dt;
            if (_hold < HoldSeconds) return;
            if (++_clip >= Recorder.ClipCount)
            {
                Stop();
                return;
            }
            _t = 0f;
            _hold = 0f;
            _cut = true;
            ShowScore();
        }
        else
        {
            float rate = _t >= clip.Duration - SlowSeconds ? SlowRate : 1f;
            _t = MathF.Min(clip.Duration, _t + dt * rate);
        }
        Apply();
    }

    private void ShowScore()
    {
        if (FrozenScore == null || ScoreText == null || Recorder == null) return;
        var clip = Recorder.GetClip(_clip);
        FrozenScore.Text = ScoreText(clip.PlayerGoals, clip.OpponentGoals);
    }

    private void Apply()
    {
        var clip = Recorder!.GetClip(_clip);
        var bodies = Recorder.Bodies;
        for (int i = 0; i < bodies.Length; i++)
        {
            if (!MatchRecorder.ClipBodyActive(clip, i)) continue;
            var pose = Recorder.Sample(clip, _t, i);
            bodies[i].Transform.Position = pose.Position;
            bodies[i].Transform.Rotation = pose.Rotation;
        }
        // Body 0 is the ball; where its clip ends is the goal it went into.
        if (bodies.Length > 0)
            Follow?.Broadcast(bodies[0].Transform.Position, Recorder.ClipPose(clip, clip.Steps - 1, 0).Position, Time.UnscaledDeltaTime, _cut);
        _cut = false;
    }

    private bool Pressed()
    {
        var input = Runtime.Input;
        for (int i = 0; i < AnyPress.Length; i++)
            if (input.GetButtonDown(AnyPress[i])) return true;
        return false;
    }
}

/// <summary>The end popup's "REPLAY" button, and the same button again to stop.</summary>
public class ReplayClick : Behaviour
{
    public MatchReplay? Replay { get; set; }

    public void OnClick() => Replay?.Toggle();
}

/// <summary>Lays out the end popup's buttons: "REPLAY" beside "NEXT" when the match had a goal, else "NEXT" alone.</summary>
public class EndPopupButtons : Behaviour
{
    public MatchRecorder? Recorder { get; set; }
    public GameObject? ReplayButton { get; set; }
    public GameObject? Next { get; set; }
    public float NextBeside { get; set; }

    protected override void OnActivated()
    {
        bool any = Recorder != null && Recorder.ClipCount > 0;
        ReplayButton?.SetActive(any);
        if (Next != null) Next.Transform.LocalPosition = Next.Transform.LocalPosition with { X = any ? NextBeside : 0f };
    }
}

/// <summary>A press anywhere on the replay ends it.</summary>
public class ReplayStopClick : Behaviour
{
    public MatchReplay? Replay { get; set; }

    public void OnClick() => Replay?.Stop();
}

/// <summary>The replay's score bar wears the fixture's flags, as the live one did.</summary>
public class ReplayFlags : Behaviour
{
    public Sprite? Flag1 { get; set; }
    public Sprite? Flag2 { get; set; }

    protected override void OnActivated()
    {
        var match = Voltaro.Game.Tournament.MainManager.Existing?.m_MyMatch;
        Flag1?.GameObject.SetActive(match != null);
        Flag2?.GameObject.SetActive(match != null);
        if (match == null) return;
        if (Flag1 != null) Flag1.SpriteName = match.team1.flag;
        if (Flag2 != null) Flag2.SpriteName = match.team2.flag;
    }
}
