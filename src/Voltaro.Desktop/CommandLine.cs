/*
 * Turns the argument list into a LaunchOptions, or into null plus the exit code to leave with.
 * Parse builds a fresh Symbols, lets System.CommandLine split the arguments, and then works in
 * stages: option names swallowed as values, parser errors, version and help, and last the value
 * checks. Options that carry a value are declared as plain text, so numbers, sizes and paths are
 * converted here and a bad one gets this class's own wording. The helpers report through a
 * callback that keeps the first complaint, and nothing is returned to run with until that slot is
 * known to be empty.
 */
using System.CommandLine;
using System.Globalization;
using Voltaro.Engine;

namespace Voltaro.Desktop;

/// <summary>
/// The command line: parses and checks every option. A bad value is one line on the error stream that names
/// the option, and exit code 2.
/// </summary>
internal static class CommandLine
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    // Limits of the window size a player can ask for.
    private const int MinWindowSide = 64;
    /// <summary>
    /// Both window limits are inclusive and hold for each side separately: 64x64 and 16384x16384
    /// pass, 63x720 does not.
    /// </summary>
    private const int MaxWindowSide = 16384;
    // Limits of --speed: beyond this a headless run is simply "as fast as possible".
    private const float MaxSpeed = 10000f;

    /// <summary>
    /// Holds the option objects for one parse. Values are looked up by these same instances, so
    /// Root and the later GetValue calls must share one Symbols. A new option has to be added to
    /// Root, and also to Valued if it takes text, or a swallowed option name would go unnoticed.
    /// </summary>
    private sealed class Symbols(IReadOnlyCollection<string> sceneNames)
    {
        public readonly Option<string?> Lang = new("--lang") { Description = "Language of the game's texts (English, Turkish, Japanese, ... or a code such as tr)", HelpName = "NAME" };
        public readonly Option<string?> DataDir = new("--data-dir") { Description = "Where settings, log and screenshots go (default $XDG_DATA_HOME/voltaro or ~/.local/share/voltaro)", HelpName = "DIR" };
        public readonly Option<string?> Seed = new("--seed") { Description = "Seed of the random generator, so a run can be repeated", HelpName = "N" };
        public readonly Option<string?> Scene = new("--scene")
        {
            Description = "Start in this scene instead of the splash screen: " + SceneList(sceneNames), HelpName = "NAME",
        };
        public readonly Option<bool> Headless = new("--headless") { Description = "No window, no sound: fixed 1/60 s frames, as fast as possible" };
        public readonly Option<string?> Frames = new("--frames") { Description = "Quit after N frames", HelpName = "N" };
        public readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the last frame as a PNG before quitting (window only)", HelpName = "FILE" };
        public readonly Option<string?> DumpScene = new("--dump-scene") { Description = "On quit, write the live object tree as JSON", HelpName = "FILE" };
        public readonly Option<bool> Log = new("--log") { Description = "Also write the log to standard output" };
        /// <summary>
        /// The default quoted in this help text is a literal, while the size really used comes from
        /// LaunchOptions; change both together.
        /// </summary>
        public readonly Option<string?> Size = new("--size") { Description = "Window size in pixels (default 1280x720)", HelpName = "WxH" };
        public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in fullscreen (F11 toggles)" };
        public readonly Option<string?> ExportAssets = new("--export-assets") { Description = "Write every sprite and texture as PNG and every sound as WAV, then exit", HelpName = "DIR" };
        public readonly Option<string?> Speed = new("--speed") { Description = "Headless: run X times real time (a window runs in real time)", HelpName = "X" };
        public readonly Option<string?> BenchFrames = new("--bench-frames") { Description = "Window, vsync off: run N frames, print median and 99th-percentile frame time, exit", HelpName = "N" };
        public readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let the game play itself" };

        /// <summary>The options that take a value.</summary>
        public Option<string?>[] Valued() => [Lang, DataDir, Seed, Scene, Frames, Screenshot, DumpScene, Size, ExportAssets, Speed, BenchFrames];

        public RootCommand Root()
        {
            var root = new RootCommand("VOLTARO: arcade football with cars.");
            // The array is typed as the base Option because flags and text options are mixed. Help
            // and version are not listed, since RootCommand brings those itself.
            foreach (var o in new Option[] { Lang, DataDir, Seed, Scene, Headless, Frames, Screenshot, DumpScene, Log, Size, Fullscreen, ExportAssets, Speed, BenchFrames, Autoplay })
                root.Add(o);
            return root;
        }
    }

    /// <summary>
    /// Parses <paramref name="args"/>. Returns the options to run with, or null with the exit code to leave with
    /// (help printed: 0; a bad value: 2).
    /// </summary>
    public static LaunchOptions? Parse(
        IReadOnlyList<string> args, IReadOnlyCollection<string> sceneNames, Func<string, string?> env,
        TextWriter output, TextWriter error, out int exitCode)
    {
        var s = new Symbols(sceneNames);
        var root = s.Root();
        var result = root.Parse(args);
        exitCode = ExitOk;

        // An option left without its value takes the next option as one ("--data-dir --headless"); said first,
        // as it is the cause of whatever else the parser trips over.
        foreach (var option in s.Valued())
        {
            // Skips options that were not given, and those given with nothing after them, such as
            // a final "--frames"; the latter is left to the parser's own errors below.
            if (result.GetResult(option) is not { } given || given.Tokens.Count == 0) continue;
            string value = given.Tokens[0].Value;
            // Only a double dash counts as a swallowed option, so a negative seed such as "-5"
            // still gets through as a value.
            if (!value.StartsWith("--", StringComparison.Ordinal)) continue;
            error.WriteLine($"voltaro: {option.Name}: needs a value, not the option '{value}'");
            exitCode = ExitUsage;
            return null;
        }

        if (result.Errors.Count > 0)
        {
            // Reports just the first parser error, flattened because a message may span several
            // lines.
            error.WriteLine("voltaro: " + OneLine(result.Errors[0].Message) + " (see --help)");
            exitCode = ExitUsage;
            return null;
        }
        // The game's own version, not the entry assembly's that the parser would print (a test host's in tests).
        if (result.Action != null && result.Action == root.Options.OfType<VersionOption>().First().Action)
        {
            // Null is returned here with exitCode still ExitOk, so a caller must read null as
            // "leave now" and take success or failure from the code.
            output.WriteLine(Voltaro.Game.GameVersion.Text);
            return null;
        }
        if (result.Action is System.CommandLine.Help.HelpAction)
        {
            // Invoked with the caller's writers, so the help text goes to them instead of straight
            // to the console.
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        string? fail = null;
        // The first failure wins and later ones are dropped, so the order of the checks below
        // decides what the player reads: with a bad --seed and a bad --speed, only --seed is
        // named. Checking carries on after a failure, so values left half-set must not be used
        // before the test of fail at the end.
        void Fail(string option, string message) => fail ??= $"voltaro: {option}: {message}";


        string? lang = result.GetValue(s.Lang);
        if (lang != null)
        {
            if (!DeviceLanguage.IsKnown(lang)) Fail("--lang", $"unknown language '{lang}' (try English, Turkish or Japanese)");
            else lang = DeviceLanguage.Normalise(lang);
        }

        int? seed = null;
        string? seedText = result.GetValue(s.Seed);
        if (seedText != null)
        {
            // Text that fails to parse is sorted into two messages: 3000000000 is a whole number
            // too big for an int, so it is "out of range", while 1.5 is "not a whole number".
            if (int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) seed = v;
            else if (IsWholeNumber(seedText)) Fail("--seed", $"'{seedText}' is out of range ({int.MinValue} to {int.MaxValue})");
            else Fail("--seed", $"'{seedText}' is not a whole number");
        }

        string? scene = result.GetValue(s.Scene);
        if (scene != null && !sceneNames.Contains(scene))
            Fail("--scene", $"no scene named '{scene}' (scenes: {SceneList(sceneNames)})");

        bool headless = result.GetValue(s.Headless);
        int? frames = PositiveInt(result.GetValue(s.Frames), "--frames", Fail);
        int? bench = PositiveInt(result.GetValue(s.BenchFrames), "--bench-frames", Fail);

        string? shot = NonEmptyPath(result.GetValue(s.Screenshot), "--screenshot", Fail);
        // An unusable path has already come back as null with its complaint recorded, so this
        // conflict is tested only for a path that passed.
        if (shot != null && headless) Fail("--screenshot", "needs a window; it cannot be used with --headless");
        if (bench != null && headless) Fail("--bench-frames", "needs a window; it cannot be used with --headless");
        string? dump = NonEmptyPath(result.GetValue(s.DumpScene), "--dump-scene", Fail);
        string? export = NonEmptyPath(result.GetValue(s.ExportAssets), "--export-assets", Fail);
        string? dataDirText = NonEmptyPath(result.GetValue(s.DataDir), "--data-dir", Fail);

        int width = LaunchOptions.DefaultWidth, height = LaunchOptions.DefaultHeight;
        string? size = result.GetValue(s.Size);
        // Without --size the call is skipped and the defaults stay. A failed call overwrites both
        // sides, which does no harm because Fail then stops the method before they are used.
        if (size != null && !TryParseSize(size, out width, out height))
            Fail("--size", $"'{size}' is not WIDTHxHEIGHT with each side {MinWindowSide} to {MaxWindowSide} pixels (e.g. 1280x720)");

        float? speed = null;
        string? speedText = result.GetValue(s.Speed);
        if (speedText != null)
        {
            // The finite test is needed because "NaN" and "Infinity" parse as floats. Exponents
            // are allowed, so 1e4 is accepted as exactly the upper limit.
            if (float.TryParse(speedText, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) && float.IsFinite(x) && x > 0f && x <= MaxSpeed) speed = x;
            else Fail("--speed", $"'{speedText}' is not a number above 0 and up to {MaxSpeed.ToString(CultureInfo.InvariantCulture)}");
            // A window always runs in real time; a speed there would be ignored without a word.
            if (!headless) Fail("--speed", "needs --headless (a window runs in real time)");
        }

        if (fail != null)
        {
            error.WriteLine(fail);
            exitCode = ExitUsage;
            return null;
        }

        // Reached only when every check passed. Relative paths are made absolute against the
        // current directory now, so a later change of directory cannot redirect them; the
        // environment is consulted only when --data-dir is absent.
        return new LaunchOptions
        {
            Language = lang,
            DataDir = dataDirText != null ? Path.GetFullPath(dataDirText) : DataDirectory.Default(env),
            Seed = seed,
            Scene = scene,
            Headless = headless,
            Frames = frames,
            Screenshot = shot != null ? Path.GetFullPath(shot) : null,
            DumpScene = dump != null ? Path.GetFullPath(dump) : null,
            LogToConsole = result.GetValue(s.Log),
            Width = width,
            Height = height,
            Fullscreen = result.GetValue(s.Fullscreen),
            ExportAssets = export != null ? Path.GetFullPath(export) : null,
            Speed = speed,
            BenchFrames = bench,
            Autoplay = result.GetValue(s.Autoplay),
        };
    }

    /// <summary>
    /// Null means either "not given" or "bad"; only the fail callback tells them apart.
    /// </summary>
    private static int? PositiveInt(string? text, string option, Action<string, string> fail)
    {
        if (text == null) return null;
        // NumberStyles.None accepts bare digits only, without sign or spaces. "0" parses but is
        // refused by the next test, and 99999999999 overflows and is reported as out of range.
        bool parsed = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v);
        if (parsed && v > 0) return v;
        // A negative number is kept out of the range message, so "-5" is answered with "not a
        // whole number of 1 or more".
        if (!parsed && IsWholeNumber(text) && !text.StartsWith('-')) fail(option, $"'{text}' is out of range (1 to {int.MaxValue})");
        else fail(option, $"'{text}' is not a whole number of 1 or more");
        return null;
    }

    private static string? NonEmptyPath(string? text, string option, Action<string, string> fail)
    {
        if (text == null) return null;
        // Looks at the text alone: whether the path exists or can be written is not tested here.
        if (string.IsNullOrWhiteSpace(text) || text.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            fail(option, $"'{text}' is not a usable path");
            return null;
        }
        return text;
    }

    /// <summary>"1280x720" (x, X or ×) with both sides in range.</summary>
    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int cut = text.IndexOfAny(['x', 'X', '×']);
        // Covers both no separator (-1) and nothing before it (0), as in "x720". Only the first
        // separator splits, so in "1x2x3" the rest, "2x3", fails to parse as a height.
        if (cut <= 0) return false;
        if (!int.TryParse(text.AsSpan(0, cut), NumberStyles.None, CultureInfo.InvariantCulture, out width)) return false;
        if (!int.TryParse(text.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        // The out values are set even when the range test fails: "32x720" returns false with 32
        // and 720, so callers must go by the result.
        return width is >= MinWindowSide and <= MaxWindowSide && height is >= MinWindowSide and <= MaxWindowSide;
    }

    // Digits with an optional sign, however many: a whole number, whether or not it fits.
    private static bool IsWholeNumber(string text)
    {
        var digits = text.AsSpan(text.StartsWith('-') || text.StartsWith('+') ? 1 : 0);
        // A lone sign is not a number. Only one sign is skipped, so "--5" fails at its second
        // dash.
        if (digits.IsEmpty) return false;
        foreach (char c in digits)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>
    /// Ordinal sorting keeps the list the same in help and error messages, whatever the culture or
    /// the collection's own order.
    /// </summary>
    private static string SceneList(IEnumerable<string> names) => string.Join(", ", names.Order(StringComparer.Ordinal));

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();
}
