using System.Text.Json;
using Voltaro.Desktop;
using Voltaro.Engine;
using Voltaro.Engine.Ui;
using Voltaro.Game.Autoplay;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Tests.Whole;

/// <summary>How the whole game meets a bad start or a lost window: each case ends in a state a player can go on from.</summary>
public sealed class FailureCaseTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "voltaro-fail-" + Guid.NewGuid().ToString("N"));

    public FailureCaseTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    public static TheoryData<string, string> CorruptSettings => new()
    {
        { "truncated", "{\"HIGHSCORE\": 12" },
        { "not JSON", "\u0000\u0001garbage" },
        { "an array", "[1, 2, 3]" },
        { "invalid UTF-8", "\"\xff\xfe\"" },
    };

    [Theory]
    [MemberData(nameof(CorruptSettings))]
    public void A_corrupt_settings_file_is_moved_aside_and_the_game_starts_on_defaults(string name, string content)
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        string settings = Path.Combine(data, "settings.json");
        File.WriteAllText(settings, content, System.Text.Encoding.Latin1);

        // The real start: splash, loading, menu, then the autoplayer takes it into the first match.
        int exit = Launcher.Run(["--headless", "--autoplay", "--frames", "1500", "--seed", "4", "--data-dir", data], TextWriter.Null, TextWriter.Null);

        Assert.True(exit == 0, $"{name}: exit {exit}");
        var log = File.ReadAllLines(Path.Combine(data, "voltaro.log"));
        Assert.Contains(log, l => l.StartsWith("Settings file", StringComparison.Ordinal) && l.Contains("moved aside", StringComparison.Ordinal));
        Assert.Contains("Highscore: 0", log);
        Assert.Contains(log, l => l.StartsWith("Choose Team: ", StringComparison.Ordinal));
        FaultWatch.Check(log);
        // The bad file is kept, byte for byte, beside the new one; the new one is whole.
        var aside = Assert.Single(Directory.GetFiles(data, "settings.json.bad-*"));
        Assert.Equal(File.ReadAllBytes(aside), System.Text.Encoding.Latin1.GetBytes(content));
        using var doc = JsonDocument.Parse(File.ReadAllText(settings));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
    }

    [Fact]
    public void An_unwritable_data_dir_is_named_once_exits_1_and_leaves_nothing_behind()
    {
        // A data dir below a plain file can never be made, whoever runs the test.
        string blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "x");
        string data = Path.Combine(blocker, "voltaro");
        var err = new StringWriter();
        int exit = Launcher.Run(["--headless", "--autoplay", "--data-dir", data], TextWriter.Null, err);

        Assert.Equal(1, exit);
        var lines = err.ToString().TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.Contains(data, lines[0]);
        Assert.Equal(new[] { blocker }, Directory.GetFileSystemEntries(_dir));
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Fact]
    public void Losing_focus_pauses_a_running_match_and_the_resume_button_goes_on()
    {
        using var host = new TestHost(seed: 9);
        GameSetup.Install(host.Runtime, GameResources.OnDemand());
        host.LoadScene(GameSetup.FirstScene);
        var player = AutoPlayer.Install(host.Runtime);
        // Into the first match, past the chooser, with the car on the move.
        Assert.True(host.RunUntil(() => host.Runtime.Scenes.ActiveSceneName == "Game" && host.Runtime.Settings.HasKey("MobileControlType")
            && host.Runtime.Time.TimeScale > 0f, 120), "no running match");
        host.RunSeconds(5);
        player.Enabled = false;
        host.RunFrames(1);

        var clock = host.Find(ArenaObjects.LabelTime)!.GetComponent<Label>()!;
        host.Runtime.Input.FocusLost = true;
        host.RunFrames(2);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
        Assert.NotNull(host.Find(ArenaObjects.Black));
        string frozen = clock.Text;
        host.RunSeconds(3);
        Assert.Equal(frozen, clock.Text);

        // Losing focus again while paused changes nothing; the resume button, pressed where it is drawn, goes on.
        host.Runtime.Input.FocusLost = true;
        host.RunFrames(2);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
        Assert.NotNull(ScreenQuery.PressPoint(host.Runtime, MenuObjects.BtnPlay));
        Assert.True(host.Click(MenuObjects.BtnPlay));
        host.RunFrames(2);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        Assert.Null(host.Find(ArenaObjects.Black));
        host.RunSeconds(2.5f);
        Assert.NotEqual(frozen, clock.Text);
        host.AssertNoFaults();
    }
}

/// <summary>Presses as fast as the input allows, as the monkey test does: each press is two frames.</summary>
public sealed class QuickPressTests
{
    [Fact]
    public void A_new_tournament_started_within_the_end_popups_first_tenth_of_a_second_keeps_its_panels()
    {
        using var h = new Voltaro.Game.Tests.Tournament.MenuHost(seed: 11);
        h.Click(MenuObjects.BtnStart);
        h.Click("Team5");
        for (int day = 0; day < 3; day++)
        {
            if (day > 0) h.Click(MenuObjects.BtnPlay);
            h.PlayMatch(0, 4);
        }
        // Out in the groups: play shows the end popup; restart, start and a team follow at once.
        Assert.True(h.Host.Click(MenuObjects.BtnPlay));
        Assert.NotNull(h.Host.Find(MenuObjects.Endpopup));
        Assert.True(h.Host.Click(MenuObjects.BtnRestart));
        Assert.True(h.Host.Click(MenuObjects.BtnStart));
        Assert.True(h.Host.Click("Team5"));
        h.Host.RunSeconds(1f);
        Assert.NotNull(h.Host.Find(MenuObjects.Groups));
        Assert.NotNull(ScreenQuery.PressPoint(h.Runtime, MenuObjects.BtnPlay));
        h.AssertNoExceptions();
    }
}
