using Voltaro.Game.Play;

namespace Voltaro.Game.Tournament;

/// <summary>
/// The bounds of a tournament score, worked out from the scoring rules: what a shared leaderboard accepts.
/// </summary>
public static class ScoreRules
{
    // A goal blocks the next one for the whole celebration and kickoff reset, and the clock keeps running,
    // so a 90-second match holds at most one goal per reset window, the first one at the kickoff.
    public const float GoalWindow = GameScript.CelebrationTime + GameScript.BannerRestTime + GameScript.KickoffWait;
    public const int MaxGoalsPerMatch = (int)(GameScript.MatchLength / GoalWindow) + 1;

    // Three group matches and four knockout rounds; every one won by the most goals a match can hold.
    public const int MaxMatches = 3 + 4;

    /// <summary>Every match won, every goal the player's: the running goal difference term grows by one match's goals each time.</summary>
    public const long MaxTournamentScore =
        MaxMatches * (long)MainManager.WinPoints
        + MainManager.GoalDifferencePoints * (long)MaxGoalsPerMatch * (MaxMatches * (MaxMatches + 1) / 2)
        + MainManager.TitleBonus;

    public const long MinTournamentScore = 0;
}
