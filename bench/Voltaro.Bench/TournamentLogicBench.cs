using BenchmarkDotNet.Attributes;
using Voltaro.Engine;
using Voltaro.Game.Tournament;

namespace Voltaro.Bench;

/// <summary>
/// Everything of a whole tournament but the matches: teams, the draw, the schedule, recording the player's
/// results, simulating every other fixture with its log lines, sorting the groups, the four brackets. The
/// player wins every fixture, so every round is built. Target: ≤ 100 µs.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TournamentLogicBench
{
    private Runtime _runtime = null!;
    private MainManager _m = null!;
    private string _dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "voltaro-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        // A bare runtime: no log sink keeps lines, so repeated tournaments do not pile them up.
        _runtime = new Runtime(new RuntimeOptions { DataDir = _dir, Seed = 1, LanguageOverride = "English", LogToFile = false });
        var go = _runtime.CreateObject("Main Manager");
        _m = go.AddComponent<MainManager>();
        for (int i = 0; i < 32; i++) _m.TeamFlags.Add("flag_" + i);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public long WholeTournament()
    {
        var m = _m;
        m.Init();
        m.iSelectedTeam = 4;
        m.strSelectedTeam = m.Teams[4].name;
        m.SetGroups();
        for (int day = 0; day < 3; day++)
        {
            m.iMatchIndex = day * 2;
            m.ShowGroups();
            Win(m.m_MyMatch!);
            m.SetMatchScore(m.m_MyMatch!);
            m.PlayOtherTeams();
        }
        m.SetRound16();
        if (!m.bPlayoff) return m.iScore;
        KnockoutRound(m, 8);
        m.SetQuarter();
        KnockoutRound(m, 4);
        m.SetSemi();
        KnockoutRound(m, 2);
        m.SetFinal();
        KnockoutRound(m, 1);
        return m.iScore;
    }

    private static void KnockoutRound(MainManager m, int fixtures)
    {
        if (fixtures == 8) m.ShowRound16();
        else if (fixtures == 4) m.ShowQuarter();
        else if (fixtures == 2) m.ShowSemi();
        else m.ShowFinal();
        var mine = m.m_MyMatch!;
        if (mine.team2.name == m.strSelectedTeam) (mine.team1, mine.team2) = (mine.team2, mine.team1);
        Win(mine);
        m.SetMatchScore(mine);
        m.PlayOtherTeams2();
    }

    private static void Win(Types.Match match)
    {
        match.team1_goal = 3;
        match.team2_goal = 0;
    }
}
