using System.Collections.ObjectModel;
using Voltaro.Engine.Resources;
using Voltaro.Engine.Storage;
using static Voltaro.Game.Art.LanguageArt;

namespace Voltaro.Game.Art;

/// <summary>
/// The procedural art catalogue: every sprite and texture the game names, built deterministically in code.
/// <see cref="Build"/> makes a fresh set; <see cref="Shared"/> builds once and keeps it.
/// </summary>
public static class ArtCatalog
{
    // Names other code uses.
    public const string FlagPrefix = "flag_";
    public const string UiPanel = "ui_panel", UiPanelDark = "ui_panel_dark", UiWhite = "ui_white", UiCircle = "ui_circle",
        UiShadowBlob = "ui_shadow_blob", UiGradientVertical = "ui_gradient_vertical", UiFxRays = "ui_fx_rays",
        UiStarGold = "ui_star_gold", UiStarDim = "ui_star_dim", UiSteeringWheel = "ui_steering_wheel",
        UiPedalThrottle = "ui_pedal_throttle", UiPedalBrake = "ui_pedal_brake", UiBarTrack = "ui_bar_track", UiBarYellow = "ui_bar_yellow",
        UiDim = "ui_dim", UiDimSoft = "ui_dim_soft";
    public const string ButtonPrefix = "ui_button_", RoundButtonPrefix = "ui_round_button_", RoundIconPrefix = "ui_round_", IconPrefix = "ui_icon_", BarPrefix = "ui_bar_";
    public const string BgMenu = "bg_menu", BgSplash = "bg_splash", BgPitch = "bg_pitch", LogoVoltaro = "logo_voltaro";
    public const string TexPitch = "tex_pitch", TexBall = "tex_ball", TexStands = "tex_stands", TexNet = "tex_net", TexWall = "tex_wall";

    // Toggle artwork of the sound switches; badges of the list popups.
    public const string OnBg = "on_bg@sprite", OffBg = "off_bg@sprite", TogglePrefixOn = "toggle_on_", TogglePrefixOff = "toggle_off_";
    /// <summary>
    /// The spelling is part of the key. Find has no fallback for these names, so a lookup with any
    /// other spelling returns null.
    /// </summary>
    public const string CountBadge = "count_01@sprite", MessageAlarm = "message_alram_01@sprite", AchievementAlarm = "achivement_alram_01@sprite";
    public const string CountBadge2 = "count_02@sprite", MessageAlarm2 = "message_alram_02@sprite", AchievementAlarm2 = "achivement_alram_02@sprite";

    // Language artwork of the menu and the loading screen; the bare names are the scenes' default, language-neutral artwork.
    public const string Title = "menu", Loading = "loading", Start = "start", MoreGames = "moregames", Settings = "settings@sprite";

    /// <summary>Car-body texture names by team index (Constants.uniforms).</summary>
    public static readonly IReadOnlyList<string> Uniforms =
    [
        "algeria", "argentina", "australia", "belgium", "brazil", "cameroon", "chile", "china", "colombia", "costarica",
        "croatia", "ecuador", "england", "france", "germany", "ghana", "greece", "honduras", "iran", "italy", "japan",
        "mexico", "netherlands", "nigeria", "portugal", "russia", "southkorea", "spain", "switzerland", "turkey", "usa", "uruguay",
    ];

    /// <summary>
    /// Has to equal the length of Uniforms: MakeJobs indexes that list for every team below this
    /// count. With fewer names the class would fail to initialise, and extra names would get no
    /// image.
    /// </summary>
    public const int TeamCount = 32;

