/*
 * Checks how the desktop program turns its command line into LaunchOptions, without starting the
 * game. Nearly every test goes through the Parse helper, which splits a line into arguments,
 * supplies a made-up environment and captures the exit code and both output streams. The theories
 * cover refused values, accepted values and exact error messages; the facts cover help, version,
 * defaults and paths. One theory calls DataDirectory.Default directly, to choose the operating
 * system itself.
 */
using Voltaro.Desktop;

namespace Voltaro.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Passed to the parser as the known scenes. Matching is case-sensitive: "Showcase" is accepted
    /// below and "showcase" refused.
    /// </summary>
    private static readonly string[] Scenes = ["Splash", "Showcase", "Menu"];

    private static (LaunchOptions? options, int exit, string stdout, string stderr) Parse(string line, Dictionary<string, string>? env = null)
    {
        // Splitting an empty string gives one empty argument, not none, so the empty line is
        // handled apart. There is no quoting: a value containing a space cannot be written in
        // these tests.
        var args = line.Length == 0 ? [] : line.Split(' ');
        var output = new StringWriter();
        var error = new StringWriter();
        // With HOME alone set, the variables of the machine running the tests, such as
        // XDG_DATA_HOME, cannot change a result.
        env ??= new Dictionary<string, string> { ["HOME"] = "/home/player" };
        // An unset variable is looked up as null.
        var o = CommandLine.Parse(args, Scenes, k => env.GetValueOrDefault(k), output, error, out int exit);
        return (o, exit, output.ToString(), error.ToString());
    }

    // Every option with a value it must refuse: one line on stderr naming the option, exit 2.
    [Theory]
    [InlineData("--seed abc", "--seed")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--seed 99999999999", "--seed")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--frames ten", "--frames")]
    [InlineData("--bench-frames 0", "--bench-frames")]
    [InlineData("--size 1280", "--size")]
    [InlineData("--size 1280x", "--size")]
    [InlineData("--size x720", "--size")]
    [InlineData("--size 10x10", "--size")]
    [InlineData("--size 99999x720", "--size")]
    [InlineData("--size -1280x720", "--size")]
    [InlineData("--headless --speed 0", "--speed")]
    [InlineData("--headless --speed -2", "--speed")]
    [InlineData("--headless --speed fast", "--speed")]
    [InlineData("--headless --speed NaN", "--speed")]
    [InlineData("--headless --speed Infinity", "--speed")]
    [InlineData("--lang Klingon", "--lang")]
    [InlineData("--lang xx_YY", "--lang")]
    [InlineData("--scene Nowhere", "--scene")]
    [InlineData("--scene showcase", "--scene")]
    [InlineData("--headless --screenshot shot.png", "--screenshot")]
    [InlineData("--headless --bench-frames 100", "--bench-frames")]
    [InlineData("--seed", "--seed")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("--data-dir --headless", "--data-dir")]
    [InlineData("--dump-scene --log", "--dump-scene")]
    [InlineData("--export-assets --headless", "--export-assets")]
    [InlineData("--seed --frames 3", "--seed")]
    [InlineData("--frames --5", "--frames")]
    public void Bad_values_name_the_option_on_one_line_and_exit_2(string line, string option)
    {
        // The rows without a value include an option followed by another option: "--seed --frames
        // 3" must blame --seed and not take --frames as its value. Even "--5" counts as an option
        // there, while a single dash, as in "--seed -7", is a negative number.
        var (o, exit, _, err) = Parse(line);
        Assert.Null(o);
        Assert.Equal(CommandLine.ExitUsage, exit);
        Assert.Contains(option, err);
        // TrimEnd drops the final line break, which would otherwise count as a second, empty line.
        Assert.Single(err.TrimEnd().Split('\n'));
    }

    /// <summary>
    /// The expected value is the normalised one: "800X600" becomes 800x600, while "tr" and
    /// "de_DE.UTF-8" become the language names Turkish and German. 320x180 is accepted where 10x10
    /// above is refused.
    /// </summary>
    [Theory]
    [InlineData("--seed 42", "Seed", 42)]
    [InlineData("--seed -7", "Seed", -7)]
    [InlineData("--frames 120", "Frames", 120)]
    [InlineData("--bench-frames 600", "BenchFrames", 600)]
    [InlineData("--size 1920x1080", "Size", "1920x1080")]
    [InlineData("--size 800X600", "Size", "800x600")]
    [InlineData("--size 320x180", "Size", "320x180")]
    [InlineData("--lang tr", "Language", "Turkish")]
    [InlineData("--lang japanese", "Language", "Japanese")]
    [InlineData("--lang de_DE.UTF-8", "Language", "German")]
    [InlineData("--scene Showcase", "Scene", "Showcase")]
    [InlineData("--headless --speed 2.5", "Speed", 2.5f)]
    [InlineData("--headless", "Headless", true)]
    [InlineData("--fullscreen", "Fullscreen", true)]
    [InlineData("--log", "LogToConsole", true)]
    [InlineData("--autoplay", "Autoplay", true)]
    public void Good_values_are_taken(string line, string field, object expected)
    {
        var (o, exit, _, err) = Parse(line);
        // The captured error text is the assertion's message, so a failing row shows what the
        // parser objected to.
        Assert.True(o != null, err);
        Assert.Equal(CommandLine.ExitOk, exit);
        // Maps the row's field name to the property, boxed as object. The literal in a row must
        // therefore have the property's own type, as 2.5f does for Speed. A new field needs an arm
        // here, or its row throws.
        object? actual = field switch
        {
            "Seed" => o.Seed,
            "Frames" => o.Frames,
            "BenchFrames" => o.BenchFrames,
            "Size" => $"{o.Width}x{o.Height}",
            "Language" => o.Language,
            "Scene" => o.Scene,
            "Speed" => o.Speed,
            "Headless" => o.Headless,
            "Fullscreen" => o.Fullscreen,
            "LogToConsole" => o.LogToConsole,
            "Autoplay" => o.Autoplay,
            _ => throw new ArgumentException(field),
        };
        Assert.Equal(expected, actual);
    }

    // A value of the right kind but too large, or an option that a window cannot honour, says so.
    [Theory]
    [InlineData("--seed 99999999999", "voltaro: --seed: '99999999999' is out of range (-2147483648 to 2147483647)")]
    [InlineData("--seed -99999999999", "voltaro: --seed: '-99999999999' is out of range (-2147483648 to 2147483647)")]
    [InlineData("--seed 12ab", "voltaro: --seed: '12ab' is not a whole number")]
    [InlineData("--frames 99999999999", "voltaro: --frames: '99999999999' is out of range (1 to 2147483647)")]
    [InlineData("--frames 0", "voltaro: --frames: '0' is not a whole number of 1 or more")]
    [InlineData("--speed 4", "voltaro: --speed: needs --headless (a window runs in real time)")]
    [InlineData("--autoplay --speed 4", "voltaro: --speed: needs --headless (a window runs in real time)")]
    public void The_error_says_what_is_wrong_with_the_value(string line, string message)
    {
        var (o, exit, _, err) = Parse(line);
        Assert.Null(o);
        Assert.Equal(CommandLine.ExitUsage, exit);
        // Compares the whole text, program prefix included. Three faults need different wording:
        // 99999999999 is a number beyond int, 12ab is no number, and 0 is a number but below the
        // minimum for --frames.
        Assert.Equal(message, err.TrimEnd());
    }

    [Fact]
    public void Help_names_every_scene_of_scene()
    {
        var (_, _, stdout, _) = Parse("--help");
        // Takes the first line mentioning --scene and the two after it, since the list of names
        // may wrap. The line for --dump-scene does not match, having a single dash before "scene".
        var line = string.Join(" ", stdout.Split('\n').SkipWhile(l => !l.Contains("--scene")).Take(3).Select(l => l.Trim()));
        foreach (var scene in Scenes) Assert.Contains(scene, line);
    }

    [Fact]
    public void No_options_mean_a_1280x720_window_at_the_first_scene_with_nothing_forced()
    {
        // Null in the options below means "not given", which leaves the choice to the code that
        // runs the game.
        var (o, exit, _, _) = Parse("");
        Assert.NotNull(o);
        Assert.Equal(0, exit);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Null(o.Scene);
        Assert.Null(o.Seed);
        Assert.Null(o.Language);
        Assert.Null(o.Speed);
        Assert.False(o.Headless);
    }

    [Fact]
    public void Paths_are_made_absolute_so_a_later_change_of_directory_cannot_move_them()
    {
        var (o, _, _, _) = Parse("--data-dir data --screenshot shots/a.png --dump-scene d.json --export-assets out");
        Assert.NotNull(o);
        // The rows of options are given as relative paths, so a rooted result shows that the
        // parser resolved them.
        Assert.All(new[] { o.DataDir, o.Screenshot!, o.DumpScene!, o.ExportAssets! }, p => Assert.True(Path.IsPathRooted(p), p));
        Assert.Equal(Path.GetFullPath("data"), o.DataDir);
    }

    [Theory]
    [InlineData("/xdg", "/home/player", "/xdg/voltaro")]
    [InlineData("", "/home/player", "/home/player/.local/share/voltaro")]
    [InlineData("relative/xdg", "/home/player", "/home/player/.local/share/voltaro")]
    public void The_data_dir_defaults_to_xdg_then_home(string xdg, string home, string expected)
    {
        var env = new Dictionary<string, string> { ["HOME"] = home };
        // An empty row value leaves the variable unset. The relative path is set but must be
        // ignored, so both rows fall back to .local/share under HOME.
        if (xdg.Length > 0) env["XDG_DATA_HOME"] = xdg;
        var (o, _, _, _) = Parse("", env);
        Assert.Equal(expected, o!.DataDir);
    }

    // Each system's own place for an application's files; XDG_DATA_HOME is a Unix desktop's setting only.
    [Theory]
    [InlineData("Windows", "/xdg", "/home/player", "/local", "/local/voltaro")]
    [InlineData("MacOS", "/xdg", "/Users/player", "", "/Users/player/Library/Application Support/voltaro")]
    [InlineData("Unix", "/xdg", "/home/player", "/local", "/xdg/voltaro")]
    public void The_data_dir_follows_the_system(string system, string xdg, string home, string localAppData, string expected)
    {
        var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg };
        if (localAppData.Length > 0) env["LOCALAPPDATA"] = localAppData;
        // The system is a parameter, so the Windows and macOS rules are tested without running
        // there. The first two rows set XDG_DATA_HOME as well, to show that it is ignored on those
        // systems. The row holds the enum member's name as text, and Enum.Parse throws if it is
        // renamed.
        Assert.Equal(expected, DataDirectory.Default(k => env.GetValueOrDefault(k), Enum.Parse<DataDirectory.HostSystem>(system)));
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var (o, exit, stdout, _) = Parse("--help");
        // No options does not always mean an error: help and version also return null, and the
        // exit code of 0 tells them from a refused line.
        Assert.Null(o);
        Assert.Equal(0, exit);
        foreach (var opt in new[] { "--lang", "--data-dir", "--seed", "--scene", "--headless", "--frames", "--screenshot", "--dump-scene",
                     "--log", "--size", "--fullscreen", "--export-assets", "--speed", "--bench-frames", "--autoplay" })
            Assert.Contains(opt, stdout);
    }

    [Fact]
    public void Version_prints_the_builds_version_alone_and_exits_0()
    {
        var (o, exit, stdout, stderr) = Parse("--version");
        Assert.Null(o);
        Assert.Equal(0, exit);
        Assert.Equal("", stderr);
        Assert.Equal(Voltaro.Game.GameVersion.Text, stdout.Trim());
        // Holds the version to three numbers joined by dots, so a suffix such as "1.2.3-beta"
        // would fail.
        Assert.Matches(@"^\d+\.\d+\.\d+$", stdout.Trim());
    }
}
