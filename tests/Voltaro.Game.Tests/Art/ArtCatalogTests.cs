/*
 * Checks the game's art catalogue: that the expected names resolve, that the images are well
 * formed and can be told apart, and that builds, exports and lookups behave. Most tests read the
 * shared set through Images, while the tests of determinism and background building make sets of
 * their own and compare the pixels. The tests for look-alike images rest on FractionDiffering,
 * each with its own threshold. Export tests write to a temporary folder with a unique name and
 * delete it in a finally block, so a failed assertion leaves nothing behind.
 */
using Voltaro.Engine.Resources;
using Voltaro.Game.Art;

namespace Voltaro.Game.Tests.Art;

public class ArtCatalogTests
{
    private static IReadOnlyDictionary<string, ImageData> Images => ArtCatalog.Shared;

    /// <summary>Every sprite and texture name that the game's code sets.</summary>
    public static TheoryData<string, string> SpecNames()
    {
        // Each row pairs a place in the game with an image name. The place serves only the failure
        // message, so the same place may appear in many rows.
        var rows = new TheoryData<string, string>();
        string[] uniforms =
        [
            "algeria", "argentina", "australia", "belgium", "brazil", "cameroon", "chile", "china", "colombia", "costarica",
            "croatia", "ecuador", "england", "france", "germany", "ghana", "greece", "honduras", "iran", "italy", "japan",
            "mexico", "netherlands", "nigeria", "portugal", "russia", "southkorea", "spain", "switzerland", "turkey", "usa", "uruguay",
        ];
        foreach (var u in uniforms) rows.Add("uniforms", u);
        for (int i = 0; i < 32; i++) rows.Add("team flag", ArtCatalog.FlagSpriteName(i));
        // These two languages must have artwork under their own names. Others may rely on the
        // fallback that Find gives, which has its own test below.
        foreach (var lang in new[] { "Turkish", "Japanese" })
        {
            rows.Add("title, title2", "menu_" + lang);
            rows.Add("loading", "loading_" + lang);
            rows.Add("btn_start", "start_" + lang);
            rows.Add("settings_bg", "settings_" + lang + "@sprite");
        }
        rows.Add("loading (English device)", "loading_English");
        rows.Add("title (English device)", "menu_English");
        rows.Add("btn_more", "moregames_tr");
        rows.Add("btn_more", "moregames_ja");
        foreach (var ext in new[] { "en", "ja", "tr" })
        {
            rows.Add("knob on", "toggle_on_" + ext);
            rows.Add("knob off", "toggle_off_" + ext);
        }
        rows.Add("background on", "on_bg@sprite");
        rows.Add("background off", "off_bg@sprite");
        rows.Add("badge", "count_01@sprite");
        rows.Add("badge", "message_alram_01@sprite");
        rows.Add("badge", "achivement_alram_01@sprite");
        rows.Add("badge", "count_02@sprite");
        rows.Add("badge", "message_alram_02@sprite");
        rows.Add("badge", "achivement_alram_02@sprite");
        string[] kit =
        [
            "menu", "loading", "start", "moregames", "settings@sprite",
            "ui_panel", "ui_panel_dark", "ui_button_blue", "ui_button_green", "ui_button_orange", "ui_button_red", "ui_button_grey",
            "ui_round_button_blue", "ui_white", "ui_circle", "ui_shadow_blob", "ui_gradient_vertical", "bg_menu", "bg_splash",
            "logo_voltaro", "tex_pitch", "tex_ball", "tex_stands", "tex_net", "tex_wall", "ui_bar_yellow", "ui_dim", "ui_dim_soft",
        ];
        foreach (var k in kit) rows.Add("kit", k);
        foreach (var icon in new[] { "play", "pause", "settings", "home", "restart", "share", "leaderboard", "more", "music", "sound",
                     "close", "back", "left", "right", "boost", "throttle", "brake", "handbrake", "wheel", "tilt", "touch", "trophy", "star", "lock",
                     "heart", "coin", "message", "gift", "medal", "flag", "globe", "clock", "ball", "car" })
            rows.Add("kit icon", "ui_icon_" + icon);
        return rows;
    }

