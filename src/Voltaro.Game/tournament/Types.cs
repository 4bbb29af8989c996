// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
namespace Types;

/// <summary>One national team, shared by reference between the team list, its group and its fixtures.</summary>
public class Team
{
    public string name;
    public string? flag;
    public int group;
    public int idx;
    public int point;
    public int win;
    public int draw;
    public int lose;
    public int adv;
    public int gf;
    public int ga;
    public int value;

    public Team()
    {
        name = string.Empty;
        flag = null;
        group = -1;
        idx = 0;
        point = 0;
        win = 0;
        draw = 0;
        lose = 0;
        adv = 0;
        gf = 0;
        ga = 0;
        value = 0;
    }

    public void CalculatePoint()
    {
        // Unchecked on purpose: the ranking key is 32-bit arithmetic like every other counter here.
        unchecked
        {
            point = win * 3 + draw;
            adv = gf - ga;
            value = point * 100 + (gf - ga);
        }
    }
}

/// <summary>The four rows of a group table, top to bottom.</summary>
public class Group
{
    public Team? team1;
    public Team? team2;
    public Team? team3;
    public Team? team4;

    public Group() { }
}

/// <summary>A fixture; a goal count of -1 means not played yet.</summary>
public class Match
{
    public int group = -1;
    public Team team1;
    public Team team2;
    public int team1_goal = -1;
    public int team2_goal = -1;

    public Match(int group, Team team1, Team team2)
    {
        team1_goal = -1;
        team2_goal = -1;
        this.group = group;
        this.team1 = team1;
        this.team2 = team2;
    }
}
