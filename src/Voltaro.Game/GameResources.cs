using Voltaro.Engine;
using Voltaro.Engine.Audio;
using Voltaro.Engine.Resources;
using Voltaro.Game.Art;
using Voltaro.Game.Sound;

namespace Voltaro.Game;

/// <summary>
/// The art and sound of one run. The host makes it (<see cref="Build"/> for a run that draws and plays, as early
/// as it can so the build overlaps its own set-up; <see cref="OnDemand"/> for one that does neither), hands it to
/// <see cref="GameSetup.Install"/>, tells it when the first frames are up and disposes it at the end, which waits
/// until nothing of the build is running, so nothing is written into the data dir after its run.
/// A fresh start's art and sound are kept in the run's data dir and read back by the next start.
/// </summary>
public sealed class GameResources : IDisposable
{
    private readonly object _gate = new();
    private readonly string? _dir;
    private readonly bool _onDemand;
    // A fresh start's art is made on one thread until the first frames are shown (more made the first frame
    // later, measured on four cores: the window, the JIT and the rasteriser need them), then on every core.
    private readonly TaskCompletionSource _firstFrames = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task<IReadOnlyDictionary<string, ImageData>>? _images;
    private Task<IReadOnlyDictionary<string, AudioClip>>? _clips;
    private bool _disposed;
    // What the cache had to set right (a link or a folder in its place), for the run's log once there is one.
    private readonly List<string> _notices = new();
    private Engine.Diagnostics.Log? _log;

    private GameResources(string? dataDir, bool onDemand)
    {
        _dir = dataDir;
        _onDemand = onDemand;
    }

    /// <summary>
    /// Starts building the art and sound for a run that draws and plays (read back at once when an earlier
    /// start kept them in <paramref name="dataDir"/>); <see cref="Install"/> then waits for the art.
    /// </summary>
    public static GameResources Build(string? dataDir)
    {
        var resources = new GameResources(dataDir, onDemand: false);
        resources.Begin();
        return resources;
    }

    /// <summary>
    /// For a run with no screen and no sound device: every name is there, and each image or clip is made only
    /// when its rules ask for it (a clip's length, say). A cache an earlier start kept in
    /// <paramref name="dataDir"/> is read; none is written.
    /// </summary>
    public static GameResources OnDemand(string? dataDir = null) => new(dataDir, onDemand: true);

    /// <summary>The art and sound into a runtime.</summary>
    public void Install(Runtime runtime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        lock (_notices)
        {
            _log = runtime.Log;
            foreach (var line in _notices) _log.Write(line);
            _notices.Clear();
        }
        if (_onDemand)
        {
            // A cache an earlier start kept gives sizes and lengths without building; pixels and samples stay on disk.
            runtime.Resources.AddImages(BuildCache.CachedImages(_dir, ArtCatalog.BuildOne) ?? ImagesOnDemand());
            runtime.Resources.AddClips(BuildCache.CachedClips(_dir, SoundBank.BuildOne) ?? ClipsOnDemand());
            return;
        }
        var (images, clips) = Begin();
        runtime.Resources.AddImages(images.GetAwaiter().GetResult());
        // The first frames need no sound: until the bank is built, each clip has its length (all the rules
        // read) and a mixer starts it once the build is done.
        runtime.Resources.AddClips(clips.IsCompleted ? clips.GetAwaiter().GetResult() : Pending(clips));
    }

    private void Notice(string line)
    {
        lock (_notices)
        {
            if (_log != null) _log.Write(line);
            else _notices.Add(line);
        }
    }

    private static Dictionary<string, ImageData> ImagesOnDemand() =>
        ArtCatalog.Names.ToDictionary(n => n, n => new ImageData(n, () => ArtCatalog.BuildOne(n)!), StringComparer.Ordinal);

    private static Dictionary<string, AudioClip> ClipsOnDemand() =>
        SoundBank.Names.ToDictionary(n => n, n => new AudioClip(n, SoundBank.SampleCountOf(n), SoundBank.SampleRate, () => SoundBank.Render(n)),
            StringComparer.Ordinal);

    private (Task<IReadOnlyDictionary<string, ImageData>> Images, Task<IReadOnlyDictionary<string, AudioClip>> Clips) Begin()
    {
        string? dir = _dir;
        lock (_gate)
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
                var writer = BuildCache.BeginImages(dir, ArtCatalog.Names.Count, Notice);
                var set = ArtCatalog.BuildBehind(_firstFrames.Task,
                    n => onDisk?[n].Rgba ?? writer?.ReadBack(n) ?? ArtCatalog.BuildOne(n)!.Rgba, out var all,
                    writer == null ? null : img => writer.Add(img.Name, img));
                kept = all.ContinueWith(t =>
                {
                    using (writer)
                        if (writer?.Finish() != true && !BuildCache.KeepImages(dir, Whole(set, t.Result), Notice)) return;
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
                }, 2, SoundBank.Build, SoundBank.BuildOne, Notice);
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
    public void FirstFramesShown() => _firstFrames.TrySetResult();

    /// <summary>
    /// Waits (up to <paramref name="limit"/>) until what a fresh start builds is kept in the data dir, so a
    /// run closed in its first seconds still spares the next start the build; false if it took longer.
    /// </summary>
    public bool WaitUntilKept(TimeSpan limit)
    {
        FirstFramesShown();
        Task? clips;
        lock (_gate) clips = _clips;
        try
        {
            return clips == null || clips.Wait(limit);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    /// <summary>Waits until nothing of the build runs any more (it writes into the data dir until then).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        WaitUntilKept(Timeout.InfiniteTimeSpan);
    }

    private static Dictionary<string, AudioClip> Pending(Task<IReadOnlyDictionary<string, AudioClip>> bank) =>
        SoundBank.Names.ToDictionary(n => n,
            n => new AudioClip(n, SoundBank.SampleCountOf(n), SoundBank.SampleRate, bank, () => bank.GetAwaiter().GetResult()[n].Samples),
            StringComparer.Ordinal);
}
