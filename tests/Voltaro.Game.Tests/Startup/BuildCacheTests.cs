using Voltaro.Engine.Audio;
using Voltaro.Engine.Resources;

namespace Voltaro.Game.Tests.Startup;

public sealed class BuildCacheTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "voltaro-cache-" + Guid.NewGuid().ToString("N"));
    private int _imageBuilds, _clipBuilds;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    private IReadOnlyDictionary<string, ImageData> BuildImages()
    {
        _imageBuilds++;
        return new Dictionary<string, ImageData>
        {
            ["a"] = new("a", 2, 1, [1, 2, 3, 4, 5, 6, 7, 8]) { SliceBorder = 3 },
            ["b@sprite"] = new("b", 1, 1, [9, 10, 11, 12]),
        };
    }

    private IReadOnlyDictionary<string, AudioClip> BuildClips()
    {
        _clipBuilds++;
        return new Dictionary<string, AudioClip> { ["tone"] = new("tone", [0.5f, -0.25f, 1e-7f], 22050) };
    }

    private IReadOnlyDictionary<string, ImageData> Images() => BuildCache.Images(_dir, BuildImages);

    private static void AssertSame(IReadOnlyDictionary<string, ImageData> want, IReadOnlyDictionary<string, ImageData> got)
    {
        Assert.Equal(want.Keys.Order(), got.Keys.Order());
        foreach (var (k, w) in want)
        {
            var g = got[k];
            Assert.Equal((w.Name, w.Width, w.Height, w.SliceBorder), (g.Name, g.Width, g.Height, g.SliceBorder));
            Assert.Equal(w.Rgba, g.Rgba);
        }
    }

    [Fact]
    public void A_second_load_reads_back_exactly_what_was_built_without_building()
    {
        var built = Images();
        var clips = BuildCache.Clips(_dir, BuildClips);
        var again = Images();
        var clipsAgain = BuildCache.Clips(_dir, BuildClips);
        Assert.Equal((1, 1), (_imageBuilds, _clipBuilds));
        AssertSame(built, again);
        var c = clipsAgain["tone"];
        Assert.Equal(("tone", 22050), (c.Name, c.SampleRate));
        Assert.Equal(clips["tone"].Samples, c.Samples);
    }

    public static TheoryData<string> Damage() => new() { "flipped byte", "cut short", "empty", "garbage" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_built_again_and_rewritten(string damage)
    {
        var built = Images();
        string path = BuildCache.PathFor(_dir, "art");
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "flipped byte": bytes[bytes.Length / 2] ^= 0x40; break;
            case "cut short": bytes = bytes[..(bytes.Length - 5)]; break;
            case "empty": bytes = []; break;
            case "garbage": bytes = Enumerable.Range(0, 300).Select(i => (byte)(i * 37)).ToArray(); break;
        }
        File.WriteAllBytes(path, bytes);

        AssertSame(built, Images());
        Assert.Equal(2, _imageBuilds);
        // Rewritten whole: the next start reads it again.
        AssertSame(built, Images());
        Assert.Equal(2, _imageBuilds);
    }

    [Fact]
    public void A_file_of_other_code_is_never_read_and_is_removed_on_the_next_write()
    {
        Directory.CreateDirectory(Path.Combine(_dir, BuildCache.Folder));
        // A file under another key, even with this code's content, belongs to another build.
        Images();
        string stale = Path.Combine(_dir, BuildCache.Folder, "art-0123456789abcdef0123456789abcdef.bin");
        File.Copy(BuildCache.PathFor(_dir, "art"), stale);
        File.Delete(BuildCache.PathFor(_dir, "art"));
        Images();
        Assert.Equal(2, _imageBuilds);
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(BuildCache.PathFor(_dir, "art")));
    }

    [Fact]
    public void An_unwritable_data_dir_still_gives_the_built_set()
    {
        // The data dir is a file: nothing can be cached under it.
        File.WriteAllText(_dir, "not a folder");
        try
        {
            AssertSame(BuildImages(), Images());
            Images();
            Assert.Equal(3, _imageBuilds);
        }
        finally { File.Delete(_dir); }
    }
}
