/*
 * Checks the graphics options at four points: the settings object with nothing stored, the menu
 * screen that changes them, the values read from a settings folder before any game runs, and the
 * crowd a match builds. The menu tests go in by clicks and compare three results of a press: the
 * text on the row, the stored integer and the version counter. Values that must exist at load time
 * go in through the host's beforeLoad callback, since a later write would miss the scene being
 * built. Each test makes its own host or folder and disposes or deletes it, so no choice carries
 * over to the next.
 */
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tests.Play;
using Voltaro.Game.Tests.Tournament;
using Voltaro.Game.Ui;

namespace Voltaro.Game.Tests.Menu;

/// <summary>The graphics settings: their defaults, the screen that changes them, what they are stored as.</summary>
public class GraphicsSettingsTests
{
    [Fact]
    public void A_first_run_has_the_look_it_always_had_and_writes_nothing()
    {
        using var h = new MenuHost();
        var g = GraphicsSettings.Of(h.Runtime);
        Assert.Equal((GraphicsSettings.Level.High, true, true, 100, true, 0, false),
            (g.Quality, g.AntiAliasing, g.CrowdDetail, g.RenderScale, g.VSync, g.FrameCap, g.Fullscreen));
        // Reading the defaults above must not store them: a key appearing here would turn a
        // default into a saved choice.
        foreach (var key in new[] { GraphicsSettings.QualityKey, GraphicsSettings.RenderScaleKey, GraphicsSettings.VSyncKey,
                     GraphicsSettings.FrameCapKey, GraphicsSettings.FullscreenKey })
            Assert.False(h.Runtime.Settings.HasKey(key), key);
        h.AssertNoExceptions();
    }

    // The rows, each pressed on and back: what the value shows and what settings.json then holds.
    [Theory]
    [InlineData("Quality", "_next", "LOW", GraphicsSettings.QualityKey, 0)]
    [InlineData("Quality", "_prev", "MEDIUM", GraphicsSettings.QualityKey, 1)]
    [InlineData("RenderScale", "_prev", "90 %", GraphicsSettings.RenderScaleKey, 90)]
    [InlineData("RenderScale", "", "50 %", GraphicsSettings.RenderScaleKey, 50)]
    [InlineData("VSync", "_next", "OFF", GraphicsSettings.VSyncKey, 0)]
    [InlineData("FrameCap", "_next", "30 FPS", GraphicsSettings.FrameCapKey, 30)]
    [InlineData("FrameCap", "_prev", "144 FPS", GraphicsSettings.FrameCapKey, 144)]
    [InlineData("Fullscreen", "", "ON", GraphicsSettings.FullscreenKey, 1)]
    public void The_graphics_screen_steps_each_setting_and_stores_it(string row, string button, string shown, string key, int stored)
    {
        // Nothing is stored at the start, so each row steps from its default, and the ends wrap.
        // Quality starts at High (2): next wraps to LOW (0), previous gives MEDIUM (1). The frame
        // cap starts at 0: next gives 30, previous wraps to 144. Pressing the render scale row
        // itself at 100 wraps to 50.
        using var h = new MenuHost();
        h.Click(MenuObjects.BtnSettings);
        h.Click("btn_graphics_screen");
        Assert.True(h.IsActive(MenuScene.GraphicsScreenName));
        Assert.False(h.IsActive(MenuObjects.Settings));
        // Taken before the press, so the check below demands exactly one version step for one
        // change.
        int version = GraphicsSettings.Of(h.Runtime).Version;
        // With an empty suffix the click lands on the row itself instead of its previous or next
        // arrow.
        h.Click("btn_graphics_" + row + button);
        Assert.Equal(shown, Value(h, row));
        // The fallback of -1 is no valid choice, so a missing key cannot pass for a stored 0, as
        // with LOW or vsync OFF.
        Assert.Equal(stored, h.Runtime.Settings.GetInt(key, -1));
        Assert.Equal(version + 1, GraphicsSettings.Of(h.Runtime).Version);
        Assert.Contains(h.Log, l => l.StartsWith("Graphics: " + row, StringComparison.Ordinal));

        h.Click("btn_graphics_back");
        Assert.False(h.IsActive(MenuScene.GraphicsScreenName));
        Assert.True(h.IsActive(MenuObjects.Settings));
        h.AssertNoExceptions();
    }

