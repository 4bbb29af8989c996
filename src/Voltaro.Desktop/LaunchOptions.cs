/*
 * Carries the parsed command line, immutable once built, from Launcher.Run into the export,
 * headless or window path.
 */
namespace Voltaro.Desktop;

/// <summary>What the command line asked for, checked and resolved.</summary>
internal sealed record LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public string? Language { get; init; }
    public required string DataDir { get; init; }
    public int? Seed { get; init; }
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? DumpScene { get; init; }
    public bool LogToConsole { get; init; }
    /// <summary>
    /// Without a window, this size still places the HUD and scales the scene dump.
    /// </summary>
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Fullscreen { get; init; }
    /// <summary>
    /// When set, Launcher exports there and returns before any scene loads.
    /// </summary>
    public string? ExportAssets { get; init; }
    /// <summary>Null: headless runs as fast as it can.</summary>
    public float? Speed { get; init; }
    /// <summary>
    /// In a window this overrides Frames and turns vsync off; headless runs ignore it.
    /// </summary>
    public int? BenchFrames { get; init; }
    public bool Autoplay { get; init; }
}
