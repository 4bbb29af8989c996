using Voltaro.Engine;
using Voltaro.Engine.Audio;
using Voltaro.Engine.Resources;
using Voltaro.Game.Art;
using Voltaro.Game.Sound;

namespace Voltaro.Game;

/// <summary>
/// The art and sound, built once per process and shared by every runtime (they are immutable); read back from
/// the first runtime's data dir when an earlier start built them with the same code.
/// </summary>
public static class GameResources
{
    private static readonly object Gate = new();
    private static Task<IReadOnlyDictionary<string, ImageData>>? _images;
    private static Task<IReadOnlyDictionary<string, AudioClip>>? _clips;

    // For runs that neither draw nor play: every name there, each image or clip made only if asked for.
    private static readonly Lazy<IReadOnlyDictionary<string, ImageData>> OnDemandImages = new(() =>
        ArtCatalog.Names.ToDictionary(n => n, n => new ImageData(n, () => ArtCatalog.BuildOne(n)!), StringComparer.Ordinal));
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> OnDemandClips = new(() =>
        SoundBank.Names.ToDictionary(n => n, n => new AudioClip(n, SoundBank.SampleCountOf(n), SoundBank.SampleRate, () => SoundBank.Render(n)),
            StringComparer.Ordinal));

    /// <summary>
    /// The art and sound into a runtime; <paramref name="onDemand"/> for a run with no screen and no sound
    /// device, which then builds only what its rules ask for (a clip's length, say), and writes no cache.
    /// </summary>
    public static void Install(Runtime runtime, bool onDemand = false)
    {
        if (onDemand)
        {
            // A cache an earlier start kept gives sizes and lengths without building; pixels and samples stay on disk.
            runtime.Resources.AddImages(BuildCache.CachedImages(runtime.DataDir, ArtCatalog.BuildOne) ?? OnDemandImages.Value);
            runtime.Resources.AddClips(BuildCache.CachedClips(runtime.DataDir, SoundBank.BuildOne) ?? OnDemandClips.Value);
            return;
        }
        Task<IReadOnlyDictionary<string, ImageData>> images;
        Task<IReadOnlyDictionary<string, AudioClip>> clips;
        lock (Gate)
        {
            string dir = runtime.DataDir;
            // The first frame waits for the art only: it has the cores first, the sound is built after it.
            images = _images ??= Task.Run(() => BuildCache.Images(dir, ArtCatalog.Build, ArtCatalog.BuildOne));
            clips = _clips ??= images.ContinueWith(_ => BuildCache.Clips(dir, SoundBank.Build, SoundBank.BuildOne), TaskScheduler.Default);
        }
        runtime.Resources.AddImages(images.GetAwaiter().GetResult());
        // The first frames need no sound: until the bank is built, each clip has its length (all the rules
        // read) and a mixer starts it once the build is done.
        runtime.Resources.AddClips(clips.IsCompleted ? clips.GetAwaiter().GetResult() : Pending(clips));
    }

    private static Dictionary<string, AudioClip> Pending(Task<IReadOnlyDictionary<string, AudioClip>> bank) =>
        SoundBank.Names.ToDictionary(n => n,
            n => new AudioClip(n, SoundBank.SampleCountOf(n), SoundBank.SampleRate, bank, () => bank.GetAwaiter().GetResult()[n].Samples),
            StringComparer.Ordinal);
}
