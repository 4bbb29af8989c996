using System.Globalization;
using System.Numerics;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Play;

/// <summary>
/// In a golden goal, a ball that has hardly moved for a long while lies where no car gets it going (jammed in
/// a goal mouth against a car, on a goal's roof): it is dropped back on the centre spot with a flash, so the
/// golden goal, which has no clock to end it, stays a contest. In regulation time the clock ends the match
/// and the ball is left where it lies.
/// </summary>
public class BallRestart : Behaviour, IFrameStep
{
    // Staying within this radius (m) for this long (s of match time) counts as stuck.
    public const float StillRadius = 1.5f;
    public const float StillTime = 12f;

    public Vector3 Spot { get; set; }
    private RigidBody? _body;
    private GameScript? _game;
    private RespawnFlash? _flash;
    private Vector3 _anchor;
    private float _still;

    public int Restarts { get; private set; }

    protected override void OnStart()
    {
        _body = GameObject.GetComponent<RigidBody>();
        _game = Find(ArenaObjects.GameScript)?.GetComponent<GameScript>();
        _flash = RespawnFlash.Create(Runtime, "Ball Flash", Voltaro.Engine.Color.White);
        _anchor = Transform.Position;
    }

    public void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        Vector3 p = Transform.Position;
        // The celebration and kickoff reset hold the ball on purpose.
        if (_game == null || !_game.bGoldenGoal || GameScript.goalHappened || GameScript.gameIsFinished
            || Vector3.Distance(p, _anchor) > StillRadius)
        {
            _anchor = p;
            _still = 0f;
            return;
        }
        _still += dt;
        if (_still < StillTime) return;
        Restarts++;
        Runtime.Log.Write(string.Create(CultureInfo.InvariantCulture, $"Ball restarted: still at ({p.X:0.0}, {p.Z:0.0}) for {StillTime:0} s"));
        _flash?.Play(p);
        Transform.Position = Spot;
        if (_body != null)
        {
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
        }
        _anchor = Spot;
        _still = 0f;
    }
}
