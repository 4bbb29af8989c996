// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using System.Globalization;
using Types;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Tournament;

// Start-up, the tournament state machine, the end of the tournament and the best score.
public partial class MainManager
{
    public const string HighScoreKey = "HIGHSCORE";
    public const string GameSceneName = "Game";
    public const string MenuSceneName = "Menu";

    // Points of the title; the per-match points are in SetMatchScore.
    public const int TitleBonus = 1000;

    // Delays of the deferred steps, in scaled seconds.
    public const float LoadGameDelay = 1f;
    public const float ShowGameOverDelay = 1f;
    public const float HideLaterDelay = 0.1f;

    /// <summary>
    /// Invariant digits keep built names such as "Team12" and log lines the same on every device
    /// language. An int argument widens to long.
    /// </summary>
    private static string Num(long v) => v.ToString(CultureInfo.InvariantCulture);

    private void Log(string line) => Runtime.Log.Write(line);

    /// <summary>
    /// Init copies TeamFlags into the teams, so the flags must be gathered before it runs.
    /// </summary>
    protected override void OnStart()
    {
        Log("MainManager Start");
        InitGUI();

        TeamFlags = new List<string>(Constants.TEAM_COUNT);
        for (int i = 0; i < Constants.TEAM_COUNT; i++)
        {
            // Buttons count from 1 and team indexes from 0, so index 0 (Algeria) reads "Team1". A
            // missing button or sprite still adds "", which keeps the later flags at their own
            // index.
            var button = Find("Team" + Num(i + 1));
            TeamFlags.Add(button?.GetComponent<Voltaro.Engine.Ui.Sprite>()?.SpriteName ?? "");
        }

        Init();
        InitPlatformServices();
    }

    public void Init()
    {
        // The end of an abandoned tournament must not reach the next one: a late "HideLater" would hide its panels.
        CancelInvoke(nameof(HideLater));
        CancelInvoke(nameof(ShowGameOver));
        iMatchIndex = 0;
        iScore = 0;
        // The first press after the opening match has to record a result, so this starts true.
        bShowResults = true;
        bPlayMatch = false;
        bPlayoff = false;
        bEndGame = false;

        iHighScore = Runtime.Settings.GetInt(HighScoreKey, 0);
        Log("Highscore: " + Num(iHighScore));

        // DoLocalization sets strLang; until it has, the names come out in English. SetGroups
        // finds the player's team by comparing these names with strSelectedTeam, so both must be
        // in the same language.
        bool turkish = strLang == "Turkish";
        // New Team objects drop the wins and goals of the last tournament. SetGroups shuffles this
        // list in place, so idx, not the position, keeps the link to the Constants tables.
        Teams = new List<Team>(Constants.TEAM_COUNT);
        for (int i = 0; i < Constants.TEAM_COUNT; i++)
        {
            Teams.Add(new Team
            {
                idx = i,
                name = turkish ? Constants.Teams_tr[i] : Constants.Teams_en[i],
                flag = i < TeamFlags.Count ? TeamFlags[i] : null,
            });
        }

        m_GameState = GameState.Menu;
        SetView();
    }

    /// <summary>
    /// Takes one step per press. A pending match (bPlayMatch) goes before the state switch, so a
    /// round takes three presses: prepare it, show the match, record the result. bShowResults tells
    /// the first from the third.
    /// </summary>
    public void PlayNext()
    {
        Log("PlayNext: " + Num(iMatchIndex));

        var background = Find(MenuObjects.Background);
        var background2 = Find(MenuObjects.Background2);
        // Both must be found before either changes, so a missing one never leaves the other
        // switched off.
        if (background != null && background2 != null)
        {
            background2.SetActive(true);
            background.SetActive(false);
        }

        if (m_SoundSource != null && !m_SoundSource.IsDestroyed) m_SoundSource.PlayOneShot(m_ClickSound);

        // After a defeat the popup comes a second later through Invoke; presses in between only
        // click. Init clears the flag.
        if (bEndGame) return;

        if (bPlayMatch)
        {
            SetView();
            // Cleared here so that the press after the match falls through to the state switch and
            // records the result.
            bPlayMatch = false;
            ShowMatch();
            return;
        }

        switch (m_GameState)
        {
            case GameState.Menu:
                m_GameState = GameState.ChooseTeam;
                SetView();
                break;

            case GameState.ChooseTeam:
                m_GameState = GameState.Groups;
                SetView();
                // Picks m_MyTeam by strSelectedTeam, so the team must be chosen before this press.
                SetGroups();
                bPlayMatch = true;
                break;

            case GameState.Groups:
                Find(MenuObjects.BtnHome)?.SetActive(false);
                if (bShowResults)
                {
                    if (lblNext != null) lblNext.Text = strLastResult;
                    // The player's result goes in first: PlayOtherTeams skips m_MyMatch but sorts
                    // every group table, and the sort needs these points.
                    SetMatchScore(m_MyMatch!);
                    PlayOtherTeams();
                    bShowResults = false;
                    // iMatchIndex runs 0, 2, 4, the first of the two fixtures each group plays per
                    // round. At 4 all six are done; bShowResults is already false, so the next
                    // press builds the round of 16.
                    if (iMatchIndex == 4)
                    {
                        Log("END OF GROUP MATCHES");
                        m_GameState = GameState.Round16;
                    }
                    ShowGroups();
                }
                else
                {
                    if (lblNext != null) lblNext.Text = strNextMatches;
                    bShowResults = true;
                    bPlayMatch = true;
                    iMatchIndex += 2;
                    ShowGroups();
                }
                break;

            case GameState.Round16:
                if (!bShowResults)
                {
                    SetRound16();
                    // SetRound16 sets bPlayoff only if the selected team is among the sixteen that
                    // went through.
                    if (!bPlayoff)
                    {
                        Log("GameOver!");
                        GameOver(false);
                        return;
                    }
                    PrepareRound(ShowRound16);
                }
                else
                {
                    RecordRound(GameState.Quarter, ShowRound16);
                }
                break;

            case GameState.Quarter:
                // SetQuarter replaces Matches with the winners of the previous list, so it must
                // run once per round, and only after RecordRound has filled in all the scores.
                if (!bShowResults) { SetQuarter(); PrepareRound(ShowQuarter); }
                else RecordRound(GameState.Semi, ShowQuarter);
                break;

            case GameState.Semi:
                if (!bShowResults) { SetSemi(); PrepareRound(ShowSemi); }
                else RecordRound(GameState.Final, ShowSemi);
                break;

            case GameState.Final:
                // Matches shrinks 8, 4, 2, 1 from round to round. The final is the only fixture
                // left, so nothing else is simulated here.
                if (!bShowResults)
                {
                    SetFinal();
                    PrepareRound(ShowFinal);
                }
                else
                {
                    SetGroupLabel(strResult);
                    SetMatchScore(m_MyMatch!);
                    if (m_MyMatch!.team1_goal >= m_MyMatch.team2_goal)
                    {
                        GameOver(true);
                    }
                    else
                    {
                        ShowFinal();
                        bEndGame = true;
                        Invoke(nameof(ShowGameOver), ShowGameOverDelay);
                    }
                }
                break;
        }
    }

