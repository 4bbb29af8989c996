/*
 * Steers a car in tests by moving a target object and handing that target to a ComputerDriver.
 * Install comes first: it switches off the on-screen controls, creates the target, adds both
 * behaviours and looks up the ball. OnFrame then places the target from the positions of ball,
 * goal and car.
 */
using System.Numerics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Vehicles;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Tests.Play;

/// <summary>
/// Drives the player's car simply at the opponent's goal: behind the ball first (round it when in front),
/// then through it. <paramref name="simple"/> keeps the computer cars' own rule instead (just behind the ball).
/// </summary>
public sealed class Autopilot : Behaviour, IFrameStep
{
    private GameObject? _ball;
    private GameObject? _target;

    private bool _simple;

    public static void Install(GameObject car, float speed, bool simple = true)
    {
        car.GetComponent<MobileInputGet>()!.Enabled = false;
        var target = car.Runtime.CreateObject("Autopilot Target");
        var pilot = car.Add(new Autopilot { _target = target, _simple = simple });
        car.Add(new ComputerDriver { Target = target.Transform, SpeedFactor = speed });
        pilot._ball = car.Runtime.Find(ArenaObjects.CurrentBall);
    }

    public void OnFrame()
    {
        if (_ball == null || _target == null) return;
        var goal = new Vector3(GameScene.PitchCenterX, GameScene.BallRadius, GameScene.OpponentGoalLine + GameScene.GoalDepth / 2f);
        Vector3 ball = _ball.Transform.Position;
        if (_simple)
        {
            _target.Transform.Position = AITarget.Place(ball, goal);
            return;
        }
        Vector3 toGoal = Flat(goal - ball);
        Vector3 toBall = Flat(ball - Transform.Position);
        // Cosine between the way to the ball and the ball's way to the goal: 1 with the car
        // straight behind, -1 with it on the goal side.
        float aligned = Vector3.Dot(toBall, toGoal);
        Vector3 side = new(toGoal.Z, 0f, -toGoal.X);
        if (Vector3.Dot(side, Transform.Position - ball) < 0f) side = -side;
        // With the ball at the origin, the goal towards +Z and the car at (3, 0, 4), aligned is
        // -0.8 and the target becomes (5, 0, -4), rounding the ball on the car's own side.
        _target.Transform.Position = aligned > 0.6f ? ball + toGoal * 2f
            : aligned > -0.2f ? ball - toGoal * 4f
            : ball - toGoal * 4f + side * 5f;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float len = v.Length();
        // Points that coincide on the ground give no direction, so +Z is returned instead of
        // dividing by zero.
        return len > 1e-4f ? v / len : Vector3.UnitZ;
    }
}
