/*
 * Checks that on-demand art and sound carry the catalogued names from the start but are made only
 * when read. xUnit creates a new instance per test, so each gets its own temp folder and installed
 * runtime. One test compares installed items with direct builds; the other counts factory calls on
 * hand-made items.
 */
using Voltaro.Engine;
using Voltaro.Engine.Audio;
using Voltaro.Engine.Resources;
using Voltaro.Game.Art;
using Voltaro.Game.Sound;

namespace Voltaro.Game.Tests.Startup;

/// <summary>A run without screen or sound device: every name is there, nothing is made until asked for.</summary>
public sealed class OnDemandResourcesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "voltaro-ondemand-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _rt;

    public OnDemandResourcesTests()
    {
        Directory.CreateDirectory(_dir);
        _rt = new Runtime(new RuntimeOptions { DataDir = _dir, Seed = 1, LogToFile = false });
        GameSetup.Install(_rt, GameResources.OnDemand(_dir));
    }

    public void Dispose()
    {
        // The runtime uses this folder as its data dir, so it is disposed before the folder is
        // deleted. An IOException from the delete is swallowed and cannot fail the test.
        _rt.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Every_name_is_there_and_what_is_asked_for_is_what_a_full_build_makes()
    {
        // Images outside the catalogue are filtered out here, but an extra clip fails the next
        // check. SoundBank.Names is compared unsorted, so it must already be in ordinal order.
        Assert.Equal(ArtCatalog.Names.Order(StringComparer.Ordinal), _rt.Resources.Images.Keys.Where(ArtCatalog.Names.Contains).Order(StringComparer.Ordinal));
        Assert.Equal(SoundBank.Names, _rt.Resources.Clips.Keys.Order(StringComparer.Ordinal));

        var img = _rt.Resources.GetImage(ArtCatalog.UiShadowBlob)!;
        var built = ArtCatalog.BuildOne(ArtCatalog.UiShadowBlob)!;
        Assert.Equal((built.Width, built.Height, built.SliceBorder), (img.Width, img.Height, img.SliceBorder));
        Assert.Equal(built.Rgba, img.Rgba);

        var clip = _rt.Resources.GetClip(SoundBank.Whistle)!;
        var rendered = SoundBank.BuildOne(SoundBank.Whistle)!;
        Assert.Equal(rendered.Length, clip.Length);
        Assert.Equal(rendered.Samples, clip.Samples);
        // Nothing is written: the cache is for runs that draw and play.
        Assert.False(Directory.Exists(Path.Combine(_dir, BuildCache.Folder)));
    }

    [Fact]
    public void An_image_or_clip_is_made_once_and_only_when_its_size_or_content_is_asked_for()
    {
        int images = 0, clips = 0;
        // Each factory counts its own calls, so a second build or an early one shows up in the
        // counters.
        var img = new ImageData("x", () => { images++; return new ImageData("x", 2, 1, new byte[8]) { SliceBorder = 1 }; });
        var clip = new AudioClip("y", () => { clips++; return new AudioClip("y", new float[441], 44100); });
        Assert.Equal((0, 0), (images, clips));
        Assert.False(img.IsLoaded);
        Assert.Equal(("x", "y"), (img.Name, clip.Name));
        Assert.Equal((0, 0), (images, clips));
        Assert.Equal((2, 1, 1), (img.Width, img.Height, img.SliceBorder));
        // 441 samples at 44100 per second last 441 / 44100 = 0.01 seconds.
        Assert.Equal(0.01f, clip.Length, 5);
        Assert.Equal(8, img.Rgba.Length);
        Assert.Equal(441, clip.Samples.Length);
        Assert.Equal((1, 1), (images, clips));
    }
}