    /// <summary>
    /// The name is looked up in the built images and in the Names list, since a name could be in
    /// one and missing from the other.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpecNames))]
    public void Every_name_the_game_sets_resolves(string where, string name)
    {
        Assert.True(Images.ContainsKey(name), $"{where}: no image named \"{name}\"");
        Assert.Contains(name, ArtCatalog.Names);
    }

    [Fact]
    public void Names_match_the_built_set_and_every_image_is_well_formed()
    {
        Assert.Equal(ArtCatalog.Names.Count, ArtCatalog.Names.Distinct().Count());
        // Both sides are sorted by ordinal value, so the test compares the contents and not the
        // build order, and the culture of the machine can't change the outcome.
        Assert.Equal(ArtCatalog.Names.OrderBy(n => n, StringComparer.Ordinal), Images.Keys.OrderBy(n => n, StringComparer.Ordinal));
        foreach (var (name, img) in Images)
        {
            Assert.Equal(name, img.Name);
            Assert.Equal(img.Width * img.Height * 4, img.Rgba.Length);
            // The borders on two opposite sides must leave at least one pixel between them to
            // stretch: an 8-pixel side allows a border of 3, but not 4.
            Assert.True(img.SliceBorder * 2 < Math.Min(img.Width, img.Height), name + " nine-slice border too wide");
            Assert.True(img.Rgba.Where((_, i) => i % 4 == 3).Any(a => a > 0), name + " is fully transparent");
        }
        Assert.Equal(8, Images["ui_white"].Width);
        // All four channels are checked, so the image is opaque as well as white.
        Assert.All(Images["ui_white"].Rgba, b => Assert.Equal(255, b));
    }

    [Fact]
    public void The_dim_is_flat_black_at_alpha_160()
    {
        var dim = Images["ui_dim"];
        Assert.Equal((8, 8, 0), (dim.Width, dim.Height, dim.SliceBorder));
        for (int i = 0; i < dim.Rgba.Length; i += 4)
            Assert.Equal((0, 0, 0, 160), (dim.Rgba[i], dim.Rgba[i + 1], dim.Rgba[i + 2], dim.Rgba[i + 3]));
    }

    [Fact]
    public void The_soft_dim_is_clear_in_the_middle_and_darkens_outwards_to_the_corners()
    {
        var v = Images["ui_dim_soft"];
        Assert.Equal((256, 144), (v.Width, v.Height));
        // Alpha at column x, row y. With a width of 256 the centre (128, 72) is pixel 72 * 256 +
        // 128 = 18560, so its alpha is byte 74243.
        int A(int x, int y) => v.Rgba[(y * v.Width + x) * 4 + 3];
        Assert.True(v.Rgba.Where((_, i) => i % 4 != 3).All(b => b == 0), "the vignette must be pure black");
        Assert.Equal(0, A(128, 72));
        // Walk from the centre to each corner and each edge midpoint: never lighter, ending dark.
        foreach (var (ex, ey) in new[] { (0, 0), (255, 0), (0, 143), (255, 143), (128, 0), (128, 143), (0, 72), (255, 72) })
        {
            int last = 0;
            for (int k = 0; k <= 64; k++)
            {
                // Whole-number steps from the centre: k = 0 is the centre and k = 64 lands exactly
                // on the target. Towards x = 255, step 32 gives 128 + 127 * 32 / 64 = 191.
                // Multiplying before dividing matters, as 127 / 64 would already have been cut
                // down to 1.
                int a = A(128 + (ex - 128) * k / 64, 72 + (ey - 72) * k / 64);
                Assert.True(a >= last, $"lighter on the way to ({ex},{ey}) at step {k}");
                last = a;
            }
            Assert.True(last >= 100, $"edge ({ex},{ey}) only reaches alpha {last}");
        }
        // Each edge midpoint already has to reach alpha 100, so this asks for more: darkness must
        // grow along the edges towards the corner too.
        Assert.True(A(0, 0) > A(128, 0) && A(0, 0) > A(0, 72), "the corners are the darkest");
        // Opposite points through the middle must match: 255 - 10 = 245 and 143 - 20 = 123.
        Assert.Equal(A(10, 20), A(245, 123));
    }

