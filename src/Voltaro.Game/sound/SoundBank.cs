using System.Collections.Concurrent;
using Voltaro.Engine.Audio;

namespace Voltaro.Game.Sound;

/// <summary>Every sound of the game, synthesised at start-up (44.1 kHz mono, deterministic).</summary>
public static class SoundBank
{
    public const int SampleRate = Dsp.SampleRate;

    public const string Whistle = "whistle_kickoff";
    public const string FinalWhistle = "whistle_final";

    public const string GoalHorns = "goal_horns";
    public const string GoalCheer = "goal_cheer";
    public const string GoalHornCheer = "goal_horn_cheer";

    public const string CrowdOoh = "crowd_ooh";
    public const string CrowdRoar = "crowd_roar";
    public const string CrowdApplause = "crowd_applause";

    public const string ChantOhOh = "chant_ohoh";
    public const string ChantHeyOh = "chant_heyoh";
    public const string ChantDrum = "chant_drum";

    public const string PostHit = "post_hit";
    public const string CarCrash = "car_crash";

    public const string BallHitLight = "ball_hit_light";
    public const string BallHitMedium = "ball_hit_medium";
    public const string BallHitHeavy = "ball_hit_heavy";

    public const string Click = "ui_click";
    public const string Fanfare = "fanfare";
    public const string MenuMusic = "menu_music";

    public const string CarEngine = "car_engine";
    public const string CarBoost = "car_boost";

    /// <summary>Clips made to loop: their end leads into their start with no seam.</summary>
    public static readonly IReadOnlyList<string> Loops = [MenuMusic, CarEngine, CarBoost];

    /// <summary>Sounds played one at random per goal.</summary>
    public static readonly IReadOnlyList<string> GoalSounds = [GoalHorns, GoalCheer, GoalHornCheer];

    /// <summary>Crowd reactions, one at random per goal.</summary>
    public static readonly IReadOnlyList<string> CrowdReactions = [CrowdOoh, CrowdRoar, CrowdApplause];

    public static readonly IReadOnlyList<string> CrowdChants = [ChantOhOh, ChantHeyOh, ChantDrum];

    /// <summary>Car-on-ball contacts, light to heavy.</summary>
    public static readonly IReadOnlyList<string> BallHits = [BallHitLight, BallHitMedium, BallHitHeavy];

    // Longest first, so the parallel build finishes soon after the menu track does. Each clip's length in samples
    // stands beside its recipe: the rules time things by clip lengths, and a run that plays nothing need not
    // render a clip to know it (a test holds each to what its recipe renders).
    private static readonly (string Name, int SampleCount, Func<float[]> Render)[] Recipes =
    [
        (MenuMusic, 2_646_000, Sound.MenuMusic.Build),
        (ChantHeyOh, 233_730, Stadium.ChantHeyOh),
        (CarBoost, 88_200, CarSounds.Boost),
        (CarEngine, 44_100, CarSounds.Engine),
        (ChantDrum, 220_500, Stadium.ChantDrum),
        (ChantOhOh, 207_270, Stadium.ChantOhOh),
        (GoalHornCheer, 158_760, Stadium.GoalHornCheer),
        (GoalCheer, 154_350, Stadium.GoalCheer),
        (GoalHorns, 141_120, Stadium.GoalHorns),
        (CrowdRoar, 119_070, Stadium.CrowdRoar),
        (CrowdApplause, 114_660, Stadium.Applause),
        (CrowdOoh, 101_430, Stadium.Ooh),
        (Fanfare, 202_860, Sound.Fanfare.Build),
        (FinalWhistle, 110_250, Whistles.Final),
        (Whistle, 35_280, Whistles.Kickoff),
        (PostHit, 35_280, Impacts.PostHit),
        (CarCrash, 24_255, Impacts.CarCrash),
        (BallHitHeavy, 20_286, Impacts.BallHitHeavy),
        (BallHitMedium, 14_112, Impacts.BallHitMedium),
        (BallHitLight, 8_820, Impacts.BallHitLight),
        (Click, 2_646, Impacts.Click),
    ];

    /// <summary>All clip names, in a stable order.</summary>
    public static IReadOnlyList<string> Names { get; } = Recipes.Select(r => r.Name).Order(StringComparer.Ordinal).ToArray();

    /// <summary>Renders every clip. Each has its own seed, so the result does not depend on thread scheduling.</summary>
    public static IReadOnlyDictionary<string, AudioClip> Build()
    {
        var clips = new ConcurrentDictionary<string, AudioClip>(StringComparer.Ordinal);
        Parallel.ForEach(Recipes, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
            r => clips[r.Name] = new AudioClip(r.Name, r.Render(), SampleRate));
        return new SortedDictionary<string, AudioClip>(clips, StringComparer.Ordinal);
    }

    /// <summary>One clip on its own, or null for a name the bank does not have.</summary>
    public static AudioClip? BuildOne(string name)
    {
        int i = Array.FindIndex(Recipes, r => r.Name == name);
        return i < 0 ? null : new AudioClip(name, Recipes[i].Render(), SampleRate);
    }

    /// <summary>Renders one clip's samples (a name the bank has).</summary>
    public static float[] Render(string name) => Recipes[Array.FindIndex(Recipes, r => r.Name == name)].Render();

    /// <summary>The length in samples a clip's recipe gives, without rendering it; -1 for a name the bank does not have.</summary>
    public static int SampleCountOf(string name)
    {
        int i = Array.FindIndex(Recipes, r => r.Name == name);
        return i < 0 ? -1 : Recipes[i].SampleCount;
    }

    /// <summary>Writes every clip as <c>name.wav</c> into <paramref name="dir"/>; returns the files written.</summary>
    public static IReadOnlyList<string> ExportAll(string dir) => ExportAll(dir, Build().Values);

    internal static IReadOnlyList<string> ExportAll(string dir, IEnumerable<AudioClip> clips)
    {
        string root = Path.GetFullPath(dir);
        Directory.CreateDirectory(root);
        var written = new List<string>();
        foreach (var clip in clips)
        {
            string path = Path.GetFullPath(Path.Combine(root, SafeFileName(clip.Name) + ".wav"));
            if (written.Contains(path))
                throw new InvalidOperationException($"two clips would both be written to {path}");
            // Belt and braces: a sanitised name has no separators, but never write outside the folder.
            if (!string.Equals(Path.GetDirectoryName(path), root.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
                throw new InvalidOperationException($"refusing to write outside {root}: {clip.Name}");
            WavWriter.Write(path, clip);
            written.Add(path);
        }
        return written;
    }

    /// <summary>Keeps [A-Za-z0-9_.-]; other characters become '_', and leading dots go so no name is hidden or "..".</summary>
    internal static string SafeFileName(string name)
    {
        var chars = name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' ? c : '_').ToArray();
        string safe = new string(chars).TrimStart('.');
        return safe.Length == 0 ? "clip" : safe;
    }
}
