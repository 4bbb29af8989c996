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

    // Longest first, so the parallel build finishes soon after the menu track does.
    private static readonly (string Name, Func<float[]> Render)[] Recipes =
    [
        (MenuMusic, Sound.MenuMusic.Build),
        (ChantHeyOh, Stadium.ChantHeyOh),
        (CarBoost, CarSounds.Boost),
        (CarEngine, CarSounds.Engine),
        (ChantDrum, Stadium.ChantDrum),
        (ChantOhOh, Stadium.ChantOhOh),
        (GoalHornCheer, Stadium.GoalHornCheer),
        (GoalCheer, Stadium.GoalCheer),
        (GoalHorns, Stadium.GoalHorns),
        (CrowdRoar, Stadium.CrowdRoar),
        (CrowdApplause, Stadium.Applause),
        (CrowdOoh, Stadium.Ooh),
        (Fanfare, Sound.Fanfare.Build),
        (FinalWhistle, Whistles.Final),
        (Whistle, Whistles.Kickoff),
        (PostHit, Impacts.PostHit),
        (CarCrash, Impacts.CarCrash),
        (BallHitHeavy, Impacts.BallHitHeavy),
        (BallHitMedium, Impacts.BallHitMedium),
        (BallHitLight, Impacts.BallHitLight),
        (Click, Impacts.Click),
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
