// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Types;

namespace Voltaro.Game.Tournament;

// The single-elimination bracket built from the final group tables and then from each round's results.
public partial class MainManager
{
    public void SetRound16()
    {
        Log("SetRound16");
        Matches = new List<Match>(8);
        // Winners of A, C, E, G against the runners-up of B, D, F, H; then the mirror pairs.
        for (int g = 0; g < GroupCount; g += 2)
            Matches.Add(new Match(0, Groups[g].team1!, Groups[g + 1].team2!));
        for (int g = 0; g < GroupCount; g += 2)
            Matches.Add(new Match(0, Groups[g + 1].team1!, Groups[g].team2!));

        bPlayoff = false;
        for (int i = 0; i < Matches.Count; i++)
            if (Matches[i].team1.name == strSelectedTeam || Matches[i].team2.name == strSelectedTeam)
                bPlayoff = true;
    }

    public void SetQuarter() => Matches = NextRound(Matches);

    public void SetSemi() => Matches = NextRound(Matches);

    public void SetFinal() => Matches = NextRound(Matches);

    // A level score sends team2 through.
    public static Team Winner(Match match) => match.team1_goal > match.team2_goal ? match.team1 : match.team2;

    private static List<Match> NextRound(List<Match> previous)
    {
        var next = new List<Match>(previous.Count / 2);
        for (int k = 0; k < previous.Count / 2; k++)
            next.Add(new Match(0, Winner(previous[2 * k]), Winner(previous[2 * k + 1])));
        return next;
    }
}