    /// <summary>The flag sprite of a team (team index); the team buttons "Team1".."Team32" carry these.</summary>
    public static string FlagSpriteName(int teamIndex)
    {
        // Indexes are zero-based: 0 gives "flag_0", 31 gives "flag_31", and -1 or 32 throws.
        ArgumentOutOfRangeException.ThrowIfNegative(teamIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(teamIndex, TeamCount);
        return FlagPrefix + teamIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string IconName(string icon) => IconPrefix + icon;

    /// <summary>
    /// The first item becomes the name suffix, and the empty one yields the bare default name.
    /// MakeJobs reads these tables while Jobs is being initialised, and static fields initialise in
    /// text order, so they have to stay above Jobs.
    /// </summary>
    private static readonly (string lang, Lang form)[] LanguageForms =
        [("", Lang.Default), ("English", Lang.English), ("Turkish", Lang.Turkish), ("Japanese", Lang.Japanese)];
    /// <summary>
    /// A second table because the MoreGames images take short codes ("moregames_en") where the
    /// other language art takes full names ("menu_English").
    /// </summary>
    private static readonly (string code, Lang form)[] LanguageCodes =
        [("", Lang.Default), ("en", Lang.English), ("tr", Lang.Turkish), ("ja", Lang.Japanese)];
    /// <summary>
    /// Toggles have no bare, language-neutral form, which is why Find falls back to the "en" one
    /// for them.
    /// </summary>
    private static readonly string[] ToggleExts = ["en", "ja", "tr"];

    // Round buttons with their icon already on: icon and face colour.
    private static readonly (string icon, string colour)[] RoundIcons =
    [
        ("play", "green"), ("pause", "blue"), ("settings", "blue"), ("home", "blue"), ("restart", "orange"), ("share", "blue"),
        ("leaderboard", "orange"), ("more", "orange"), ("music", "blue"), ("sound", "blue"), ("close", "red"), ("back", "blue"),
        ("left", "blue"), ("right", "blue"), ("boost", "orange"), ("controls", "blue"), ("trophy", "orange"), ("check", "green"),
        ("quit", "red"),
    ];

    /// <summary>Pieces that several images reuse; made on first use, so independent images do not wait for them.</summary>
    private sealed class Inputs
    {
        /// <summary>
        /// A team's flag is used twice, as its own sprite and in its car livery. With
        /// ExecutionAndPublication, a worker that asks while another is drawing waits for that
        /// result, so the flag is drawn once.
        /// </summary>
        private readonly Lazy<PixelCanvas>[] _flags = new Lazy<PixelCanvas>[TeamCount];
        private readonly Lazy<PixelCanvas> _logo = new(Backdrops.Logo, LazyThreadSafetyMode.ExecutionAndPublication);
        public Inputs()
        {
            for (int i = 0; i < TeamCount; i++)
            {
                // A for loop has one variable shared by all its closures. Without this copy, each
                // factory would see the final value, 32, when it ran later.
                int team = i;
                _flags[i] = new Lazy<PixelCanvas>(() => Art.Flags.Draw(team), LazyThreadSafetyMode.ExecutionAndPublication);
            }
        }
        public PixelCanvas Flag(int team) => _flags[team].Value;
        public PixelCanvas Logo => _logo.Value;
    }

    /// <summary>
    /// Runs MakeJobs during class initialisation, so an exception there makes the whole class
    /// unusable. The order of this array is also the order of Names and of insertion in Build.
    /// </summary>
    private static readonly (string name, Func<Inputs, ImageData> make)[] Jobs = MakeJobs();

    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(Array.ConvertAll(Jobs, j => j.name));

    /// <summary>
    /// Lazy, so using Names or BuildOne does not pay for a full build. In this mode Lazy also
    /// remembers an exception: if the first build fails, each later read of Shared throws the same
    /// one without retrying.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, ImageData>> SharedSet = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>One build for the whole run (the desktop host and scenes share it).</summary>
    public static IReadOnlyDictionary<string, ImageData> Shared => SharedSet.Value;

    /// <summary>Builds every image, in parallel; the result is the same on every call.</summary>
    public static IReadOnlyDictionary<string, ImageData> Build()
    {
        // Flags and logo are shared among the jobs of this call only; another Build draws its own.
        var inputs = new Inputs();
        // Each job writes only the slot with its own index, so the workers need no lock and the
        // result does not depend on which finishes first.
        var images = new ImageData[Jobs.Length];
        // Big images first so the parallel loop does not end waiting on one straggler.
        var order = Enumerable.Range(0, Jobs.Length).OrderBy(i => Cost(Jobs[i].name)).ToArray();
        // One job at a time per worker (no range chunks), so two big images never queue on one thread.
        var queue = System.Collections.Concurrent.Partitioner.Create(order, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering);
        // Returns only when all jobs are done. An exception inside a job comes out wrapped in an
        // AggregateException.
        Parallel.ForEach(queue, i => images[i] = Jobs[i].make(inputs));
        var dict = new Dictionary<string, ImageData>(Jobs.Length, StringComparer.Ordinal);
        // Add, unlike the indexer, throws on a repeated key, so two jobs with one name stop the
        // build instead of one silently replacing the other.
        for (int i = 0; i < Jobs.Length; i++) dict.Add(Jobs[i].name, images[i]);
        return new ReadOnlyDictionary<string, ImageData>(dict);
    }

    /// <summary>
    /// Every image by name at once, each made when first asked for or by a walk over the catalogue, whichever
    /// comes first, so a first frame waits only for what it draws. The walk runs on one thread until
    /// <paramref name="hurry"/> ends, then on every core; <paramref name="all"/> ends with the whole set once every
    /// image is made. An image lets go of its pixels after an upload and gets them again from
    /// <paramref name="reload"/>. With <paramref name="keep"/>, each image is handed to it as it is made, and one
    /// it took is not held for <paramref name="all"/> (which then has only the others), and, made by the walk,
    /// lets go of its pixels at once: a fresh start then never holds the whole set.
    /// </summary>
    public static IReadOnlyDictionary<string, ImageData> BuildBehind(Task hurry, Func<string, byte[]> reload,
        out Task<IReadOnlyDictionary<string, ImageData>> all, Func<ImageData, bool>? keep = null)
    {
        Inputs? inputs = new Inputs();
        var full = new ImageData?[Jobs.Length];
        var taken = new bool[Jobs.Length];
        var made = new Lazy<ImageData>[Jobs.Length];
        var dict = new Dictionary<string, ImageData>(Jobs.Length, StringComparer.Ordinal);
        for (int j = 0; j < Jobs.Length; j++)
        {
            int i = j;
            string name = Jobs[i].name;
            made[i] = new Lazy<ImageData>(() =>
            {
                var img = Jobs[i].make(inputs!);
                if (keep != null && keep(img)) taken[i] = true;
                else full[i] = img;
                return new ImageData(name, img.Width, img.Height, img.Rgba, () => reload(name)) { SliceBorder = img.SliceBorder };
            }, LazyThreadSafetyMode.ExecutionAndPublication);
            dict.Add(name, new ImageData(name, () => made[i].Value));
        }
        // Big images first so the walk does not end waiting on one straggler.
        var order = Enumerable.Range(0, Jobs.Length).OrderBy(i => Cost(Jobs[i].name)).ToArray();
        int next = -1;
        void Walk()
        {
            for (int k; (k = Interlocked.Increment(ref next)) < order.Length;)
            {
                var img = made[order[k]].Value;
                // Kept in the file: nothing asked for it yet, so it reads its pixels back when first drawn.
                if (taken[order[k]]) img.Unload();
            }
        }
        hurry.ContinueWith(_ => Parallel.For(1, Environment.ProcessorCount, _ => Walk()), TaskScheduler.Default);
        all = Task.Run(Walk).ContinueWith(walked =>
        {
            // Every image is taken; wait for those still being made elsewhere (the main thread, another walker).
            for (int i = 0; i < made.Length; i++) _ = made[i].Value;
            var set = new Dictionary<string, ImageData>(Jobs.Length, StringComparer.Ordinal);
            for (int i = 0; i < Jobs.Length; i++)
                if (full[i] is { } img) set.Add(Jobs[i].name, img);
            // The images handed out hold these too: let go here, so only the set returned keeps the pixels.
            Array.Clear(full);
            inputs = null;
            return (IReadOnlyDictionary<string, ImageData>)new ReadOnlyDictionary<string, ImageData>(set);
        }, TaskScheduler.Default);
        return new ReadOnlyDictionary<string, ImageData>(dict);
    }

    /// <summary>One image of the catalogue on its own, or null for a name it does not have.</summary>
    public static ImageData? BuildOne(string name)
    {
        int i = Array.FindIndex(Jobs, j => j.name == name);
        // A new Inputs costs little because its members are lazy: "brazil" draws flag 4 and its
        // livery, not the other flags or the logo.
        return i < 0 ? null : Jobs[i].make(new Inputs());
    }

    /// <summary>Milliseconds per image, built one by one (for tuning; see bench/).</summary>
    internal static List<(string name, double ms)> Profile()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var inputs = new Inputs();
        // Draws all flags ahead of the jobs and times them as one row. Otherwise the first job to
        // touch a flag would be charged for drawing it; the logo is forced below for the same
        // reason.
        for (int i = 0; i < TeamCount; i++) inputs.Flag(i);
        var result = new List<(string, double)> { ("(flags)", sw.Elapsed.TotalMilliseconds) };
        sw.Restart();
        _ = inputs.Logo;
        result.Add(("(logo)", sw.Elapsed.TotalMilliseconds));
        foreach (var (name, make) in Jobs)
        {
            sw.Restart();
            make(inputs);
            result.Add((name, sw.Elapsed.TotalMilliseconds));
        }
        return result;
    }

    /// <summary>
    /// A start rank, not a measured time: lower numbers are queued earlier. OrderBy is stable, so
    /// names of equal rank keep their table order. The "settings" and Title patterns also catch the
    /// language variants, such as "settings_English@sprite".
    /// </summary>
    private static int Cost(string name) => name switch
    {
        BgMenu => 0, LogoVoltaro => 1, TexPitch => 2, TexBall => 3, BgSplash => 4,
        _ when name.StartsWith("settings", StringComparison.Ordinal) => 5,
        _ when name.StartsWith(Title, StringComparison.Ordinal) => 6,
        _ => 7,
    };

    private static (string, Func<Inputs, ImageData>)[] MakeJobs()
    {
        var jobs = new List<(string, Func<Inputs, ImageData>)>();
        void Add(string name, Func<Inputs, ImageData> make) => jobs.Add((name, make));
        void AddCanvas(string name, Func<Inputs, PixelCanvas> make, int slice = 0) => jobs.Add((name, inp => make(inp).ToImage(name, slice)));

        for (int t = 0; t < TeamCount; t++)
        {
            int team = t;
            AddCanvas(FlagSpriteName(team), inp => inp.Flag(team));
        }
        for (int t = 0; t < TeamCount; t++)
        {
            int team = t;
            AddCanvas(Uniforms[team], inp => Liveries.Draw(team, inp.Flag(team)));
        }

        foreach (var (lang, form) in LanguageForms)
        {
            string suffix = lang.Length == 0 ? "" : "_" + lang;
            AddCanvas(Title + suffix, inp => LanguageArt.Title(form, inp.Logo));
            AddCanvas(Loading + suffix, _ => LanguageArt.Loading(form));
            AddCanvas(Start + suffix, _ => LanguageArt.Start(form));
            AddCanvas("settings" + suffix + "@sprite", _ => LanguageArt.Settings(form));
        }
        foreach (var (code, form) in LanguageCodes)
            AddCanvas(MoreGames + (code.Length == 0 ? "" : "_" + code), _ => LanguageArt.MoreGames(form));

        foreach (var ext in ToggleExts)
        {
            Add(TogglePrefixOn + ext, _ => UiKit.ToggleKnob(TogglePrefixOn + ext, true, ext));
            Add(TogglePrefixOff + ext, _ => UiKit.ToggleKnob(TogglePrefixOff + ext, false, ext));
        }
        Add(OnBg, _ => UiKit.ToggleTrack(OnBg, true));
        Add(OffBg, _ => UiKit.ToggleTrack(OffBg, false));
        Add(CountBadge, _ => UiKit.CountBadge(CountBadge, 1));
        Add(CountBadge2, _ => UiKit.CountBadge(CountBadge2, 2));
        Add(MessageAlarm, _ => UiKit.AlertBubble(MessageAlarm, UiKit.Red, star: false));
        Add(MessageAlarm2, _ => UiKit.AlertBubble(MessageAlarm2, UiKit.Red, star: false, count: 2));
        Add(AchievementAlarm, _ => UiKit.AlertBubble(AchievementAlarm, UiKit.Gold.Shade(-0.1f), star: true));
        Add(AchievementAlarm2, _ => UiKit.AlertBubble(AchievementAlarm2, UiKit.Gold.Shade(-0.1f), star: true, count: 2));

        Add(UiPanel, _ => UiKit.Panel(UiPanel, Rgba.White));
        Add(UiPanelDark, _ => UiKit.Panel(UiPanelDark, UiKit.DarkPanel.WithAlpha(0.9f), Rgba.White.WithAlpha(0.12f)));
        foreach (var (colourName, colour) in UiKit.ButtonColours)
        {
            Add(ButtonPrefix + colourName, _ => UiKit.Button(ButtonPrefix + colourName, colour));
            Add(RoundButtonPrefix + colourName, _ => UiKit.RoundFace(colour).ToImage(RoundButtonPrefix + colourName));
            Add(BarPrefix + colourName, _ => UiKit.Bar(BarPrefix + colourName, colour, track: false));
        }
        Add(RoundButtonPrefix + "white", _ => UiKit.RoundFace(Rgba.Rgb(245, 247, 250)).ToImage(RoundButtonPrefix + "white"));
        foreach (var (icon, colourName) in RoundIcons)
        {
            var colour = Array.Find(UiKit.ButtonColours, b => b.name == colourName).colour;
            Add(RoundIconPrefix + icon, _ => UiKit.RoundButtonWithIcon(RoundIconPrefix + icon, colour, icon));
        }
        foreach (var icon in Icons.Names) Add(IconName(icon), _ => UiKit.Icon(IconName(icon), icon));
        Add(UiBarYellow, _ => UiKit.Bar(UiBarYellow, UiKit.Yellow, track: false));
        Add(UiBarTrack, _ => UiKit.Bar(UiBarTrack, Rgba.Black, track: true));
        Add(UiDim, _ => UiKit.Dim());
        Add(UiDimSoft, _ => UiKit.DimSoft());
        Add(UiWhite, _ => UiKit.White());
        Add(UiCircle, _ => UiKit.Circle());
        Add(UiShadowBlob, _ => UiKit.ShadowBlob());
        Add(UiGradientVertical, _ => UiKit.GradientVertical());
        Add(UiFxRays, _ => UiKit.Rays());
        Add(UiStarGold, _ => UiKit.GoldStar(UiStarGold, dim: false));
        Add(UiStarDim, _ => UiKit.GoldStar(UiStarDim, dim: true));
        Add(UiSteeringWheel, _ => UiKit.SteeringWheelControl());
        Add(UiPedalThrottle, _ => UiKit.PedalControl(UiPedalThrottle, UiKit.Green, tall: true));
        Add(UiPedalBrake, _ => UiKit.PedalControl(UiPedalBrake, UiKit.Red, tall: false));

        AddCanvas(BgMenu, _ => Backdrops.Menu());
        AddCanvas(BgSplash, _ => Backdrops.Splash());
        AddCanvas(BgPitch, _ => Backdrops.Pitch());
        AddCanvas(LogoVoltaro, inp => inp.Logo);
        AddCanvas(TexPitch, _ => Textures.Pitch());
        AddCanvas(TexBall, _ => Textures.Ball());
        AddCanvas(TexStands, _ => Textures.Stands());
        AddCanvas(TexNet, _ => Textures.Net());
        AddCanvas(TexWall, _ => Textures.Wall());
        return jobs.ToArray();
    }

    /// <summary>
    /// Looks a sprite up; for language artwork of a language we do not draw (the loading screen builds
    /// "loading_German" on a German device) it falls back to the default, language-neutral form.
    /// </summary>
    public static ImageData? Find(IReadOnlyDictionary<string, ImageData> images, string name)
    {
        // An exact match wins, so the fallbacks below are reached only for names the set lacks.
        if (images.TryGetValue(name, out var img)) return img;
        // The underscore is required: "loading_German" becomes "loading", while "loadingbar" does
        // not match. If the set lacks the default too, the result is null.
        foreach (var prefix in new[] { Title, Loading, Start, MoreGames })
            if (name.StartsWith(prefix + "_", StringComparison.Ordinal)) return images.GetValueOrDefault(prefix);
        // The language sits in the middle of these names, so both ends are tested:
        // "settings_German@sprite" becomes "settings@sprite".
        if (name.StartsWith("settings_", StringComparison.Ordinal) && name.EndsWith("@sprite", StringComparison.Ordinal)) return images.GetValueOrDefault(Settings);
        // Any unknown ending gets the English knob, so "toggle_on_de" returns the image of
        // "toggle_on_en".
        if (name.StartsWith(TogglePrefixOn, StringComparison.Ordinal)) return images.GetValueOrDefault(TogglePrefixOn + "en");
        if (name.StartsWith(TogglePrefixOff, StringComparison.Ordinal)) return images.GetValueOrDefault(TogglePrefixOff + "en");
        return null;
    }

    /// <summary>A file name for an image name: only [A-Za-z0-9_.-] kept, anything else becomes '_'.</summary>
    public static string SafeFileName(string name)
    {
        // Replaces character by character, so the length stays the same and different names can
        // become equal: "count_01@sprite" turns into "count_01_sprite". ExportAll deals with such
        // clashes.
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            char ch = chars[i];
            bool ok = ch is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_' or '.' or '-';
            if (!ok) chars[i] = '_';
        }
        var s = new string(chars);
        // Names made only of dots ("." or "..") would mean folders; leading dots would hide files.
        if (s.Length == 0 || s.TrimStart('.').Length != s.Length) s = "_" + s;
        return s;
    }

