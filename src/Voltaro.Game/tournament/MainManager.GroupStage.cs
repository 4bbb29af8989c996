// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Types;

namespace Voltaro.Game.Tournament;

// The draw, the fixed schedule, result recording, the simulation of the other fixtures and the group tables.
public partial class MainManager
{
    // Score of the player's fixture: per win, per draw, and per goal of running goal difference.
    public const int WinPoints = 300;
    public const int DrawPoints = 100;
    public const int GoalDifferencePoints = 10;

    // Simulated goals are uniform over 0..MaxSimulatedGoals.
    public const int MaxSimulatedGoals = 4;

    public const int TeamsPerGroup = 4;
    public const int FixturesPerGroup = 6;
    public const int GroupCount = 8;

    // The draw and the simulated fixtures draw from a stream of their own, so a seed replays them whatever
    // the matches in between drew (chants, sounds, the computer drivers' variations).
    public const string TournamentStream = "tournament";

    private Voltaro.Engine.Timing.GameRandom TournamentRandom => Runtime.RandomStream(TournamentStream);

    public void SetGroups()
    {
        for (int i = 0; i < Constants.TEAM_COUNT; i++)
        {
            int j = TournamentRandom.Range(i, Constants.TEAM_COUNT);
            (Teams[i], Teams[j]) = (Teams[j], Teams[i]);
        }

        Groups = new List<Group>(GroupCount);
        for (int i = 0; i < Constants.TEAM_COUNT; i++)
        {
            if (i % TeamsPerGroup == 0) Groups.Add(new Group());
            var team = Teams[i];
            var group = Groups[i / TeamsPerGroup];
            switch (i % TeamsPerGroup)
            {
                case 0: group.team1 = team; break;
                case 1: group.team2 = team; break;
                case 2: group.team3 = team; break;
                default: group.team4 = team; break;
            }
            team.group = i / TeamsPerGroup;
            if (team.name == strSelectedTeam) m_MyTeam = team;
        }

        SetMatches();
        ShowGroups();
    }

    public void SetMatches()
    {
        Matches = new List<Match>(Constants.MATCH_COUNT);
        for (int g = 0; g < GroupCount; g++)
        {
            // The draw order of Teams, which is also slots team1..team4 right after the draw.
            var a = Teams[g * TeamsPerGroup];
            var b = Teams[g * TeamsPerGroup + 1];
            var c = Teams[g * TeamsPerGroup + 2];
            var d = Teams[g * TeamsPerGroup + 3];
            Matches.Add(new Match(g, a, b));
            Matches.Add(new Match(g, c, d));
            Matches.Add(new Match(g, a, c));
            Matches.Add(new Match(g, d, b));
            Matches.Add(new Match(g, d, a));
            Matches.Add(new Match(g, b, c));
        }
    }

    public void SetMatchScore(Match match)
    {
        int g1 = match.team1_goal, g2 = match.team2_goal;
        var t1 = match.team1;
        var t2 = match.team2;
        bool mine = t1.name == strSelectedTeam;

        if (g1 > g2)
        {
            t1.win++;
            t2.lose++;
            if (mine) iScore += WinPoints;
        }
        else if (g1 < g2)
        {
            t2.win++;
            t1.lose++;
        }
        else
        {
            t1.draw++;
            t2.draw++;
            if (mine) iScore += DrawPoints;
        }

        unchecked
        {
            t1.gf += g1;
            t1.ga += g2;
            t2.gf += g2;
            t2.ga += g1;
        }

        t1.CalculatePoint();
        t2.CalculatePoint();

        if (mine) iScore += GoalDifferencePoints * (long)(t1.gf - t1.ga);

        Log("SCORE: " + Num(iScore));
    }

    public void SortGroup(Group group)
    {
        var list = new List<Team> { group.team1!, group.team2!, group.team3!, group.team4! };
        // Bubble sort, exchanging only on a strictly greater key: ties keep the previous table's order.
        for (int pass = 0; pass < TeamsPerGroup - 1; pass++)
        {
            bool swapped = false;
            for (int k = 0; k < TeamsPerGroup - 1; k++)
            {
                if (list[k + 1].value > list[k].value)
                {
                    (list[k], list[k + 1]) = (list[k + 1], list[k]);
                    swapped = true;
                }
            }
            if (!swapped) break;
        }
        group.team1 = list[0];
        group.team2 = list[1];
        group.team3 = list[2];
        group.team4 = list[3];
    }

    public void PlayOtherTeams()
    {
        for (int g = 0; g < GroupCount; g++)
        {
            Log("GROUP: " + Num(g));
            int count = 0;
            for (int m = 0; m < Matches.Count; m++)
            {
                var match = Matches[m];
                if (match.group != g) continue;
                if ((count == iMatchIndex || count == iMatchIndex + 1) && match != m_MyMatch)
                    Simulate(match, count == iMatchIndex ? "Match1: " : "Match2: ");
                count++;
            }
            SortGroup(Groups[g]);
        }
    }

    public void PlayOtherTeams2()
    {
        for (int m = 0; m < Matches.Count; m++)
        {
            var match = Matches[m];
            if (match != m_MyMatch) Simulate(match, "Match: ");
        }
    }

    private void Simulate(Match match, string prefix)
    {
        match.team1_goal = TournamentRandom.Range(0, MaxSimulatedGoals + 1);
        match.team2_goal = TournamentRandom.Range(0, MaxSimulatedGoals + 1);
        Log(prefix + match.team1.name + " " + Num(match.team1_goal) + "-" + Num(match.team2_goal) + " " + match.team2.name);
        SetMatchScore(match);
    }
}
