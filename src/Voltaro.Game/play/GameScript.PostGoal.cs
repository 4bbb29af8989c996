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

    // Two, because the ball can enter the goal again while a celebration runs (that second run ends at once).
    private PostGoal? _postGoal, _postGoalSpare;

    /// <summary>The celebration and kickoff after a goal by "Player" or "Opponent" (the steps are in <see cref="PostGoal"/>).</summary>
    public IEnumerator managePostGoal(string _goalBy)
    {
        // A goal during another's celebration runs its own steps alongside (they end at once).
        var routine = _postGoal ??= new PostGoal(this);
        if (routine.Busy) routine = _postGoalSpare ??= new PostGoal(this);
        if (routine.Busy) routine = new PostGoal(this);
        return routine.Start(_goalBy);
    }

    private sealed class PostGoal : ReusableRoutine
    {
        private readonly GameScript _g;
        private string _goalBy = "";
        // Only a goal scored in the golden goal ends the match; one scored just before full time whose
        // celebration runs into the golden goal still gets its kickoff reset.
        private bool _goldenGoalGoal;

        public PostGoal(GameScript game) => _g = game;

        public IEnumerator Start(string goalBy)
        {
            _goalBy = goalBy;
            return Begin();
        }

        protected override bool Run(int step, out object? wait)
        {
            wait = null;
            var g = _g;
            switch (step)
            {
                case 0:
                {
                    bool popupShown = g.m_EndPopup != null && g.m_EndPopup.ActiveSelf;
                    g.Runtime.Log.Write(PostGoalLine(goalHappened, popupShown));
                    if (goalHappened || popupShown) return false;
                    goalHappened = true;
                    _goldenGoalGoal = g.bGoldenGoal;

                    var match = (g.m_MainManager ??= MainManager.Instance).m_MyMatch;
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
                    g.ShowScore();
                    g.m_Goal?.SetActive(true);
                    if (g.goalSfx.Count > 0) g.playSfx(g.goalSfx[g.Runtime.Random.Range(0, g.goalSfx.Count)]);
                    if (g.goalHappenedSfx.Count > 0)
                        (g._source ??= g.GameObject.GetComponent<AudioSource>())?.PlayOneShot(g.goalHappenedSfx[g.Runtime.Random.Range(0, g.goalHappenedSfx.Count)], 1f);
                    wait = Wait.Seconds(CelebrationTime);
                    return true;
                }
                case 1:
                    if (g.bGoldenGoal && _goldenGoalGoal)
                    {
                        gameIsFinished = true;
                        g.manageGameFinishState();
                        return false;
                    }
                    wait = Wait.Seconds(BannerRestTime);
                    return true;
                case 2:
                {
                    g.m_Goal?.SetActive(false);
                    g.Place(ArenaObjects.CurrentBall, BallSpot, null);
                    var myCar = g.Find(ArenaObjects.MyCar);
                    if (myCar != null)
                    {
                        myCar.Transform.LocalPosition = PlayerSpot;
                        myCar.Transform.LocalEulerAngles = Vector3.Zero;
                    }
                    g.Place(ArenaObjects.ChaseCar, ChaseSpot, ChaseHeading);
                    g.Place(ArenaObjects.ChaseCar2, Chase2Spot, ChaseHeading);
                    myCar?.GetComponent<VehicleDebug>()?.CallResetRotation();
                    wait = Wait.Seconds(KickoffWait);
                    return true;
                }
                case 3:
                    goalHappened = false;
                    g.playSfx(g.startWistle);
                    return false;
                default:
                    return false;
            }
        }
    }

    // The line's four forms as constants: a goal writes it without building a string.
    private static string PostGoalLine(bool happened, bool popup) => (happened, popup) switch
    {
        (false, false) => "managePostGoal: False False",
        (false, true) => "managePostGoal: False True",
        (true, false) => "managePostGoal: True False",
        _ => "managePostGoal: True True",
    };

    private void Place(string name, Vector3 position, Vector3? euler)
    {
        var go = Find(name);
        if (go == null) return;
        go.Transform.LocalPosition = position;
        if (euler.HasValue) go.Transform.LocalEulerAngles = euler.Value;
    }
}
