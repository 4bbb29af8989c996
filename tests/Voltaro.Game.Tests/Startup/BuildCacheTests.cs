/*
 * Checks that BuildCache gives back exactly the images and clips that were built, and builds again
 * only when its file is missing, damaged or foreign. One call to Images() plays the part of one
 * start of the game: the first writes the file under _dir, a later one should read it. Between
 * such calls the tests spoil, move or plant files, then compare the sets with AssertSame and the
 * number of builds with _imageBuilds and _clipBuilds. The last tests fill the cache item by item
 * instead, through a writer or a per-clip maker.
 */
using Voltaro.Engine.Audio;
using Voltaro.Engine.Resources;
using Voltaro.Engine.Storage;

namespace Voltaro.Game.Tests.Startup;

/// <summary>
/// xUnit makes a new instance for each test case, so the folder is fresh and both counters start at
/// zero in every one.
/// </summary>
public sealed class BuildCacheTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "voltaro-cache-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// These count every call of the build functions, including those a test makes for its own
    /// expected set, so the expected totals below contain both kinds.
    /// </summary>
    private int _imageBuilds, _clipBuilds;

    public void Dispose()
    {
        // The folder may be absent: the test that puts a file at this path deletes it itself,
        // which leaves nothing here to remove.
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    private IReadOnlyDictionary<string, ImageData> BuildImages()
    {
        _imageBuilds++;
        // Four bytes a pixel, so the 2x1 image has eight. The second key differs from its image's
        // name, and only the first image sets a border, so a cache that mixes up key and name or
        // drops the border fails AssertSame.
        return new Dictionary<string, ImageData>
        {
            ["a"] = new("a", 2, 1, [1, 2, 3, 4, 5, 6, 7, 8]) { SliceBorder = 3 },
            ["b@sprite"] = new("b", 1, 1, [9, 10, 11, 12]),
        };
    }

    private IReadOnlyDictionary<string, AudioClip> BuildClips()
    {
        _clipBuilds++;
        // 1e-7 would round to zero in 16-bit audio, so the exact comparison of samples holds only
        // if the cache keeps them as full floats.
        return new Dictionary<string, AudioClip> { ["tone"] = new("tone", [0.5f, -0.25f, 1e-7f], 22050) };
    }

    /// <summary>
    /// The last argument remakes a single entry. It builds the whole set to pick one image from it,
    /// so a remade entry also adds one to _imageBuilds.
    /// </summary>
    private IReadOnlyDictionary<string, ImageData> Images() => BuildCache.Images(_dir, BuildImages, k => BuildImages()[k]);

    private static void AssertSame(IReadOnlyDictionary<string, ImageData> want, IReadOnlyDictionary<string, ImageData> got)
    {
        // Keys are sorted first because the order in which a dictionary lists them carries no
        // meaning.
        Assert.Equal(want.Keys.Order(), got.Keys.Order());
        foreach (var (k, w) in want)
        {
            var g = got[k];
            Assert.Equal((w.Name, w.Width, w.Height, w.SliceBorder), (g.Name, g.Width, g.Height, g.SliceBorder));
            // Reading Rgba loads the pixels of an image that came from the cache, so this
            // comparison also exercises the reading of every entry, not just the index.
            Assert.Equal(w.Rgba, g.Rgba);
        }
    }

    [Fact]
    public void A_second_load_reads_back_exactly_what_was_built_without_building()
    {
        var built = Images();
        var clips = BuildCache.Clips(_dir, BuildClips, k => BuildClips()[k]);
        var again = Images();
        var clipsAgain = BuildCache.Clips(_dir, BuildClips, k => BuildClips()[k]);
        // Two loads of each kind, one build of each: the second load was served from the file.
        Assert.Equal((1, 1), (_imageBuilds, _clipBuilds));
        AssertSame(built, again);
        var c = clipsAgain["tone"];
        Assert.Equal(("tone", 22050), (c.Name, c.SampleRate));
        Assert.Equal(clips["tone"].Samples, c.Samples);
    }

    [Fact]
    public void Art_built_elsewhere_and_kept_is_what_the_next_start_reads_without_building()
    {
        // With nothing on disk the answer is null and no build is started, which is why the count
        // further down is 1, from BuildImages() on the next line alone.
        Assert.Null(BuildCache.CachedImages(_dir, k => BuildImages()[k]));
        var built = BuildImages();
        Assert.True(BuildCache.KeepImages(_dir, built));
        var again = BuildCache.CachedImages(_dir, k => BuildImages()[k]);
        Assert.NotNull(again);
        Assert.Equal(1, _imageBuilds);
        AssertSame(built, again);
        // Without a data dir there is nowhere to keep the set, which is reported as false and not
        // thrown.
        Assert.False(BuildCache.KeepImages(null, built));
    }

    [Fact]
    public void Pixels_and_samples_are_read_only_when_asked_for_and_again_after_an_unload()
    {
        var want = BuildImages();
        var first = Images();
        Assert.All(first.Values, img => Assert.False(img.IsLoaded));
        var clip = BuildCache.Clips(_dir, BuildClips, k => BuildClips()[k])["tone"];
        Assert.False(clip.IsLoaded);
        // The length, 3 samples at 22050 Hz, must be known from the index. IsLoaded is asked again
        // afterwards to show that reading it did not pull the samples in.
        Assert.Equal(3f / 22050f, clip.Length);
        Assert.False(clip.IsLoaded);

        var a = first["a"];
        Assert.Equal(want["a"].Rgba, a.Rgba);
        Assert.True(a.IsLoaded);
        a.Unload();
        Assert.False(a.IsLoaded);
        Assert.Equal(want["a"].Rgba, a.Rgba);
        // Once for the expected set here, once by the cache: reading back never builds.
        Assert.Equal(2, _imageBuilds);
    }

    [Fact]
    public void An_entry_spoilt_after_the_start_is_made_again_on_its_own()
    {
        var want = BuildImages();
        var images = Images();
        // Overwrite the last image's pixels in place: the file's layout still holds, its hash no longer.
        string path = BuildCache.PathFor(_dir, "art");
        var bytes = File.ReadAllBytes(path);
        int at = IndexOf(bytes, want["b@sprite"].Rgba);
        // Turns the pixel byte 9 into 246 and leaves the file's length as it was.
        bytes[at] ^= 0xFF;
        File.WriteAllBytes(path, bytes);
        // The count is 2 here, for the expected set and the first load. It goes to 3 when the
        // spoilt entry is remade, to 4 when the next load builds the set, and stays there for the
        // last one.
        int builds = _imageBuilds;
        Assert.Equal(want["b@sprite"].Rgba, images["b@sprite"].Rgba);
        Assert.Equal(builds + 1, _imageBuilds);
        // The file is not trusted again: the next start builds the set and writes it whole, the one after reads it.
        AssertSame(want, Images());
        Assert.Equal(builds + 2, _imageBuilds);
        AssertSame(want, Images());
        Assert.Equal(builds + 2, _imageBuilds);
    }

    private static int IndexOf(byte[] hay, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= hay.Length; i++)
            if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        // Throwing keeps a test from going on with a byte it never found. A needle longer than the
        // file ends here too, as the loop then has no turn.
        throw new InvalidOperationException("not found");
    }

    public static TheoryData<string> Damage() => new() { "flipped byte in a name", "flipped byte in a size", "cut short", "empty", "garbage" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_built_again_and_rewritten(string damage)
    {
        var built = Images();
        string path = BuildCache.PathFor(_dir, "art");
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            // The index (names and sizes) is what a start trusts without reading the pixels.
            case "flipped byte in a name": bytes[IndexOf(bytes, "b@sprite"u8.ToArray()) + 2] ^= 0x40; break;
            // Counted from the start of the key: its 8 bytes, then 7 more. This rests on the
            // layout of the cache's index, so a change to that layout needs a new offset here.
            case "flipped byte in a size": bytes[IndexOf(bytes, "b@sprite"u8.ToArray()) + 8 + 4 + 2 + 1] ^= 0x01; break;
            case "cut short": bytes = bytes[..(bytes.Length - 5)]; break;
            case "empty": bytes = []; break;
            // A fixed pattern, so a failure can be repeated; the cast wraps at 256, as in 7 * 37 =
            // 259, which gives 3.
            case "garbage": bytes = Enumerable.Range(0, 300).Select(i => (byte)(i * 37)).ToArray(); break;
        }
        File.WriteAllBytes(path, bytes);

        AssertSame(built, Images());
        // Checked after AssertSame has read all the pixels, so an entry remade on its own would
        // show up as a third build.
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
        // With its own file gone, the cache could avoid a build only by taking the copy. The count
        // of 2 below shows that it did not.
        File.Delete(BuildCache.PathFor(_dir, "art"));
        Images();
        Assert.Equal(2, _imageBuilds);
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(BuildCache.PathFor(_dir, "art")));
    }

    // The cache's own bad files: what is planted, and whether setting it right takes a line in the log.
    public static TheoryData<string, Action<string, string>, bool> Planted => new()
    {
        // A user's own file there, named as the cache names its files, must survive.
        { "cache: a link to a folder outside", (data, outside) => File.CreateSymbolicLink(Path.Combine(data, BuildCache.Folder), outside), true },
        { "cache: a folder where the art file should be", (data, _) => Directory.CreateDirectory(Path.Combine(BuildCache.PathFor(data, "art"), "inside")), true },
        { "cache: the art file a link to a file outside", (data, outside) => File.CreateSymbolicLink(BuildCache.PathFor(data, "art"), Path.Combine(outside, "mine.txt")), false },
        { "cache: the temporary file a link to a file outside", (data, outside) => File.CreateSymbolicLink(BuildCache.PathFor(data, "art") + "." + Environment.ProcessId + ".tmp", Path.Combine(outside, "mine.txt")), false },
        { "cache: a file where the folder should be", (data, _) => File.WriteAllText(Path.Combine(data, BuildCache.Folder), "mine"), true },
    };

    [Theory]
    [MemberData(nameof(Planted))]
    public void A_planted_link_or_folder_is_never_followed_nor_deleted_and_the_cache_works_after(string name, Action<string, string> plant, bool oneLine)
    {
        // Lies beside _dir and not in it, so Dispose does not reach it and the finally block has
        // to delete it.
        string outside = _dir + "-outside";
        Directory.CreateDirectory(outside);
        // Named like an outdated cache file, so a clean-up that followed the planted link into
        // this folder would delete it and fail the test.
        string theirs = Path.Combine(outside, "art-" + new string('0', 64) + ".bin");
        File.WriteAllText(theirs, "the user's own");
        File.WriteAllText(Path.Combine(outside, "mine.txt"), "keep me");
        Directory.CreateDirectory(Path.Combine(_dir, BuildCache.Folder));
        // These two cases plant something at the cache folder's own path, which must be free for
        // that. The others plant inside the folder and need it to exist.
        if (name.Contains("folder outside", StringComparison.Ordinal) || name.Contains("where the folder", StringComparison.Ordinal))
            Directory.Delete(Path.Combine(_dir, BuildCache.Folder));
        plant(_dir, outside);
        var lines = new List<string>();
        try
        {
            var built = BuildCache.Images(_dir, BuildImages, k => BuildImages()[k], lines.Add);

            Assert.Equal(["keep me", "the user's own"], new[] { "mine.txt", Path.GetFileName(theirs) }.Select(f => File.ReadAllText(Path.Combine(outside, f))));
            // Still just the two files made above: nothing was written through the link either.
            Assert.Equal(2, Directory.GetFileSystemEntries(outside).Length);
            Assert.Equal(oneLine ? 1 : 0, lines.Count);
            if (oneLine) Assert.Contains("moved aside", lines[0]);
            Assert.Equal(SafeFile.Entry.Directory, SafeFile.KindOfEntry(Path.Combine(_dir, BuildCache.Folder)));
            Assert.Equal(SafeFile.Entry.Regular, SafeFile.KindOfEntry(BuildCache.PathFor(_dir, "art")));
            // The next start reads what this one kept, and says nothing.
            AssertSame(built, BuildCache.Images(_dir, BuildImages, k => BuildImages()[k], lines.Add));
            Assert.Equal(1, _imageBuilds);
            Assert.Equal(oneLine ? 1 : 0, lines.Count);
        }
        finally { Directory.Delete(outside, recursive: true); }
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
            // One build for the expected set and one for each of the two loads, since neither
            // could leave anything behind for the next.
            Assert.Equal(3, _imageBuilds);
        }
        finally { File.Delete(_dir); }
    }
    [Fact]
    public void A_set_written_item_by_item_from_several_threads_reads_back_like_one_written_whole()
    {
        // Image i is i + 1 wide and 2 high, so it has (i + 1) * 8 bytes: 64 for img7. With every
        // size different, entries that overlap or swap places when threads write together show up
        // in the comparison.
        var want = Enumerable.Range(0, 24).ToDictionary(i => $"img{i}",
            i => new ImageData($"img{i}", i + 1, 2, Enumerable.Range(0, (i + 1) * 8).Select(b => (byte)(b * i)).ToArray()) { SliceBorder = i });
        using (var writer = BuildCache.BeginImages(_dir, want.Count))
        {
            Assert.NotNull(writer);
            Parallel.ForEach(want, kv => Assert.True(writer.Add(kv.Key, kv.Value)));
            // A key already written is refused, and the refusal must not upset the count that
            // Finish() checks.
            Assert.False(writer.Add("img3", want["img3"]));
            // Before the file is sealed it is no cache yet, but what is in it reads back, checked.
            Assert.Null(BuildCache.CachedImages(_dir, k => BuildImages()[k]));
            Assert.Equal(want["img7"].Rgba, writer.ReadBack("img7"));
            Assert.Null(writer.ReadBack("not written"));
            Assert.True(writer.Finish());
            Assert.Equal(want["img7"].Rgba, writer.ReadBack("img7"));
        }
        AssertSame(want, BuildCache.CachedImages(_dir, k => BuildImages()[k])!);
        // The maker given above knows only "a" and "b@sprite", so none of these images could have
        // come from it.
        Assert.Equal(0, _imageBuilds);
        // One file in the folder means the writer's temporary file is gone once the set is
        // finished.
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, BuildCache.Folder)));
    }

    [Theory]
    [InlineData("an item missing")]
    [InlineData("never finished")]
    public void A_set_written_item_by_item_but_not_whole_is_never_kept(string how)
    {
        var set = BuildImages();
        // The writer is told how many items to expect. In the first case that is 3 while 2 are
        // added, so Finish() refuses; in the second the number is right, but the writer is
        // disposed without Finish().
        using (var writer = BuildCache.BeginImages(_dir, set.Count + (how == "an item missing" ? 1 : 0))!)
        {
            foreach (var (k, v) in set) writer.Add(k, v);
            if (how == "an item missing") Assert.False(writer.Finish());
        }
        Assert.Null(BuildCache.CachedImages(_dir, k => BuildImages()[k]));
        // No temporary file left behind either.
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, BuildCache.Folder)));
        Assert.Null(BuildCache.BeginImages(null, 1));
    }

    [Fact]
    public void Clips_made_one_by_one_are_kept_and_read_back_without_making_them_again()
    {
        string[] names = ["tone", "hum", "tick"];
        int made = 0;
        AudioClip Make(string n)
        {
            // Interlocked keeps the count right if the cache calls Make from more than one thread.
            Interlocked.Increment(ref made);
            return new AudioClip(n, Enumerable.Range(0, n.Length * 5).Select(i => MathF.Sin(i * n[0])).ToArray(), 22050);
        }
        var first = BuildCache.Clips(_dir, names, Make, 2, BuildClips, k => BuildClips()[k]);
        var second = BuildCache.Clips(_dir, names, Make, 2, BuildClips, k => BuildClips()[k]);
        // Each of the three names was made once over both loads, and the whole-set builder was not
        // needed. This has to come before the loop, which calls Make itself for the expected
        // samples.
        Assert.Equal((3, 0), (made, _clipBuilds));
        foreach (var n in names)
        {
            // The set handed back holds lengths only; samples come from the file.
            Assert.False(first[n].IsLoaded);
            Assert.Equal(Make(n).Samples, first[n].Samples);
            Assert.Equal(Make(n).Samples, second[n].Samples);
            Assert.Equal((22050, n.Length * 5), (second[n].SampleRate, second[n].SampleCount));
        }
        // Without a data dir the whole set is built in memory.
        Assert.Equal(BuildClips()["tone"].Samples, BuildCache.Clips(null, names, Make, 2, BuildClips, k => null)["tone"].Samples);
    }
}
