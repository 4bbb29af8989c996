/*
 * Opens a PlatformStore through a connect function that fails the way an unloadable SQLite library
 * does, in two forms, and checks how the store reports it. A sound database is first written with
 * the real driver; then the failing store is opened and each entry of Calls is run on it, and the
 * log, the number of connect attempts and the file's bytes are compared.
 */
using Microsoft.Data.Sqlite;
using Voltaro.Platform;

namespace Voltaro.Engine.Tests.Storage;

/// <summary>A process whose database driver cannot load: the store says so once and every call fails as a store fault.</summary>
public sealed class MissingDriverTests : TempStorage
{
    public MissingDriverTests() : base("voltaro-nodriver-") { }

    /// <summary>
    /// Results are dropped, because only the exception counts. A new public operation of the store
    /// belongs in this list.
    /// </summary>
    private static readonly Action<PlatformStore>[] Calls =
    [
        s => s.GetMeta("k"),
        s => s.SetMeta("k", "v"),
        s => s.LocalPlayerId(),
        s => s.AddScore("Leaderboard", "P1", "Player", 10, DateTimeOffset.UnixEpoch),
        s => s.TopScores("Leaderboard", 10),
        s => s.BestOf("Leaderboard", "P1"),
        s => s.SetAchievement("a", "P1", 50, DateTimeOffset.UnixEpoch),
        s => s.AchievementPercent("a", "P1"),
    ];

    public static TheoryData<string> Loaders => new() { "type initialiser", "bare loader fault" };

    [Theory]
    [MemberData(nameof(Loaders))]
    public void The_file_is_left_alone_the_cause_is_logged_once_and_every_call_is_a_store_fault(string loader)
    {
        string path = Path.Combine(TempDir, PlatformStore.FileName);
        // A sound database of an earlier run, made with the real driver: a missing driver must not move it aside.
        var before = new PlatformStore(path);
        Assert.True(before.OpenAndCheck());
        before.AddScore("Leaderboard", "P1", "Player", 10, DateTimeOffset.UnixEpoch);
        // Closes pooled connections so that the bytes read next are those of a file at rest.
        SqliteConnection.ClearAllPools();
        byte[] bytes = File.ReadAllBytes(path);

        int tries = 0;
        var store = new PlatformStore(path, TestLog, cs =>
        {
            tries++;
            if (loader == "type initialiser") return MissingDriver.Connect(cs);
            throw new DllNotFoundException("Unable to load shared library 'e_sqlite3' or one of its dependencies. In order to help diagnose loading problems, consider using a tool like strace.\n/x/libe_sqlite3.so: cannot open");
        });

        Assert.False(store.OpenAndCheck());
        foreach (var call in Calls)
        {
            var ex = Assert.Throws<StoreUnavailableException>(() => call(store));
            Assert.True(PlatformStore.IsStoreFault(ex));
        }

        // OpenAndCheck and the eight calls made one attempt between them: the first failure is
        // remembered.
        Assert.Equal(1, tries);
        var line = Assert.Single(Sink.Lines);
        Assert.Equal($"Platform store '{path}' cannot be used: the SQLite driver could not be loaded ({MissingDriver.Cause}); running without it", line);
        Assert.Equal("the SQLite driver could not be loaded (" + MissingDriver.Cause + ")", store.DriverFault);
        Assert.Equal(bytes, File.ReadAllBytes(path));
        // The pattern would also match a .bad- copy or a journal, so nothing may have been added
        // beside the database.
        Assert.Equal([path], Directory.GetFiles(TempDir, PlatformStore.FileName + "*"));
    }
}
