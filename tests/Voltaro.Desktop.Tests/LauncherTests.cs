/*
 * Runs Launcher.Run inside the test process and judges it by what a user would see: the exit code,
 * the two output streams and the files left behind. The Run helper captures the first two; the
 * tests read the log, the scene dump or the exported assets from disk. xUnit makes a new instance
 * of the class for each test, so each has its own temp folder, created in the constructor and
 * deleted in Dispose.
 */
using System.Text.Json;
using Voltaro.Desktop;

namespace Voltaro.Desktop.Tests;

/// <summary>Whole runs of the executable's entry point, headless, in a temp folder.</summary>
public sealed class LauncherTests : IDisposable
{
    /// <summary>
    /// Set before the constructor body runs, which then creates the folder. The GUID keeps tests
    /// running side by side apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "voltaro-launch-" + Guid.NewGuid().ToString("N"));

    public LauncherTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error is left behind and does not fail
        // the test.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private (int exit, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int exit = Launcher.Run(args, o, e);
        return (exit, o.ToString(), e.ToString());
    }

    [Fact]
    public void A_headless_run_plays_its_frames_writes_the_log_and_dumps_the_tree_in_window_pixels()
    {
        string data = Path.Combine(_dir, "data"), dump = Path.Combine(_dir, "tree.json");
        // The size differs from the default 1280x720 on purpose of the rect check below: at scale
        // 1, canvas units and window pixels would be equal.
        var (exit, _, err) = Run("--headless", "--scene", "Showcase", "--frames", "5", "--seed", "3",
            "--data-dir", data, "--dump-scene", dump, "--size", "1920x1080");
        Assert.True(exit == 0, err);
        Assert.True(File.Exists(Path.Combine(data, "voltaro.log")));

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        Assert.Equal("Showcase", root.GetProperty("scene").GetString());
        var button = FindObject(root.GetProperty("objects"), "Showcase Button");
        Assert.True(button.GetProperty("active").GetBoolean());
        var sprite = button.GetProperty("widgets")[0];
        Assert.Equal("Sprite", sprite.GetProperty("type").GetString());
        // 1920x1080 is the canvas at 1.5: the 300x96 button centred at (1070, 580) lands here.
        var rect = sprite.GetProperty("rect");
        // The rect starts at its smallest x and y, so half the scaled size is taken from the
        // scaled centre: 1070 × 1.5 = 1605 less 450 / 2 = 225 gives 1380, and 580 × 1.5 = 870 less
        // 144 / 2 = 72 gives 798. The last argument compares to one decimal place.
        Assert.Equal(1605 - 225, rect.GetProperty("x").GetDouble(), 1);
        Assert.Equal(870 - 72, rect.GetProperty("y").GetDouble(), 1);
        Assert.Equal(450, rect.GetProperty("width").GetDouble(), 1);
        // Searches the button's own children, so a "Label" elsewhere in the scene cannot match.
        var caption = FindObject(button.GetProperty("children"), "Label");
        Assert.Equal("Click me", caption.GetProperty("widgets")[0].GetProperty("text").GetString());
    }

    /// <summary>
    /// Depth-first search that returns the first object with the name, a parent before its
    /// children. JsonElement is a struct, so "not found" is the default value with kind Undefined,
    /// and reading a property of it throws. Results are valid while the JsonDocument is open.
    /// </summary>
    private static JsonElement FindObject(JsonElement list, string name)
    {
        foreach (var o in list.EnumerateArray())
        {
            if (o.GetProperty("name").GetString() == name) return o;
            if (o.TryGetProperty("children", out var ch))
            {
                var found = FindObject(ch, name);
                if (found.ValueKind != JsonValueKind.Undefined) return found;
            }
        }
        return default;
    }

    [Fact]
    public void Autoplay_is_handed_to_the_game_and_the_seed_and_language_reach_the_runtime()
    {
        string data = Path.Combine(_dir, "auto");
        var (exit, _, err) = Run("--headless", "--autoplay", "--frames", "30", "--seed", "9", "--lang", "tr", "--data-dir", data);
        Assert.True(exit == 0, err);
        var log = File.ReadAllText(Path.Combine(data, "voltaro.log"));
        Assert.Contains("Autoplay: on", log);
        FaultWatch.Check(log.Split('\n'));

        // The log does not show the seed or language, so the options are parsed again and
        // converted without a run. Speed 4 is accepted because --headless is present.
        var o = CommandLine.Parse(["--headless", "--autoplay", "--seed", "9", "--lang", "tr", "--speed", "4"], Launcher.SceneNames(), _ => null, TextWriter.Null, TextWriter.Null, out _)!;
        var ro = Launcher.ToRuntimeOptions(o);
        Assert.True(ro.Autoplay);
        Assert.Equal(9, ro.Seed);
        Assert.Equal("Turkish", ro.LanguageOverride);
        Assert.Equal(4f, ro.Speed);
    }

    [Fact]
    public void A_data_dir_that_cannot_be_written_is_named_and_exits_1()
    {
        string blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        // A path below a plain file cannot be created by any user, so the test also holds under
        // root, where permission bits would not stop the write.
        string data = Path.Combine(blocker, "data");
        var (exit, _, err) = Run("--headless", "--frames", "1", "--data-dir", data);
        Assert.Equal(CommandLine.ExitFailure, exit);
        Assert.Contains(data, err);
        Assert.Single(err.TrimEnd().Split('\n'));
    }

    [Fact]
    public void An_unknown_scene_is_one_line_and_exit_2_before_anything_starts()
    {
        string data = Path.Combine(_dir, "never");
        var (exit, _, err) = Run("--headless", "--scene", "Atlantis", "--data-dir", data);
        Assert.Equal(CommandLine.ExitUsage, exit);
        Assert.Contains("--scene", err);
        // The folder's absence shows that the scene name was refused before the run touched the
        // disk.
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void Export_writes_every_image_as_png_and_every_sound_as_wav_then_exits()
    {
        string outDir = Path.Combine(_dir, "export");
        var (exit, stdout, err) = Run("--export-assets", outDir);
        Assert.True(exit == 0, err);
        var pngs = Directory.GetFiles(outDir, "*.png");
        var wavs = Directory.GetFiles(outDir, "*.wav");
        // The counts are exact: one PNG per catalogue image plus one per icon size, so a stray or
        // missing file fails. The .ico and .icns files are checked by name.
        Assert.Equal(Voltaro.Game.Art.ArtCatalog.Names.Count + Voltaro.Game.Art.AppIcon.Sizes.Count, pngs.Length);
        Assert.True(File.Exists(Path.Combine(outDir, Voltaro.Game.Art.AppIcon.IcoFile)));
        Assert.True(File.Exists(Path.Combine(outDir, Voltaro.Game.Art.AppIcon.IcnsFile)));
        Assert.Equal(Voltaro.Game.Sound.SoundBank.Names.Count, wavs.Length);
        Assert.All(pngs, p => Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(p)[..4]));
        Assert.All(wavs, w =>
        {
            var bytes = File.ReadAllBytes(w);
            Assert.Equal("RIFF"u8.ToArray(), bytes[..4]);
            // In a WAV file with the standard 44-byte header, bytes 34 and 35 hold the bits per
            // sample.
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        });
        Assert.Contains(outDir, stdout);
    }

    /// <summary>
    /// The rows hold functions because static data cannot know the test's own folder. They cover a
    /// folder given as the file, a path below a plain file, and a 305-character name, longer than
    /// the 255 that common file systems allow.
    /// </summary>
    public static TheoryData<string, Func<string, string>> UnwritableOutputs => new()
    {
        { "--dump-scene", dir => dir },
        { "--dump-scene", dir => Path.Combine(Blocker(dir), "scene.json") },
        { "--dump-scene", dir => Path.Combine(dir, new string('n', 300) + ".json") },
        { "--screenshot", dir => Path.Combine(Blocker(dir), "shot.png") },
        { "--export-assets", dir => Path.Combine(Blocker(dir), "assets") },
    };

    /// <summary>
    /// Creates a plain file and returns its path, for use where a folder would be needed.
    /// </summary>
    private static string Blocker(string dir)
    {
        string file = Path.Combine(dir, "plain-file");
        File.WriteAllText(file, "x");
        return file;
    }

    [Theory]
    [MemberData(nameof(UnwritableOutputs))]
    public void An_output_that_cannot_be_written_is_named_before_the_run_and_exits_1(string option, Func<string, string> pathIn)
    {
        // Called inside the test because some rows create the blocking file as they build the
        // path.
        string path = pathIn(_dir);
        string data = Path.Combine(_dir, "data");
        // A screenshot needs a window; the check comes before one would open.
        string[] mode = option == "--screenshot" ? [] : ["--headless"];
        var (exit, _, err) = Run([.. mode, "--frames", "5", "--data-dir", data, option, path]);
        Assert.Equal(1, exit);
        var line = Assert.Single(err.TrimEnd().Split('\n'));
        Assert.Contains(option, line);
        Assert.Contains(path, line);
        // Nothing ran: no data dir was made.
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void Export_replaces_links_named_like_its_files_and_never_writes_through_them()
    {
        string outDir = Path.Combine(_dir, "export");
        Directory.CreateDirectory(outDir);
        string victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // Uses real catalogue names, so the export is certain to reach the two links.
        string png = Path.Combine(outDir, Voltaro.Game.Art.ArtCatalog.Names[0] + ".png");
        string wav = Path.Combine(outDir, Voltaro.Game.Sound.SoundBank.Names[0] + ".wav");
        File.CreateSymbolicLink(png, victim);
        File.CreateSymbolicLink(wav, victim);

        var (exit, _, err) = Run("--export-assets", outDir);

        Assert.True(exit == 0, err);
        Assert.Equal("keep me", File.ReadAllText(victim));
        // LinkTarget is null for an ordinary file. With the victim's text unchanged, this shows
        // the link itself was replaced, not followed.
        Assert.Null(new FileInfo(png).LinkTarget);
        Assert.Null(new FileInfo(wav).LinkTarget);
        Assert.Equal((byte)0x89, File.ReadAllBytes(png)[0]);
    }
}