    [Fact]
    public void Stored_choices_come_back_in_the_next_run_and_values_edited_by_hand_read_as_the_nearest_choice()
    {
        using var h = new MenuHost(beforeLoad: rt =>
        {
            // Written before the scene loads, as if left by an earlier run. 73 and 59 are not
            // among the choices, and must read as 70 and 60.
            rt.Settings.SetInt(GraphicsSettings.QualityKey, 1);
            rt.Settings.SetInt(GraphicsSettings.RenderScaleKey, 73);
            rt.Settings.SetInt(GraphicsSettings.FrameCapKey, 59);
            rt.Settings.SetInt(GraphicsSettings.VSyncKey, 0);
        });
        h.Click(MenuObjects.BtnSettings);
        h.Click("btn_graphics_screen");
        Assert.Equal("MEDIUM", Value(h, "Quality"));
        Assert.Equal("70 %", Value(h, "RenderScale"));
        Assert.Equal("60 FPS", Value(h, "FrameCap"));
        Assert.Equal("OFF", Value(h, "VSync"));
        var g = GraphicsSettings.Of(h.Runtime);
        // Medium sits between the two other levels: it drops anti-aliasing but keeps the detailed
        // crowd.
        Assert.False(g.AntiAliasing);
        Assert.True(g.CrowdDetail);
    }

    [Theory]
    [InlineData("Turkish", "GRAFİK", "YÜKSEK", "AÇIK")]
    [InlineData("Japanese", "グラフィック", "高", "オン")]
    public void The_screen_speaks_the_device_language(string language, string title, string high, string on)
    {
        using var h = new MenuHost(language: language);
        h.Click(MenuObjects.BtnSettings);
        h.Click("btn_graphics_screen");
        Assert.Equal(title, h.LabelOf("Graphics Title").Text);
        Assert.Equal(high, Value(h, "Quality"));
        Assert.Equal(on, Value(h, "VSync"));
    }

    [Theory]
    [InlineData("{\"GraphicsQuality\":0,\"GraphicsVSync\":0,\"GraphicsFullscreen\":1}", false, false, true)]
    [InlineData("{\"GraphicsQuality\":2}", true, true, false)]
    [InlineData("{\"HIGHSCORE\":5", true, true, false)]
    [InlineData(null, true, true, false)]
    public void The_window_reads_what_it_opens_with_without_touching_the_file(string? json, bool antiAliasing, bool vsync, bool fullscreen)
    {
        // A fresh folder per case keeps parallel or repeated runs from seeing each other's file,
        // and makes the directory listing below exact.
        string dir = Path.Combine(Path.GetTempPath(), "voltaro-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "settings.json");
            if (json != null) File.WriteAllText(file, json);
            // The third case lacks its closing brace and the null case has no file at all; both
            // must yield the defaults (true, true, false) without throwing. Quality 0 turns
            // anti-aliasing off, while 2 leaves it on.
            Assert.Equal((antiAliasing, vsync, fullscreen), GraphicsSettings.AtOpening(dir));
            // A bad file is left for the settings store, which moves it aside and says so.
            Assert.Equal(json != null ? [file] : [], Directory.GetFiles(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(GraphicsSettings.Level.High, true)]
    [InlineData(GraphicsSettings.Level.Medium, true)]
    [InlineData(GraphicsSettings.Level.Low, false)]
    public void Low_quality_builds_the_stands_with_a_plain_crowd(GraphicsSettings.Level level, bool textured)
    {
        // The level is set before loading because the stands get their material while the scene is
        // built.
        using var m = new MatchHost(beforeLoad: rt => GraphicsSettings.Of(rt).Quality = level);
        var crowds = new List<MeshRenderer>();
        m.Runtime.FindObjectsOfType(crowds);
        var terraces = crowds.Where(r => r.GameObject.Name == "Crowd").ToList();
        // The count comes first: the check on all terraces would pass on an empty list if the
        // objects were renamed.
        Assert.Equal(4, terraces.Count);
        Assert.All(terraces, r => Assert.Equal(textured, r.Material.MainTexture != null));
        m.AssertNoFaults();
    }

    /// <summary>
    /// Reads the text on the row's "Value" child. The lookup also finds inactive objects, so a
    /// result does not prove that the screen is open; a missing row or child fails with a null
    /// reference.
    /// </summary>
    private static string Value(MenuHost h, string row) =>
        h.Runtime.FindIncludingInactive("btn_graphics_" + row)!.Transform.Find("Value")!.GameObject.GetComponent<Label>()!.Text;
}
