using Voltaro.Engine;
using Voltaro.Engine.Audio;
using Voltaro.Engine.Resources;
using Voltaro.Game.Art;
using Voltaro.Game.Sound;

namespace Voltaro.Game;

/// <summary>The art and sound, built once per process and shared by every runtime (they are immutable).</summary>
public static class GameResources
{
    private static readonly Lazy<IReadOnlyDictionary<string, ImageData>> Images = new(() => ArtCatalog.Shared);
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> Clips = new(SoundBank.Build);

    public static void Install(Runtime runtime)
    {
        // Art and sound are independent: build them side by side on first use.
        var images = Task.Run(() => Images.Value);
        var clips = Clips.Value;
        runtime.Resources.AddImages(images.Result);
        runtime.Resources.AddClips(clips);
    }
}
