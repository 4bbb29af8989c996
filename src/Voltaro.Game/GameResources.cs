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

    public static void Install(Runtime runtime)
    {
        Task<IReadOnlyDictionary<string, ImageData>> images;
        Task<IReadOnlyDictionary<string, AudioClip>> clips;
        lock (Gate)
        {
            string dir = runtime.DataDir;
            // Art and sound are independent: build them side by side on first use.
            images = _images ??= Task.Run(() => BuildCache.Images(dir, ArtCatalog.Build, ArtCatalog.BuildOne));
            clips = _clips ??= Task.Run(() => BuildCache.Clips(dir, SoundBank.Build, SoundBank.BuildOne));
        }
        runtime.Resources.AddImages(images.GetAwaiter().GetResult());
        runtime.Resources.AddClips(clips.GetAwaiter().GetResult());
    }
}
