// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using System.Collections;
using System.Numerics;
using Voltaro.Engine.Audio;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Timing;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Play;

// The celebration after a goal and the kickoff reset.
public partial class GameScript
{
    // The post-goal timeline, in scaled seconds from the goal: banner, reset, kickoff whistle.
    public const float CelebrationTime = 1f;
    public const float BannerRestTime = 2f;
    public const float KickoffWait = 1f;

    // Kickoff spots in the arena's frame (every arena object sits at the scene root).
    public static readonly Vector3 BallSpot = new(5.51f, 1.37f, -16.39f);
    public static readonly Vector3 PlayerSpot = new(-2.74f, 1.03f, -29.66f);
    public static readonly Vector3 ChaseSpot = new(13.1f, 1.03f, -1.56f);
    public static readonly Vector3 Chase2Spot = new(-2.74f, 1.03f, -1.56f);
    public static readonly Vector3 ChaseHeading = new(0f, 180f, 0f);

    public IEnumerator managePostGoal(string _goalBy)
    {
        bool popupShown = m_EndPopup != null && m_EndPopup.ActiveSelf;
        Runtime.Log.Write("managePostGoal: " + (goalHappened ? "True" : "False") + " " + (popupShown ? "True" : "False"));
        if (goalHappened || popupShown) yield break;
        goalHappened = true;
        // Only a goal scored in the golden goal ends the match; one scored just before full time whose
        // celebration runs into the golden goal still gets its kickoff reset.
        bool goldenGoalGoal = bGoldenGoal;

        var match = (m_MainManager ??= MainManager.Instance).m_MyMatch;
        if (_goalBy == "Player")
        {
            playerGoals++;
            if (match != null) match.team1_goal++;
        }
        else if (_goalBy == "Opponent")
        {
            opponentGoals++;
            if (match != null) match.team2_goal++;
        }
        ShowScore();
        m_Goal?.SetActive(true);
        if (goalSfx.Count > 0) playSfx(goalSfx[Runtime.Random.Range(0, goalSfx.Count)]);
        if (goalHappenedSfx.Count > 0)
            (_source ??= GameObject.GetComponent<AudioSource>())?.PlayOneShot(goalHappenedSfx[Runtime.Random.Range(0, goalHappenedSfx.Count)], 1f);
        yield return Wait.Seconds(CelebrationTime);

        if (bGoldenGoal && goldenGoalGoal)
        {
            gameIsFinished = true;
            manageGameFinishState();
            yield break;
        }
        yield return Wait.Seconds(BannerRestTime);

        m_Goal?.SetActive(false);
        Place(ArenaObjects.CurrentBall, BallSpot, null);
        var myCar = Find(ArenaObjects.MyCar);
        if (myCar != null)
        {
            myCar.Transform.LocalPosition = PlayerSpot;
            myCar.Transform.LocalEulerAngles = Vector3.Zero;
        }
        Place(ArenaObjects.ChaseCar, ChaseSpot, ChaseHeading);
        Place(ArenaObjects.ChaseCar2, Chase2Spot, ChaseHeading);
        myCar?.GetComponent<VehicleDebug>()?.CallResetRotation();
        yield return Wait.Seconds(KickoffWait);

        goalHappened = false;
        playSfx(startWistle);
    }

    private void Place(string name, Vector3 position, Vector3? euler)
    {
        var go = Find(name);
        if (go == null) return;
        go.Transform.LocalPosition = position;
        if (euler.HasValue) go.Transform.LocalEulerAngles = euler.Value;
    }
}