    [Theory]
    [InlineData("count_01@sprite", "count_02@sprite")]
    [InlineData("message_alram_01@sprite", "message_alram_02@sprite")]
    [InlineData("achivement_alram_01@sprite", "achivement_alram_02@sprite")]
    public void The_two_form_of_a_badge_is_the_same_badge_with_another_mark(string one, string two)
    {
        var a = Images[one];
        var b = Images[two];
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // The swap changes the mark only: the outline (alpha) stays, and the mark is a visible part of the badge.
        int alphaChanged = 0;
        // Starts at byte 3 and steps by 4 to visit alpha alone. A difference of up to 8 is
        // tolerated, so slight changes in edge smoothing don't count as a new outline.
        for (int i = 3; i < a.Rgba.Length; i += 4) if (Math.Abs(a.Rgba[i] - b.Rgba[i]) > 8) alphaChanged++;
        Assert.Equal(0, alphaChanged);
        double differing = FractionDiffering(a, b);
        // Below 2 percent the swap would hardly show; above 25 percent more than the mark has
        // changed.
        Assert.InRange(differing, 0.02, 0.25);
    }

    [Fact]
    public void Every_bar_fill_lines_up_with_the_track()
    {
        var track = Images["ui_bar_track"];
        // Fills are found by prefix, so a new ui_bar_ image is checked without being listed here.
        // The track is left out because it is the reference.
        var bars = Images.Keys.Where(n => n.StartsWith("ui_bar_", StringComparison.Ordinal) && n != "ui_bar_track").ToList();
        // Guards against an empty list, which would let the loop below pass without checking
        // anything.
        Assert.Contains("ui_bar_yellow", bars);
        foreach (var name in bars)
        {
            var bar = Images[name];
            Assert.Equal((track.Width, track.Height, track.SliceBorder), (bar.Width, bar.Height, bar.SliceBorder));
            // Alpha may differ in strength but not in presence: 40 against 200 passes, while 0
            // against 3 fails. A fill that broke this would stick out of the track or leave a gap
            // in it.
            for (int i = 3; i < bar.Rgba.Length; i += 4)
                Assert.True(bar.Rgba[i] == track.Rgba[i] || (bar.Rgba[i] > 0 && track.Rgba[i] > 0), name + " has another outline than the track");
        }
        // Yellow must read as yellow beside orange: green nearly as strong as red, little blue.
        var (r, g, b) = MeanColour(Images["ui_bar_yellow"]);
        var (_, og, _) = MeanColour(Images["ui_bar_orange"]);
        Assert.True(g > 0.8 * r && b < 0.5 * g && g > og + 30, $"ui_bar_yellow mean colour {r:F0},{g:F0},{b:F0}");
    }

    [Fact]
    public void Icons_are_white_and_pairwise_distinct()
    {
        var names = Icons.Names;
        // Two icons are two-tone on purpose: the pad's cross and the wheel's top marker are darker.
        foreach (var name in names.Except(["controls", "wheel"]))
        {
            var img = Images[ArtCatalog.IconName(name)];
            // Only pixels with some alpha are checked, since the colour under a fully clear pixel
            // is never seen. Tinting multiplies the colour, so anything darker than white would
            // shift the tint.
            for (int i = 0; i < img.Rgba.Length; i += 4)
                if (img.Rgba[i + 3] > 0) Assert.True(img.Rgba[i] == 255 && img.Rgba[i + 1] == 255 && img.Rgba[i + 2] == 255, name + " is not white, so it cannot be tinted");
        }
        var alike = new List<string>();
        // Starting b at a + 1 compares each pair once and no icon with itself. Visible pixels are
        // mostly white, so it is chiefly the alpha channel in FractionDiffering that tells icons
        // apart. Look-alikes are collected first, so one failure lists them all.
        for (int a = 0; a < names.Length; a++)
            for (int b = a + 1; b < names.Length; b++)
                if (FractionDiffering(Images[ArtCatalog.IconName(names[a])], Images[ArtCatalog.IconName(names[b])]) <= 0.02) alike.Add(names[a] + "~" + names[b]);
        Assert.Empty(alike);
    }

