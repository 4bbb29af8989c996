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
    // A fresh start's art is made on one thread until the first frames are shown (more made the first frame
    // later, measured on four cores: the window, the JIT and the rasteriser need them), then on every core.
    private static readonly TaskCompletionSource FirstFrames = new(TaskCreationOptions.RunContinuationsAsynchronously);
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
        var (images, clips) = Begin(runtime.DataDir);
        runtime.Resources.AddImages(images.GetAwaiter().GetResult());
        // The first frames need no sound: until the bank is built, each clip has its length (all the rules
        // read) and a mixer starts it once the build is done.
        runtime.Resources.AddClips(clips.IsCompleted ? clips.GetAwaiter().GetResult() : Pending(clips));
    }

    /// <summary>
    /// Starts building the art and sound for a run that draws and plays, so the build overlaps the window's
    /// set-up; <see cref="Install"/> then waits for the art.
    /// </summary>
    public static void Prepare(string? dataDir) => Begin(dataDir);

    private static (Task<IReadOnlyDictionary<string, ImageData>> Images, Task<IReadOnlyDictionary<string, AudioClip>> Clips) Begin(string? dir)
    {
        lock (Gate)
        {
            if (_images != null) return (_images, _clips!);
            Task kept = Task.CompletedTask;
            // Art an earlier start kept is read at once; otherwise every image is there at once and made when
            // first drawn or by a walk behind the first frames, then kept.
            var images = _images = Task.Run(() =>
            {
                if (string.IsNullOrEmpty(dir)) return ArtCatalog.Build();
                if (BuildCache.CachedImages(dir, ArtCatalog.BuildOne) is { } cached) return cached;
                IReadOnlyDictionary<string, ImageData>? onDisk = null;
                // Each image goes to the file as it is made, so the build never holds the whole set; one let go
                // before the file is sealed reads its pixels back from it.
                var writer = BuildCache.BeginImages(dir, ArtCatalog.Names.Count);
                var set = ArtCatalog.BuildBehind(FirstFrames.Task,
                    n => onDisk?[n].Rgba ?? writer?.ReadBack(n) ?? ArtCatalog.BuildOne(n)!.Rgba, out var all,
                    writer == null ? null : img => writer.Add(img.Name, img));
                kept = all.ContinueWith(t =>
                {
                    using (writer)
                        if (writer?.Finish() != true && !BuildCache.KeepImages(dir, Whole(set, t.Result))) return;
                    onDisk = BuildCache.CachedImages(dir, ArtCatalog.BuildOne);
                    // Kept: pixels not yet uploaded come from the file when drawn, as on a second start.
                    if (onDisk != null)
                        foreach (var img in set.Values) img.Unload();
                }, TaskScheduler.Default);
                return set;
            });
            // The first frame waits for no sound: the bank is built once the art is.
            _clips = images.ContinueWith(_ =>
            {
                kept.Wait();
                // Two clips at a time: each is written and let go as it is made, and the start's other work
                // (the window, the first frames) keeps the other cores.
                bool built = kept != Task.CompletedTask;
                var bank = BuildCache.Clips(dir, SoundBank.Names, n =>
                {
                    built = true;
                    return SoundBank.BuildOne(n)!;
                }, 2, SoundBank.Build, SoundBank.BuildOne);
                if (built) ReturnBuildMemory();
                return bank;
            }, TaskScheduler.Default);
            return (images, _clips);
        }
    }

    // The images a failed streamed write let go are read from the set handed out (which makes them again).
    private static Dictionary<string, ImageData> Whole(IReadOnlyDictionary<string, ImageData> handedOut, IReadOnlyDictionary<string, ImageData> held) =>
        handedOut.ToDictionary(kv => kv.Key, kv => held.TryGetValue(kv.Key, out var img) ? img : kv.Value, StringComparer.Ordinal);

    /// <summary>
    /// The build's canvases and buffers are garbage once its results are kept: one full, compacting collection
    /// hands the memory back to the system, where the GC would otherwise keep it committed for the whole run.
    /// </summary>
    private static void ReturnBuildMemory()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>The first frames are shown: the rest of a fresh start's art may take every core.</summary>
    public static void FirstFramesShown() => FirstFrames.TrySetResult();

    /// <summary>
    /// Waits (up to <paramref name="limit"/>) until what a fresh start builds is kept in the data dir, so a
    /// run closed in its first seconds still spares the next start the build; false if it took longer.
    /// </summary>
    public static bool WaitUntilKept(TimeSpan limit)
    {
        FirstFramesShown();
        Task? clips;
        lock (Gate) clips = _clips;
        try
        {
            return clips == null || clips.Wait(limit);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    private static Dictionary<string, AudioClip> Pending(Task<IReadOnlyDictionary<string, AudioClip>> bank) =>
        SoundBank.Names.ToDictionary(n => n,
            n => new AudioClip(n, SoundBank.SampleCountOf(n), SoundBank.SampleRate, bank, () => bank.GetAwaiter().GetResult()[n].Samples),
            StringComparer.Ordinal);
}
