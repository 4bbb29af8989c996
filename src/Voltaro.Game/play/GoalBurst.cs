using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Play;

/// <summary>
/// A burst of confetti out of the net whenever a goal goes in, in the scorer's colour with white and gold.
/// It watches the match score, so it needs nothing from the goal logic. A fixed pool, re-used every time.
/// </summary>
public class GoalBurst : Behaviour, IFrameStep
{
    public const int Pieces = 72;
    public const float Life = 2.2f;
    // Launch: out of the goal towards the pitch and up, with this much spread (m/s).
    private const float OutSpeed = 9f;
    private const float UpSpeed = 12f;
    private const float Spread = 7f;
    private const float Gravity = 9.8f;
    // Air slows confetti quickly, so it flutters down instead of flying like stones.
    private const float Drag = 1.6f;
    private const float SpinRate = 9f;
    // The last share of its life over which a piece fades out.
    private const float FadeShare = 0.35f;
    private static readonly Vector3 PieceSize = new(0.45f, 0.05f, 0.34f);
    private static readonly Color White = new(1f, 1f, 1f);
    private static readonly Color Gold = Color.FromBytes(255, 204, 60);

    /// <summary>The colours of the two sides: [0] the player's, [1] the opponent's.</summary>
    public Color[] SideColours { get; set; } = [Color.FromBytes(55, 110, 181), Color.FromBytes(200, 70, 60)];

    private readonly GameObject?[] _pieces = new GameObject?[Pieces];
    private readonly MeshRenderer?[] _renderers = new MeshRenderer?[Pieces];
    private readonly Color[] _colours = new Color[Pieces];
    private readonly Vector3[] _pos = new Vector3[Pieces];
    private readonly Vector3[] _vel = new Vector3[Pieces];
    private readonly Vector3[] _spinAxis = new Vector3[Pieces];
    private float _age = Life;
    private int _player, _opponent;
    private uint _rng = 0x9E3779B9u;

    /// <summary>Seconds since the last burst began (at least <see cref="Life"/> when none is showing).</summary>
    public float Age => _age;
    public bool Showing => _age < Life;

    protected override void OnCreate()
    {
        for (int i = 0; i < Pieces; i++)
        {
            var piece = Runtime.CreateObject("Confetti", GameObject);
            var r = piece.Add(new MeshRenderer { Mesh = MeshKind.Box, Material = new Material { Color = White, Transparent = true } });
            r.Enabled = false;
            piece.Transform.LocalScale = PieceSize;
            _pieces[i] = piece;
            _renderers[i] = r;
        }
    }

    protected override void OnStart()
    {
        _player = GameScript.PlayerGoals;
        _opponent = GameScript.OpponentGoals;
    }

    public void OnFrame()
    {
        int player = GameScript.PlayerGoals, opponent = GameScript.OpponentGoals;
        // A goal is a count going up; a new match resetting the counts is none.
        if (player > _player) Burst(scorer: 0);
        else if (opponent > _opponent) Burst(scorer: 1);
        _player = player;
        _opponent = opponent;
        Step(Time.DeltaTime);
    }

    /// <summary>Throws the confetti out of the goal the <paramref name="scorer"/> side scored in.</summary>
    public void Burst(int scorer)
    {
        // The player (side 0) scores in the far goal, the opponent in the near one.
        bool far = scorer == 0;
        float dir = far ? 1f : -1f;
        float line = far ? GameScene.OpponentGoalLine : GameScene.PlayerGoalLine;
        var mouth = new Vector3(GameScene.PitchCenterX, GameScene.GoalHeight * 0.45f, line + dir * GameScene.GoalDepth * 0.4f);
        Color side = SideColours[Math.Clamp(scorer, 0, SideColours.Length - 1)];
        for (int i = 0; i < Pieces; i++)
        {
            _colours[i] = (i % 3) switch { 0 => side, 1 => White, _ => Gold };
            _pos[i] = mouth + new Vector3(Next() * GameScene.GoalHalfWidth * 0.8f, Next() * 1.5f, Next() * 0.8f);
            _vel[i] = new Vector3(Next() * Spread, UpSpeed + Next() * Spread * 0.5f, -dir * (OutSpeed + Next() * Spread * 0.5f));
            _spinAxis[i] = Vector3.Normalize(new Vector3(Next(), Next(), Next()) + new Vector3(0.01f, 0.02f, 0.03f));
        }
        _age = 0f;
    }

    private void Step(float dt)
    {
        if (_age >= Life || dt <= 0f) return;
        _age = MathF.Min(Life, _age + dt);
        bool over = _age >= Life;
        float fade = Math.Clamp((Life - _age) / (Life * FadeShare), 0f, 1f);
        float slow = MathF.Exp(-Drag * dt);
        for (int i = 0; i < Pieces; i++)
        {
            var r = _renderers[i]!;
            if (over)
            {
                r.Enabled = false;
                continue;
            }
            _vel[i] = _vel[i] * slow - new Vector3(0f, Gravity * dt, 0f);
            _pos[i] += _vel[i] * dt;
            // Confetti on the ground stays there rather than sinking through the pitch.
            if (_pos[i].Y < 0.05f)
            {
                _pos[i].Y = 0.05f;
                _vel[i] = Vector3.Zero;
            }
            var t = _pieces[i]!.Transform;
            t.LocalPosition = _pos[i];
            t.LocalRotation = Quaternion.CreateFromAxisAngle(_spinAxis[i], _age * SpinRate + i);
            r.Material.Color = _colours[i].WithAlpha(fade);
            r.Enabled = true;
        }
    }

    // Deterministic, so a seeded match looks the same every time: -1..1.
    private float Next()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }
}