    [Fact]
    public void The_flags_are_pairwise_distinct()
    {
        var flags = Enumerable.Range(0, 32).Select(i => Images[ArtCatalog.FlagSpriteName(i)]).ToArray();
        var alike = new List<string>();
        for (int a = 0; a < flags.Length; a++)
            for (int b = a + 1; b < flags.Length; b++)
            {
                // Italy and Mexico differ only by the emblem, about a tenth of the flag; require well above noise.
                double differing = FractionDiffering(flags[a], flags[b]);
                if (differing <= 0.04) alike.Add($"{a}~{b} ({differing:P1})");
            }
        Assert.Empty(alike);
    }

    [Fact]
    public void The_car_textures_are_pairwise_distinct()
    {
        var cars = ArtCatalog.Uniforms.Select(u => Images[u]).ToArray();
        // FractionDiffering needs images of equal size, so the size is settled before the pairs
        // are compared.
        Assert.All(cars, c => Assert.Equal((256, 256), (c.Width, c.Height)));
        var alike = new List<string>();
        // Index a means the same car in cars and in ArtCatalog.Uniforms, because one was made from
        // the other in order. That lets the failure list give names.
        for (int a = 0; a < cars.Length; a++)
            for (int b = a + 1; b < cars.Length; b++)
                if (FractionDiffering(cars[a], cars[b]) <= 0.03) alike.Add(ArtCatalog.Uniforms[a] + "~" + ArtCatalog.Uniforms[b]);
        Assert.Empty(alike);
    }

    [Theory]
    [InlineData("loading_Turkish", "loading_Turkish")]
    [InlineData("loading_German", "loading")]
    [InlineData("menu_French", "menu")]
    [InlineData("settings_German@sprite", "settings@sprite")]
    [InlineData("toggle_on_de", "toggle_on_en")]
    [InlineData("no_such_sprite", null)]
    public void Find_falls_back_to_the_default_language_artwork(string name, string? expected)
    {
        Assert.Equal(expected, ArtCatalog.Find(Images, name)?.Name);
    }

    [Fact]
    public void Builds_are_deterministic()
    {
        // Both sets are built afresh, as reading the shared set twice would compare an image with
        // itself. Height needs no check of its own: equal width and an equal count of pixel bytes
        // settle it.
        var first = ArtCatalog.Build();
        var second = ArtCatalog.Build();
        foreach (var name in ArtCatalog.Names)
        {
            Assert.Equal(first[name].Width, second[name].Width);
            Assert.True(first[name].Rgba.AsSpan().SequenceEqual(second[name].Rgba), name + " differs between builds");
            Assert.Equal(first[name].SliceBorder, second[name].SliceBorder);
        }
    }

    [Fact]
    public async Task Art_made_behind_the_first_frames_is_the_full_build_whichever_asks_first()
    {
        // Left incomplete until the early requests are done, so those images are asked for before
        // the walk is told to hurry.
        var hurry = new TaskCompletionSource();
        int reloads = 0;
        // The callback makes pixels again after an unload and counts its calls, which the last
        // assertion relies on.
        var set = ArtCatalog.BuildBehind(hurry.Task, n => { reloads++; return ArtCatalog.BuildOne(n)!.Rgba; }, out var all);
        // Asked for while the walk is under way: a flag (shared pieces), a backdrop and a nine-slice panel.
        foreach (var early in new[] { ArtCatalog.FlagSpriteName(29), ArtCatalog.BgSplash, ArtCatalog.UiPanel })
            Assert.True(set[early].Rgba.AsSpan().SequenceEqual(Images[early].Rgba), early + " asked early differs");
        hurry.SetResult();
        // The time limit turns a walk that never finishes into a failure instead of a hung test
        // run.
        var whole = await all.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(ArtCatalog.Names.Order(StringComparer.Ordinal), set.Keys.Order(StringComparer.Ordinal));
        foreach (var name in ArtCatalog.Names)
        {
            Assert.Equal((Images[name].Width, Images[name].Height, Images[name].SliceBorder), (set[name].Width, set[name].Height, set[name].SliceBorder));
            Assert.True(whole[name].Rgba.AsSpan().SequenceEqual(Images[name].Rgba), name + " differs from the full build");
        }
        // Once uploaded, an image lets go of its pixels and makes the same again when asked.
        var panel = set[ArtCatalog.UiPanel];
        panel.Unload();
        Assert.False(panel.IsLoaded);
        Assert.True(panel.Rgba.AsSpan().SequenceEqual(Images[ArtCatalog.UiPanel].Rgba));
        // Exactly one call: the read after Unload. A higher count would mean that the walk or an
        // earlier read had lost pixels and gone through the callback as well.
        Assert.Equal(1, reloads);
    }

