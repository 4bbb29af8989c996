/*
 * Plays whole seeded tournaments headless and judges them by their logs and final screen.
 * AutoplayRun.Play drives a host until the game quits or simulated time runs out, then records the
 * outcome. AutoplayRuns shares two lazily played runs of one seed between the tests of the class.
 * One test follows the logged milestones from team choice to end popup, and the other compares the
 * two runs line by line.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Voltaro.Engine;
using Voltaro.Engine.Ui;
using Voltaro.Game.Autoplay;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Tests.Whole;

/// <summary>One whole tournament played by the built-in player from the splash screen, headless.</summary>
public sealed record AutoplayRun(IReadOnlyList<string> Log, bool Quit, bool Failed, string TeamButton, bool EndPopupShown, string EndScore, string Scene)
{
    // A tournament of seven matches with golden goals and ads takes about 15 simulated minutes.
    public const float MaxSeconds = 40 * 60;

    /// <summary>
    /// The result of RunUntil is not checked here: a run that hits the time limit comes back with
    /// Quit false, which the caller must test. Everything needed is read out before the return,
    /// because the host is disposed there.
    /// </summary>
    public static AutoplayRun Play(int seed)
    {
        using var host = new TestHost(seed);
        GameSetup.Install(host.Runtime, GameResources.OnDemand());
        host.LoadScene(GameSetup.FirstScene);
        var player = AutoPlayer.Install(host.Runtime);
        host.RunUntil(() => host.Runtime.Quit, MaxSeconds);
        var endScore = host.Find(MenuObjects.LabelEndScore)?.GetComponent<Label>()?.Text ?? "";
        return new AutoplayRun(host.LogLines.ToArray(), host.Runtime.Quit, player.Failed, player.TeamButton,
            host.Find(MenuObjects.Endpopup) != null, endScore, host.Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>The log with what differs between installs by design (the local player's id) blanked.</summary>
    public IEnumerable<string> Comparable() => Log.Select(l => Regex.Replace(l, @"\bid=\S+", "id=*"));
}

/// <summary>
/// As a class fixture it is created once for the test class, so the lazy runs are played at most
/// once each. First serves both tests; Second is an independent run of the same seed, played only
/// when the comparison asks for it.
/// </summary>
public sealed class AutoplayRuns
{
    public const int Seed = 5;
    private readonly Lazy<AutoplayRun> _first = new(() => AutoplayRun.Play(Seed));
    private readonly Lazy<AutoplayRun> _second = new(() => AutoplayRun.Play(Seed));
    public AutoplayRun First => _first.Value;
    public AutoplayRun Second => _second.Value;
}

public sealed class AutoplayTournamentTests : IClassFixture<AutoplayRuns>
{
    /// <summary>
    /// Prefixes of the log lines that mark progress; other lines are dropped before the order is
    /// checked. A line the test looks up in the filtered list must have its prefix here.
    /// </summary>
    private static readonly string[] Road =
    {
        "Choose Team: ", "PlayNext: ", "SCORE: ", "GAME IS FINISHED.", "END OF GROUP MATCHES", "GameOver!", "Autoplay: tournament over",
    };

    private readonly AutoplayRuns _runs;
    public AutoplayTournamentTests(AutoplayRuns runs) => _runs = runs;

    public static TheoryData<int> Seeds => new() { AutoplayRuns.Seed, 12 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_seeded_tournament_reaches_the_end_popup_along_the_road(int seed)
    {
        // The shared seed reuses the fixture's run instead of playing another tournament.
        var run = seed == AutoplayRuns.Seed ? _runs.First : AutoplayRun.Play(seed);
        var faults = run.Log.Where(FaultWatch.IsFault).Take(2).ToArray();
        Assert.True(faults.Length == 0, string.Join("\n", faults));
        Assert.True(run.Quit && !run.Failed, "the player did not finish: " + run.Log.LastOrDefault(l => l.StartsWith("Autoplay", StringComparison.Ordinal)));
        Assert.Equal("Menu", run.Scene);
        Assert.True(run.EndPopupShown, "no end popup at the end");

        // Filtering keeps log order, so positions in this list can be compared to tell which event
        // came first.
        var road = run.Log.Where(l => Road.Any(p => l.StartsWith(p, StringComparison.Ordinal))).ToList();

        // The team the player pressed, once, before anything is played.
        var choice = Assert.Single(road, l => l.StartsWith("Choose Team: ", StringComparison.Ordinal));
        // Buttons count from 1 and the log from 0: "Team5" must give "Choose Team: 4 ". The
        // trailing space keeps 1 from matching 12.
        int button = int.Parse(run.TeamButton["Team".Length..], CultureInfo.InvariantCulture);
        Assert.StartsWith("Choose Team: " + (button - 1).ToString(CultureInfo.InvariantCulture) + " ", choice);
        int chosen = road.IndexOf(choice);
        Assert.All(road.Take(chosen), l => Assert.StartsWith("PlayNext: 0", l));

        // Three group matches at least, seven at most; each played match is followed by its recorded result.
        var finishes = Indexes(road, "GAME IS FINISHED.");
        Assert.InRange(finishes.Count, 3, 7);
        for (int i = 0; i < finishes.Count; i++)
        {
            int next = i + 1 < finishes.Count ? finishes[i + 1] : road.Count;
            var between = road.Skip(finishes[i] + 1).Take(next - finishes[i] - 1).ToList();
            Assert.Contains(between, l => l.StartsWith("PlayNext: ", StringComparison.Ordinal));
            Assert.Contains(between, l => l.StartsWith("SCORE: ", StringComparison.Ordinal));
        }

        // The group stage ends after the third match, before any knockout match.
        int groupsEnd = Assert.Single(Indexes(road, "END OF GROUP MATCHES"));
        Assert.True(groupsEnd > finishes[2], "groups ended before the third match");
        // A fourth finish means the team went on to the knockout. With only three, it went out in
        // the groups, so the game over line must follow.
        if (finishes.Count > 3) Assert.True(groupsEnd < finishes[3], "a knockout match before the groups ended");
        else Assert.Contains("GameOver!", road.Skip(groupsEnd));

        // The matchday counter only moves forward through 0, 2, 4.
        var days = road.Where(l => l.StartsWith("PlayNext: ", StringComparison.Ordinal))
            .Select(l => int.Parse(l["PlayNext: ".Length..], CultureInfo.InvariantCulture)).ToList();
        Assert.All(days, d => Assert.Contains(d, new[] { 0, 2, 4 }));
        // Equality with the sorted copy allows repeats but no step back: 0, 0, 2, 4 passes and 0,
        // 2, 0 fails.
        Assert.Equal(days.OrderBy(d => d), days);

        // The end: the popup's score is the last recorded score (never below 0), plus 1000 for a title.
        Assert.StartsWith("Autoplay: tournament over", road[^1]);
        long last = long.Parse(road.Last(l => l.StartsWith("SCORE: ", StringComparison.Ordinal))["SCORE: ".Length..], CultureInfo.InvariantCulture);
        long shown = long.Parse(run.EndScore, CultureInfo.InvariantCulture);
        long expected = Math.Max(0, last);
        // Seven matches also fit a lost final, so the bonus is accepted but not required. A last
        // score of 1200 may show as 1200 or 2200, and -50 as 0 or 950, because the bonus is added
        // before the floor at 0.
        Assert.True(shown == expected || finishes.Count == 7 && shown == Math.Max(0, last + 1000),
            $"end score {shown}, last recorded {last}");
        Assert.EndsWith("score " + run.EndScore, road[^1]);
    }

    [Fact]
    public void The_same_seed_gives_the_same_log_line_for_line()
    {
        var a = _runs.First.Comparable().ToList();
        var b = _runs.Second.Comparable().ToList();
        int n = Math.Min(a.Count, b.Count);
        // Comparing the common length first makes a failure name the first differing line. The
        // count check afterwards catches a log that merely stops earlier.
        for (int i = 0; i < n; i++)
            Assert.True(a[i] == b[i], $"line {i + 1} differs:\n  {a[i]}\n  {b[i]}");
        Assert.Equal(a.Count, b.Count);
    }

    /// <summary>
    /// Returns positions in ascending order, which the window arithmetic relies on, and an empty
    /// list when nothing matches.
    /// </summary>
    private static List<int> Indexes(List<string> lines, string prefix)
    {
        var r = new List<int>();
        for (int i = 0; i < lines.Count; i++) if (lines[i].StartsWith(prefix, StringComparison.Ordinal)) r.Add(i);
        return r;
    }
}
