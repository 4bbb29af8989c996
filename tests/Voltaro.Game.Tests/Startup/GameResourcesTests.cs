using Voltaro.Engine;
using Voltaro.Game.Art;
using Voltaro.Game.Sound;

namespace Voltaro.Game.Tests.Startup;

/// <summary>The art and sound build belongs to the run that made it: its own data dir, over when it is disposed.</summary>
public sealed class GameResourcesTests : IDisposable
{
    private readonly List<string> _dirs = [];

    public void Dispose()
    {
        foreach (var dir in _dirs)
            try { Directory.Delete(dir, recursive: true); }
            catch (DirectoryNotFoundException) { }
    }

    private string NewDir()
    {
        string dir = TestHost.NewTempDir();
        _dirs.Add(dir);
        return dir;
    }

    [Fact]
    public void Each_run_keeps_its_build_in_its_own_data_dir_and_the_build_is_over_when_the_run_disposes_it()
    {
        // Two runs one after the other in one process, as the tests run: the second must not find the first's build.
        foreach (string dir in new[] { NewDir(), NewDir() })
        {
            var resources = GameResources.Build(dir);
            using (var runtime = new Runtime(new RuntimeOptions { DataDir = dir, Seed = 1, LogToFile = false }))
            {
                GameSetup.Install(runtime, resources);
                Assert.Equal(ArtCatalog.BuildOne(ArtCatalog.UiShadowBlob)!.Rgba, runtime.Resources.GetImage(ArtCatalog.UiShadowBlob)!.Rgba);
                Assert.Equal(SoundBank.BuildOne(SoundBank.Whistle)!.Samples, runtime.Resources.GetClip(SoundBank.Whistle)!.Samples);
            }
            resources.Dispose();
            // Both files whole and nothing half-written: no part of the build runs on into a folder its run may remove.
            Assert.Equal([Path.GetFileName(BuildCache.PathFor(dir, "art")), Path.GetFileName(BuildCache.PathFor(dir, "sound"))],
                Directory.GetFiles(Path.Combine(dir, BuildCache.Folder)).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.NotNull(BuildCache.CachedImages(dir, _ => null));
            Assert.NotNull(BuildCache.CachedClips(dir, _ => null));
        }
    }
}