    // The row "not bShowResults" of a knockout state, after its Set operation.
    private void PrepareRound(Action show)
    {
        SetView();
        bShowResults = true;
        bPlayMatch = true;
        show();
    }

    // The row "bShowResults" of a knockout state below the final.
    private void RecordRound(GameState next, Action show)
    {
        SetGroupLabel(strResults);
        SetMatchScore(m_MyMatch!);
        // Gives the remaining fixtures their goals, which NextRound reads to choose who goes on.
        PlayOtherTeams2();
        if (m_MyMatch!.team1_goal < m_MyMatch.team2_goal)
        {
            show();
            bEndGame = true;
            Invoke(nameof(ShowGameOver), ShowGameOverDelay);
        }
        else
        {
            // With results off and the state moved on, the next press enters the new state at its
            // preparing branch.
            bShowResults = false;
            m_GameState = next;
            show();
        }
    }

    private void SetGroupLabel(string text)
    {
        var label = Find(MenuObjects.LabelGroup)?.GetComponent<Voltaro.Engine.Ui.Label>();
        if (label != null) label.Text = text;
    }

    public void GameOver(bool win)
    {
        Invoke(nameof(HideLater), HideLaterDelay);
        m_Endpopup?.SetActive(true);

        if (win)
        {
            // Added before the comparison with the best score, so the title counts towards it.
            iScore += TitleBonus;
            if (lblEndResult != null) lblEndResult.Text = strWin;
            m_EndEffectObject?.SetActive(true);
            // The menu hands over an end clip; a title is where it belongs.
            if (m_SoundSource != null && !m_SoundSource.IsDestroyed) m_SoundSource.PlayOneShot(m_EndSound);
        }
        else if (lblEndResult != null)
        {
            lblEndResult.Text = strLost;
        }

        // SetMatchScore adds ten times the running goal difference, which can be negative: three
        // 0-4 defeats as team1 add -40, -80 and -120.
        if (iScore < 0) iScore = 0;
        if (lblEndScore != null) lblEndScore.Text = Num(iScore);

        // iHighScore is the value Init read. Equalling it counts as a best score, while a score of
        // 0 is not stored or reported.
        if (iScore != 0 && iScore >= iHighScore)
        {
            m_BestscoreObject?.SetActive(false);
            // The store and the leaderboard take 32 bits: a larger score is clamped, never wrapped.
            int stored = ClampToInt(iScore);
            ReportBestScore(stored);
            // Another copy of the game on the same data dir may have stored a higher one meanwhile.
            Runtime.Settings.RaiseInt(HighScoreKey, stored);
        }
        else if (iHighScore != 0)
        {
            m_BestscoreObject?.SetActive(true);
            if (lblBestScore != null) lblBestScore.Text = strBestScore + Num(iHighScore);
        }
    }

    /// <summary>
    /// A plain unchecked cast would turn 3000000000 into -1294967296; this gives 2147483647.
    /// </summary>
    public static int ClampToInt(long value) =>
        value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;

    /// <summary>
    /// Invoke and CancelInvoke go by method name, so the delayed defeat needs this form without
    /// arguments.
    /// </summary>
    public void ShowGameOver() => GameOver(false);

    public void LoadGame() => Runtime.Scenes.LoadAsync(GameSceneName);
}