    /// <summary>Writes every image of <paramref name="images"/> (default: the shared set) as DIR/&lt;name&gt;.png; returns the paths.</summary>
    public static IReadOnlyList<string> ExportAll(string dir, IReadOnlyDictionary<string, ImageData>? images = null)
    {
        images ??= Shared;
        string root = Path.GetFullPath(dir);
        Directory.CreateDirectory(root);
        // GetFullPath keeps a trailing separator, so one is added only if missing. The separator
        // matters in the prefix test below: without it, a sibling folder "art2" would pass as
        // being inside "art".
        string rootWithSep = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        // Ignores case because names that differ only in case would be one file on a
        // case-insensitive file system.
        var used = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var paths = new List<string>();
        // Sorted so that the order of the returned paths, and which of two clashing names gets a
        // number, is the same on each run.
        foreach (var (name, img) in images.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            string file = SafeFileName(name);
            string candidate = file;
            // Add returns false for a taken name, so the loop goes on until one is free: a second
            // "a_b" becomes "a_b_2", a third "a_b_3".
            for (int n = 2; !used.Add(candidate); n++) candidate = file + "_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            string path = Path.GetFullPath(Path.Combine(root, candidate + ".png"));
            // Checked before anything is written: the path has to start with the folder and also
            // have it as its direct parent, so a file in a subfolder is refused too.
            if (!path.StartsWith(rootWithSep, StringComparison.Ordinal) || Path.GetDirectoryName(path) != root.TrimEnd(Path.DirectorySeparatorChar))
                throw new InvalidOperationException("export path escapes its folder: " + name);
            // A fresh file renamed into place: a link planted under the name is replaced, never written through.
            SafeFile.WriteAllBytes(path, PngEncoder.Encode(img, PngFilter.Sub));
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>All images whose names start with a prefix, laid out in a grid on grey (for looking at flags quickly).</summary>
    public static ImageData ContactSheet(IReadOnlyDictionary<string, ImageData> images, IEnumerable<string> names, int columns, int cell)
    {
        var list = names.ToList();
        // Division rounded up: 33 names in 8 columns give (33 + 7) / 8 = 5 rows. An empty list
        // gives 0 rows, and zero columns throws.
        int rows = (list.Count + columns - 1) / columns;
        int w = columns * cell, h = rows * cell;
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = 200; rgba[i + 1] = 204; rgba[i + 2] = 210; rgba[i + 3] = 255; }
        for (int k = 0; k < list.Count; k++)
        {
            // Draws the names in the order given. One that is missing from the dictionary throws
            // KeyNotFoundException.
            var img = images[list[k]];
            int ox = (k % columns) * cell + (cell - Math.Min(cell, img.Width)) / 2, oy = (k / columns) * cell + (cell - Math.Min(cell, img.Height)) / 2;
            // Shrinks to fit the cell with 4 pixels to spare and never enlarges, so cell has to be
            // over 4. A 128 by 64 image in a cell of 68 gets scale 128 / 64 = 2, is drawn 64 by
            // 32, and sits 2 pixels from the left and 18 from the top.
            float scale = MathF.Max(1, MathF.Max(img.Width, img.Height) / (float)(cell - 4));
            int dw = (int)(img.Width / scale), dh = (int)(img.Height / scale);
            ox = (k % columns) * cell + (cell - dw) / 2; oy = (k / columns) * cell + (cell - dh) / 2;
            for (int y = 0; y < dh; y++)
                for (int x = 0; x < dw; x++)
                {
                    // Nearest-pixel sampling: each target pixel takes the one source pixel found
                    // by scaling its position and cutting off the fraction. Both values are byte
                    // offsets, hence the factor 4.
                    int s = (((int)(y * scale)) * img.Width + (int)(x * scale)) * 4, d = ((oy + y) * w + ox + x) * 4;
                    float a = img.Rgba[s + 3] / 255f;
                    // Blends by the source alpha over the grey. Only the three colour bytes are
                    // written, so the sheet stays opaque.
                    for (int ch = 0; ch < 3; ch++) rgba[d + ch] = (byte)(img.Rgba[s + ch] * a + rgba[d + ch] * (1 - a));
                }
        }
        return new ImageData("contact_sheet", w, h, rgba);
    }
}
