using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Audio;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Vehicles;
using Voltaro.Game.Play;
using Voltaro.Game.Sound;

namespace Voltaro.Game.Scenes;

/// <summary>
/// The arena: a walled pitch with two goals, the ball, the player's car and the computer cars, the camera and
/// light, and the match HUD with its pause overlay, scheme chooser, goal banner and end popup. Every arena
/// object sits at the scene root, so the kickoff spots are world positions.
/// </summary>
public sealed partial class GameScene : ISceneBuilder
{
    public const string Name = "Game";
    public string SceneName => Name;

    // The computer car's speed factor in the group stage (the knockout stages set their own, from 0.4 up),
    // and the second car's in the final.
    public const float GroupStageSpeed = 0.34f;
    public const float SecondCarSpeed = 0.48f;

    // How far past the side walls the camera may back out (the stands start a little further).
    private const float CameraRoom = 1.5f;

    public void Build(Runtime rt)
    {
        // First, so it has a fixture in place before the controller's creation set-up reads the manager.
        var friendly = rt.CreateObject("Friendly").AddComponent<FriendlyFixture>();
        rt.CreateObject("Mobile Input").AddComponent<MobileInputHolder>();

        BuildWorld(rt);
        BuildArena(rt);
        rt.CreateObject(ArenaObjects.GoalBurst).Add(new GoalBurst { SideColours = [PlayerColour, OpponentColour] });
        var target = rt.CreateObject(ArenaObjects.Test);
        target.Transform.Position = GameScript.BallSpot;
        var sphere = rt.CreateObject("Sphere");
        sphere.Transform.Position = new Vector3(PitchCenterX, BallRadius, PlayerGoalLine - GoalDepth * 0.5f);

        var ball = BuildBall(rt);
        var myCar = BuildCar(rt, ArenaObjects.MyCar, "CarMiniBody", GameScript.PlayerSpot, 0f, PlayerColour);
        myCar.Add(new VehicleDebug { spawnPos = GameScript.PlayerSpot, spawnRot = Vector3.UnitZ });
        var bridge = myCar.AddComponent<MobileInputGet>();
        // The player's car keeps its keys: it is never righted for the player, only shown how.
        myCar.GetComponent<CarRecovery>()!.RightsItself = false;
        var chase = BuildCar(rt, ArenaObjects.ChaseCar, "CarMiniBody2", GameScript.ChaseSpot, 180f, OpponentColour);
        chase.Add(new ComputerDriver { Target = target.Transform, SpeedFactor = GroupStageSpeed });
        chase.Add(new FootballDriver { Ball = ball.Transform, Rival = myCar.Transform });
        var chase2 = BuildCar(rt, ArenaObjects.ChaseCar2, "CarMiniBody3", GameScript.Chase2Spot, 180f, OpponentColour);
        chase2.Add(new ComputerDriver { Target = target.Transform, SpeedFactor = SecondCarSpeed });
        chase2.Add(new FootballDriver { Ball = ball.Transform, Rival = myCar.Transform, Partner = chase.Transform });
        chase.GetComponent<FootballDriver>()!.Partner = chase2.Transform;

        var cam = rt.CreateObject(ArenaObjects.MainCamera);
        var view = cam.Add(new Camera { FieldOfView = 62f, Near = 0.3f, Far = 600f, Background = SkyColour });
        // Never into the stands; the camera itself stops short of any wall or post between it and the car.
        var follow = cam.Add(new CameraFollow
        {
            Target = myCar,
            Ball = ball,
            Opponents = [chase, chase2],
            PlayerGoal = new Vector3(PitchCenterX, GoalHeight / 2f, PlayerGoalLine),
            OpponentGoal = new Vector3(PitchCenterX, GoalHeight / 2f, OpponentGoalLine),
            BoundsMin = new Vector3(PitchCenterX - HalfWidth - CameraRoom, 1.5f, PlayerGoalLine - GoalDepth + 0.5f),
            BoundsMax = new Vector3(PitchCenterX + HalfWidth + CameraRoom, GlassHeight + 4f, OpponentGoalLine + GoalDepth - 0.5f),
        });

        // The ball first: the replay's camera follows it.
        var recorder = rt.CreateObject(ArenaObjects.MatchRecorder).Add(new MatchRecorder { Bodies = [ball, myCar, chase, chase2] });

        var controller = rt.CreateObject(ArenaObjects.GameScript);
        controller.Add(new AudioSource());
        var game = controller.Add(new GameScript
        {
            startWistle = rt.Resources.GetClip(SoundBank.Whistle),
            finishWistle = rt.Resources.GetClip(SoundBank.FinalWhistle),
            goalSfx = Clips(rt, SoundBank.GoalSounds),
            goalHappenedSfx = Clips(rt, SoundBank.CrowdReactions),
            crowdChants = Clips(rt, SoundBank.CrowdChants),
            mobileInputGet = bridge,
        });
        controller.AddComponent<MatchKeys>();

        BuildHud(rt, game, bridge, myCar.GetComponent<CarController>()!, friendly.SharedNames,
            new MatchView(view, follow, recorder, ball, myCar));
        // The reset hint comes back whenever the player's car has lain off its wheels too long.
        myCar.GetComponent<CarRecovery>()!.Hint = game.m_Respawn;
    }

    private static List<AudioClip> Clips(Runtime rt, IReadOnlyList<string> names)
    {
        var list = new List<AudioClip>(names.Count);
        for (int i = 0; i < names.Count; i++)
        {
            var clip = rt.Resources.GetClip(names[i]);
            if (clip != null) list.Add(clip);
        }
        return list;
    }

    private static void BuildWorld(Runtime rt)
    {
        var sun = rt.CreateObject("Directional Light");
        sun.Transform.EulerAngles = new Vector3(52f, -35f, 0f);
        sun.Add(new DirectionalLight { Color = new Color(1f, 0.97f, 0.9f), Intensity = 1.05f, Ambient = new Color(0.5f, 0.53f, 0.6f) });
    }
}