    [Fact]
    public async Task Art_handed_over_as_it_is_made_is_not_held_and_reads_back_what_was_handed_over()
    {
        var hurry = new TaskCompletionSource();
        var handed = new System.Collections.Concurrent.ConcurrentDictionary<string, byte[]>();
        // Here reloading looks the pixels up in what was handed over, so asking for an image
        // before its handover would throw. TryAdd keeps the first array if an image is handed over
        // twice.
        var set = ArtCatalog.BuildBehind(hurry.Task, n => handed[n], out var all, img => handed.TryAdd(img.Name, img.Rgba));
        var early = set[ArtCatalog.BgSplash];
        Assert.True(early.Rgba.AsSpan().SequenceEqual(Images[ArtCatalog.BgSplash].Rgba));
        hurry.SetResult();
        // The finished task carries no images here, unlike in the test above, because the receiver
        // has already taken them.
        Assert.Empty(await all.WaitAsync(TimeSpan.FromMinutes(1)));
        Assert.Equal(ArtCatalog.Names.Order(StringComparer.Ordinal), handed.Keys.Order(StringComparer.Ordinal));
        // What the walk made and nothing asked for it let go of at once.
        Assert.Contains(set.Values, img => !img.IsLoaded);
        // Images that let go of their pixels get them back through the callback, so this loop also
        // proves that the handed-over bytes are the right ones.
        foreach (var name in ArtCatalog.Names)
            Assert.True(set[name].Rgba.AsSpan().SequenceEqual(Images[name].Rgba), name + " differs from the full build");
    }

    [Theory]
    [InlineData("tex_ball")]
    [InlineData("ui_panel")]
    [InlineData("flag_29")]
    [InlineData("toggle_on_ja")]
    public void Png_round_trips(string name)
    {
        var img = Images[name];
        // Sub rows for the exported art, unfiltered ones for shared screenshots.
        foreach (var filter in new[] { PngFilter.Sub, PngFilter.None })
        {
            // A separate decoder reads the result, so a mistake made by the encoder can't be
            // cancelled out by the same mistake in reading.
            var decoded = IndependentPng.Decode(PngEncoder.Encode(img, filter));
            Assert.Equal((img.Width, img.Height), (decoded.Width, decoded.Height));
            Assert.True(img.Rgba.AsSpan().SequenceEqual(decoded.Rgba), $"{name} with filter {filter}");
        }
    }

    /// <summary>
    /// Characters that could form a path become underscores, one for one, so four Japanese letters
    /// give four. A leading dot gets an underscore in front, and an empty name becomes a single
    /// one, so no result is empty, "." or "..".
    /// </summary>
    [Theory]
    [InlineData("flag_0", "flag_0")]
    [InlineData("on_bg@sprite", "on_bg_sprite")]
    [InlineData("../../etc/passwd", "_.._.._etc_passwd")]
    [InlineData("..", "_..")]
    [InlineData(".hidden", "_.hidden")]
    [InlineData("a\\b:c", "a_b_c")]
    [InlineData("", "_")]
    [InlineData("メニュー", "____")]
    public void File_names_are_sanitised(string name, string expected)
    {
        Assert.Equal(expected, ArtCatalog.SafeFileName(name));
    }

