using System.Numerics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Vehicles;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Tests.MatchTests;

/// <summary>
/// Drives the player's car as a computer car would, at the opponent's goal: its own target stays just
/// behind the ball on the side away from that goal.
/// </summary>
public sealed class Autopilot : Behaviour, IFrameStep
{
    private GameObject? _ball;
    private GameObject? _target;

    public static void Install(GameObject car, float speed)
    {
        car.GetComponent<MobileInputGet>()!.Enabled = false;
        var target = car.Runtime.CreateObject("Autopilot Target");
        var pilot = car.Add(new Autopilot { _target = target });
        car.Add(new ComputerDriver { Target = target.Transform, SpeedFactor = speed });
        pilot._ball = car.Runtime.Find("current_ball");
    }

    public void OnFrame()
    {
        if (_ball == null || _target == null) return;
        var goal = new Vector3(GameScene.PitchCenterX, GameScene.BallRadius, GameScene.OpponentGoalLine + GameScene.GoalDepth / 2f);
        _target.Transform.Position = AITarget.Place(_ball.Transform.Position, goal);
    }
}
