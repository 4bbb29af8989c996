using Voltaro.Engine.Input;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Game.Play;

/// <summary>
/// The full-time replay of the match's goals: each goal's last seconds from the broadcast camera, at real
/// speed with the last second slowed, under a "REPLAY" badge and the frozen score bar. Any press (or running
/// out of goals) ends it and brings back the end popup exactly as it was, with every body where it stood.
/// </summary>
public class MatchReplay : Behaviour, IFrameStep
{
    // The last this many seconds of each clip play at this share of real speed.
    public const float SlowSeconds = 1f;
    public const float SlowRate = 0.35f;
    // The goal's last pose holds this long before the next clip.
    public const float HoldSeconds = 0.8f;

    public MatchRecorder? recorder;
    public CameraFollow? follow;
    public GameObject? overlay;
    public GameObject? endPopup;
    // The live score label, copied into the replay's own frozen bar.
    public Label? liveScore;
    public Label? frozenScore;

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
        if (recorder != null) _saved = new Pose[recorder.BodyCount];
    }

    /// <summary>The end popup's replay button, and the same button again.</summary>
    public void Toggle()
    {
        if (_playing) Stop();
        else Play();
    }

    public void Play()
    {
        if (_playing || recorder == null || recorder.ClipCount == 0) return;
        var bodies = recorder.bodies;
        for (int i = 0; i < bodies.Length; i++) _saved[i] = new Pose(bodies[i].Transform.Position, bodies[i].Transform.Rotation);
        if (frozenScore != null && liveScore != null) frozenScore.Text = liveScore.Text;
        follow?.BeginBroadcast();
        endPopup?.SetActive(false);
        overlay?.SetActive(true);
        _playing = true;
        _clip = 0;
        _t = 0f;
        _hold = 0f;
        _cut = true;
        _startFrame = Time.FrameCount;
        Apply();
    }

    public void Stop()
    {
        if (!_playing || recorder == null) return;
        _playing = false;
        var bodies = recorder.bodies;
        for (int i = 0; i < bodies.Length; i++)
        {
            bodies[i].Transform.Position = _saved[i].Position;
            bodies[i].Transform.Rotation = _saved[i].Rotation;
        }
        follow?.EndBroadcast();
        overlay?.SetActive(false);
        endPopup?.SetActive(true);
    }

    public void OnFrame()
    {
        if (!_playing || recorder == null) return;
        // The press that started it is not the one that ends it.
        if (Time.FrameCount > _startFrame && Pressed())
        {
            Stop();
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        var clip = recorder.GetClip(_clip);
        if (_t >= clip.Duration)
        {
            _hold += dt;
            if (_hold < HoldSeconds) return;
            if (++_clip >= recorder.ClipCount)
            {
                Stop();
                return;
            }
            _t = 0f;
            _hold = 0f;
            _cut = true;
        }
        else
        {
            float rate = _t >= clip.Duration - SlowSeconds ? SlowRate : 1f;
            _t = MathF.Min(clip.Duration, _t + dt * rate);
        }
        Apply();
    }

    private void Apply()
    {
        var clip = recorder!.GetClip(_clip);
        var bodies = recorder.bodies;
        for (int i = 0; i < bodies.Length; i++)
        {
            if (!recorder.ClipBodyActive(clip, i)) continue;
            var pose = recorder.Sample(clip, _t, i);
            bodies[i].Transform.Position = pose.Position;
            bodies[i].Transform.Rotation = pose.Rotation;
        }
        // Body 0 is the ball; where its clip ends is the goal it went into.
        if (bodies.Length > 0)
            follow?.Broadcast(bodies[0].Transform.Position, recorder.ClipPose(clip, clip.Steps - 1, 0).Position, Time.UnscaledDeltaTime, _cut);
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
    public MatchReplay? replay;

    public void OnClick() => replay?.Toggle();
}

/// <summary>Lays out the end popup's buttons: "REPLAY" beside "NEXT" when the match had a goal, else "NEXT" alone.</summary>
public class EndPopupButtons : Behaviour
{
    public MatchRecorder? recorder;
    public GameObject? replayButton;
    public GameObject? next;
    public float nextBeside;

    protected override void OnActivated()
    {
        bool any = recorder != null && recorder.ClipCount > 0;
        replayButton?.SetActive(any);
        if (next != null) next.Transform.LocalPosition = next.Transform.LocalPosition with { X = any ? nextBeside : 0f };
    }
}

/// <summary>A press anywhere on the replay ends it.</summary>
public class ReplayStopClick : Behaviour
{
    public MatchReplay? replay;

    public void OnClick() => replay?.Stop();
}

/// <summary>The replay's score bar wears the fixture's flags, as the live one did.</summary>
public class ReplayFlags : Behaviour
{
    public Sprite? flag1;
    public Sprite? flag2;

    protected override void OnActivated()
    {
        var match = Voltaro.Game.Tournament.MainManager.Existing?.m_MyMatch;
        flag1?.GameObject.SetActive(match != null);
        flag2?.GameObject.SetActive(match != null);
        if (match == null) return;
        if (flag1 != null) flag1.SpriteName = match.team1.flag;
        if (flag2 != null) flag2.SpriteName = match.team2.flag;
    }
}