    [Fact]
    public void Export_never_writes_outside_its_folder()
    {
        string parent = Path.Combine(Path.GetTempPath(), "voltaro-art-" + Guid.NewGuid().ToString("N"));
        string dir = Path.Combine(parent, "out");
        Directory.CreateDirectory(parent);
        try
        {
            var px = new byte[4] { 1, 2, 3, 255 };
            var hostile = new Dictionary<string, ImageData>();
            // Besides the path tricks, same@x and same_x both sanitise to same_x, so the export
            // has to keep them apart or one would overwrite the other.
            foreach (var n in new[] { "../escape", "..", "/abs/olute", "sub/dir", "a\\b", "same@x", "same_x", "" })
                hostile[n] = new ImageData(n, 1, 1, px);
            var written = ArtCatalog.ExportAll(dir, hostile);

            Assert.Equal(hostile.Count, written.Count);
            // The parent folder was made for this test and should hold only the output folder. A
            // file that climbed one level up would show here.
            Assert.Equal(new[] { "out" }, Directory.GetFileSystemEntries(parent).Select(Path.GetFileName));
            // As many files as images proves that no two names ended up sharing a file.
            Assert.Equal(hostile.Count, Directory.GetFiles(dir).Length);
            Assert.Empty(Directory.GetDirectories(dir));
            // The returned paths are checked as well: each must be a full path directly inside the
            // output folder.
            Assert.All(written, p => Assert.Equal(Path.GetFullPath(dir), Path.GetDirectoryName(p)));
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }

    [Fact]
    public void Export_writes_every_catalogue_image_as_png()
    {
        string dir = Path.Combine(Path.GetTempPath(), "voltaro-art-" + Guid.NewGuid().ToString("N"));
        try
        {
            var written = ArtCatalog.ExportAll(dir);
            Assert.Equal(ArtCatalog.Names.Count, written.Count);
            // The @ in the catalogue name becomes an underscore in the file name.
            Assert.True(File.Exists(Path.Combine(dir, "settings_Turkish_sprite.png")));
            var logo = IndependentPng.Decode(File.ReadAllBytes(Path.Combine(dir, "logo_voltaro.png")));
            Assert.Equal(Images["logo_voltaro"].Width, logo.Width);
        }
        finally
        {
            // ExportAll creates this folder, so it may be missing if the export failed early.
            // Deleting it unchecked would then hide the real error.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Mean colour weighted by alpha, so clear pixels don't pull it towards their hidden colour: an
    /// opaque red of 200 and a clear 0 average to 200, not 100. A fully clear image divides zero by
    /// zero and gives NaN, which fails the comparisons made on it.
    /// </summary>
    private static (double r, double g, double b) MeanColour(ImageData img)
    {
        double r = 0, g = 0, b = 0, w = 0;
        for (int i = 0; i < img.Rgba.Length; i += 4)
        {
            double a = img.Rgba[i + 3] / 255.0;
            r += img.Rgba[i] * a; g += img.Rgba[i + 1] * a; b += img.Rgba[i + 2] * a; w += a;
        }
        return (r / w, g / w, b / w);
    }

    /// <summary>
    /// Share of pixels that clearly differ, from 0 to 1. Sizes must be equal, because one index is
    /// used for both pixel arrays.
    /// </summary>
    private static double FractionDiffering(ImageData a, ImageData b)
    {
        Assert.Equal(a.Width, b.Width);
        Assert.Equal(a.Height, b.Height);
        int differing = 0, n = a.Width * a.Height;
        for (int i = 0; i < n; i++)
        {
            int d = 0;
            // Takes the largest difference among the four channels, alpha included, not their sum.
            // Three channels off by 30 give 30 and don't count, while one channel off by 49 does.
            for (int c = 0; c < 4; c++) d = Math.Max(d, Math.Abs(a.Rgba[i * 4 + c] - b.Rgba[i * 4 + c]));
            if (d > 48) differing++;
        }
        return differing / (double)n;
    }
}
