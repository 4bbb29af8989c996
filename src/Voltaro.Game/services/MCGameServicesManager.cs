// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using System.Collections;
using System.Globalization;
using Voltaro.Engine;
using Voltaro.Platform;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Scenes;
using Voltaro.Game.Texts;
using Voltaro.Game.Ui;

namespace Voltaro.Game.Services;

/// <summary>Sign-in at start-up, the leaderboard, score and achievement reports, and the one-time store review request.</summary>
public sealed class MCGameServicesManager : Behaviour
{
    public const string ObjectName = "GameServices Manager";
    public const string LeaderboardId = "Leaderboard";
    /// <summary>
    /// Settings key of the review request: 0 or absent means not asked yet, 1 means asked.
    /// </summary>
    public const string ReviewKey = "REVIEW";

    private static MCGameServicesManager? instance;

    internal const string AlertButton = "OK";

    public static MCGameServicesManager Instance => Singleton.Resolve(ref instance, ObjectName);

    private GameServicesSdk Sdk => PlatformServices.Of(Runtime).GameServices;

    private void Write(string line) => Runtime.Log.Write(line);

    private static string Bool(bool b) => b ? "True" : "False";

    public void Init()
    {
        var runtime = Runtime;
        PlatformServices.Of(runtime).ToastPlace ??= () => ToastPlaceNow(runtime);
        bool available = IsAvailable(), signedIn = IsAuthenticated();
        Write("MCGameServicesManager isAvailable: " + Bool(available));
        Write("MCGameServicesManager isAuthenticated: " + Bool(signedIn));
        if (available && !signedIn)
        {
            Sdk.Authenticate((success, error) =>
            {
                if (success)
                {
                    Write("Sign-In Successfully");
                    Write("Local User Details : " + Sdk.LocalPlayer.ToString());
                }
                else
                {
                    Write("Sign-In Failed with error " + error);
                }
            });
        }
    }

    public bool IsAvailable() => Sdk.IsAvailable();

    public bool IsAuthenticated() => Sdk.IsAuthenticated();

    public void ShowLeaderboards() => ShowLeaderboard(LeaderboardId);

    public void ShowLeaderboard(string leaderboardGID)
    {
        if (IsAvailable() && IsAuthenticated())
        {
            Sdk.ShowLeaderboard(leaderboardGID, TimeScope.AllTime, error =>
            {
                Write("Leaderboard view dismissed.");
                Write(string.Format(CultureInfo.InvariantCulture, "Error= {0}.", error ?? "NULL"));
            });
            return;
        }
        var texts = GameTexts.For(Runtime.Language);
        Sdk.ShowAlert(texts.AlertTitle, texts.AlertMessage, AlertButton, pressed =>
        {
            Write("Alert dialog closed");
            Write("ButtonPressed=" + pressed);
        });
    }

    public void ReportScore(int score) => ReportScoreWithGlobalID(LeaderboardId, score);

    /// <summary>
    /// Without a signed-in player the score is dropped silently: no alert, no log line and no later
    /// retry from here.
    /// </summary>
    public void ReportScoreWithGlobalID(string leaderboardGID, int score)
    {
        if (!IsAvailable() || !IsAuthenticated()) return;
        // Widened to long for the SDK call; the callback logs this same local, so the log matches
        // what was sent.
        long reported = score;
        Sdk.ReportScore(reported, leaderboardGID, (success, error) =>
        {
            if (success)
            {
                Write(string.Format(CultureInfo.InvariantCulture, "Request to report score to leaderboard with GID= {0} finished successfully.", leaderboardGID));
                Write(string.Format(CultureInfo.InvariantCulture, "New score= {0}.", reported));
            }
            else
            {
                Write(string.Format(CultureInfo.InvariantCulture, "Request to report score to leaderboard with GID= {0} failed.", leaderboardGID));
                Write(string.Format(CultureInfo.InvariantCulture, "Error= {0}.", error ?? "NULL"));
            }
        });
    }

