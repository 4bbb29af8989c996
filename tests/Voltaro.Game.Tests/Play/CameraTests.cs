/*
 * Puts the player's car with its back to walls, goal and corner, lets the follow camera settle,
 * and casts a ray from car to camera to prove that no static geometry hides the car and that the
 * camera keeps its distance.
 */
using System.Numerics;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Tests.Play;

public class CameraTests
{
    public static TheoryData<string, Vector3, float> BackToAWall => new()
    {
        // where the car stands with its back to something fixed, and its heading
        { "end wall beside the player's goal", new(GameScene.PitchCenterX + 11f, 1f, GameScene.PlayerGoalLine + 2.5f), 0f },
        { "in the player's goal mouth", new(GameScene.PitchCenterX + 4f, 1f, GameScene.PlayerGoalLine + 2f), 0f },
        { "side wall", new(GameScene.PitchCenterX - GameScene.HalfWidth + 4f, 1f, -16f), 90f },
        { "corner wedge", new(GameScene.PitchCenterX + GameScene.HalfWidth - 4f, 1f, GameScene.OpponentGoalLine - 4f), 225f },
    };

    [Theory]
    [MemberData(nameof(BackToAWall))]
    public void Nothing_fixed_stands_between_the_camera_and_the_car(string place, Vector3 spot, float heading)
    {
        using var m = new MatchHost();
        var car = m.Obj(ArenaObjects.MyCar);
        car.Transform.Position = spot;
        car.Transform.EulerAngles = new Vector3(0f, heading, 0f);
        // Two seconds at 60 frames a second, so the camera is judged where it comes to rest and
        // not on its way there.
        m.Host.RunFrames(120);

        Vector3 cam = m.Obj(ArenaObjects.MainCamera).Transform.Position;
        // The ray starts 1.5 above the car's position, so the ground under the car does not count
        // as an obstacle.
        Vector3 from = car.Transform.Position + Vector3.UnitY * 1.5f;
        Vector3 ray = cam - from;
        // The ray's own length is the limit, so a wall behind the camera is not reported.
        bool blocked = m.Runtime.Physics.RaycastStatic(from, ray, ray.Length(), out var hit);
        Assert.False(blocked, blocked ? $"{place}: {hit.GameObject.Name} between the car and the camera at {cam}" : "");
        // Pulled in, not swallowed: it rises over the car rather than crowding it, which then fills the view.
        Assert.True(ray.Length() > 5f, $"{place}: camera {ray.Length():0.0} m from the car");
    }
}