    public void ReportProgressWithGlobalID(string achievementGID, int step)
    {
        if (!IsAvailable() || !IsAuthenticated()) return;
        int steps = Sdk.GetAchievementSteps(achievementGID);
        // The cast comes before the division, which would otherwise be done in integers: step 3 of
        // 4 gives 0.75 and then 75, where 3 / 4 in integers would give 0.
        double percentage = (double)step / steps * 100.0;
        Sdk.ReportAchievementProgress(achievementGID, percentage, (success, error) =>
        {
            if (success)
            {
                Write(string.Format(CultureInfo.InvariantCulture, "Request to report progress of achievement with GID= {0} finished successfully.", achievementGID));
                Write(string.Format(CultureInfo.InvariantCulture, "Percentage completed= {0}.", percentage));
            }
            else
            {
                Write(string.Format(CultureInfo.InvariantCulture, "Request to report progress of achievement with GID= {0} failed.", achievementGID));
                Write(string.Format(CultureInfo.InvariantCulture, "Error= {0}.", error ?? "NULL"));
            }
        });
    }

    public void AskForReview()
    {
        if (Runtime.Settings.GetInt(ReviewKey, 0) != 0) return;
        var runtime = Runtime;
        // Asked as a match ends: a platform fault is logged here and never stops the end of the match.
        try { PlatformServices.Of(runtime).CalmMoment ??= () => IsCalmMoment(runtime); }
        catch (Exception ex)
        {
            runtime.Faults.Report(nameof(MCGameServicesManager) + "." + nameof(AskForReview), ex);
            return;
        }
        StartSequence(RequestStoreReview());
        Runtime.Settings.SetInt(ReviewKey, 1);
    }

    // The menu's own popups and the next-match panel: the rating prompt waits while any of them is up.
    private static readonly string[] MenuPopups = [MenuObjects.Endpopup, MenuObjects.Settings, MenuObjects.ControlsScreen, MenuObjects.Match, QuitPopup.ObjectName];

    /// <summary>
    /// When the store's rating prompt may come up: not in a match (whatever its state, end popup included),
    /// not while the game is frozen, and in the menu only once it is bound with none of its popups up.
    /// </summary>
    internal static bool IsCalmMoment(Runtime runtime)
    {
        // A full-screen ad also lands here, since AdPause sets the time scale to 0 while it holds
        // the game.
        if (runtime.Time.TimeScale <= 0f) return false;
        string scene = runtime.Scenes.ActiveSceneName;
        if (scene == GameScene.Name) return false;
        // Scenes other than the match and the menu are calm as soon as time runs; the popup names
        // below matter only in the menu.
        if (scene != MenuScene.Name) return true;
        // One name found is enough to refuse, so a new menu popup that should hold the prompt back
        // must be added to MenuPopups.
        foreach (string name in MenuPopups)
            if (runtime.Find(name) != null) return false;
        return true;
    }

    // Panels whose bottom edge is full (the group table's buttons, the next match's loading bar): the toast goes on top.
    private static readonly string[] BottomTaken = [MenuObjects.Groups, MenuObjects.Round16, MenuObjects.Quarter, MenuObjects.Semi, MenuObjects.Final, MenuObjects.Match];

    /// <summary>
    /// Where the sign-in toast may come up: never over the team grid, which fills the screen to both edges (it
    /// waits until the grid is gone); on top over the tournament panels; at the bottom everywhere else.
    /// </summary>
    internal static ToastPlace ToastPlaceNow(Runtime runtime)
    {
        if (runtime.Scenes.ActiveSceneName != MenuScene.Name) return ToastPlace.Bottom;
        if (runtime.Find(MenuObjects.Teams) != null) return ToastPlace.Wait;
        foreach (string name in BottomTaken)
            if (runtime.Find(name) != null) return ToastPlace.Top;
        return ToastPlace.Bottom;
    }

    /// <summary>
    /// Runs as a sequence in two waits, because the launch needs the result object that the prepare
    /// step delivers.
    /// </summary>
    public IEnumerator RequestStoreReview()
    {
        var client = PlatformServices.Of(Runtime).CreateReviewClient();
        var prepare = client.RequestReviewFlow();
        yield return prepare;
        // An error or a missing result ends the sequence quietly; nothing is logged or shown, and
        // play goes on.
        if (prepare.Error != ReviewErrorCode.NoError || prepare.Result == null) yield break;
        var launch = client.LaunchReviewFlow(prepare.Result);
        // Waits for the launch to end, but its outcome is not read, so nothing in the game depends
        // on whether a review was given.
        yield return launch;
    }
}
