/*
 * Follows a start from the splash through the loading screen to the menu, stepping a headless host
 * frame by frame at StartupHost.Fps. Timings are checked on both sides of the boundary: one frame
 * early nothing has happened, one frame later it has. Scene changes are seen through the active
 * scene name and the load through its log lines. The menu itself is a stub, so reaching it is all
 * that counts.
 */
using System.Globalization;
using Voltaro.Engine;
using Voltaro.Engine.Animation;
using Voltaro.Engine.Ui;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Tests.Startup;

public sealed class SplashAndLoadingTests : IDisposable
{
    private const int Fps = StartupHost.Fps;
    /// <summary>
    /// Not readonly: the language test swaps in another host, and Dispose then closes whichever one
    /// is current.
    /// </summary>
    private TestHost _host = StartupHost.Create();

    public void Dispose() => _host.Dispose();

    private Animator LogoAnimator => _host.Find(StartupObjects.LogoPanel)!.GetComponent<Animator>()!;
    private bool TextShown => _host.Find(StartupObjects.Text) != null;

    [Fact]
    public void SplashTimelineShowsTheTextAtHalfASecondClosesAt2_8AndLoadsAt3()
    {
        _host.LoadScene(GameSetup.FirstScene);
        Assert.Equal("Splash", _host.Runtime.Scenes.ActiveSceneName);
        Assert.Equal("Panel Open", LogoAnimator.CurrentStateName);
        Assert.False(TextShown);

        // 29 frames, one short of half a second; the next frame is the 30th and must show the
        // text.
        _host.RunFrames(Fps / 2 - 1);
        Assert.False(TextShown);
        _host.RunFrames(1);
        Assert.True(TextShown);

        // 60 * 28 / 10 is 168 frames from the start. 30 have run, so 137 more stop at frame 167.
        // Multiplying before dividing keeps the integer sum exact.
        _host.RunFrames(Fps * 28 / 10 - Fps / 2 - 1);                  // 2.8 s less a frame
        Assert.NotEqual("Panel Close", LogoAnimator.CurrentStateName);
        _host.RunFrames(1);
        Assert.Equal("Panel Close", LogoAnimator.CurrentStateName);

        // 11 frames on from 168 is frame 179, the last one before 3.0 s.
        _host.RunFrames(Fps / 5 - 1);                                   // 3.0 s less a frame
        Assert.Equal("Splash", _host.Runtime.Scenes.ActiveSceneName);
        // The load starts at 3.0 s and takes a few frames to swap the scene.
        int framesAfter3 = 0;
        // The limit of one second ends the loop if the scene never changes, and the checks below
        // then fail instead of the test hanging.
        while (_host.Runtime.Scenes.ActiveSceneName == "Splash" && framesAfter3 < Fps)
        {
            _host.RunFrames(1);
            framesAfter3++;
        }
        Assert.Equal("Loading2", _host.Runtime.Scenes.ActiveSceneName);
        Assert.InRange(framesAfter3, 1, 6);
        StartupHost.AssertNoFaults(_host);
    }

    [Fact]
    public void TheSplashWaitsWhileTimeIsStopped()
    {
        _host.LoadScene(GameSetup.FirstScene);
        _host.Runtime.Time.TimeScale = 0f;
        // Well past the 3 s at which the scene would normally change, so the splash must be
        // counting scaled time.
        _host.RunSeconds(5f);
        Assert.False(TextShown);
        Assert.Equal("Splash", _host.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void AStartRunsSplashThenLoadingThenMenuAndLogsTheLoad()
    {
        _host.LoadScene(GameSetup.FirstScene);
        var seen = new List<string>();
        bool reached = _host.RunUntil(() =>
        {
            string s = _host.Runtime.Scenes.ActiveSceneName;
            // Records a name only when it changes, so the list is the order of scenes and not one
            // entry per frame.
            if (seen.Count == 0 || seen[^1] != s) seen.Add(s);
            // Waits for the log line as well as the scene, since the checks below need the
            // complete log of the load.
            return s == "Menu" && _host.LogLines.Contains("Loading done");
        }, maxSeconds: 5f);
        Assert.True(reached);
        Assert.Equal(["Splash", "Loading2", "Menu"], seen);

        var lines = _host.LogLines.SkipWhile(l => l != "Loading Start").ToList();
        Assert.NotEmpty(lines);
        int done = lines.IndexOf("Loading done");
        // Drops "Loading Start" itself. Were "Loading done" logged only before the start, done
        // would be -1, the list empty and the next check would fail.
        var progress = lines.Take(done).Skip(1).ToList();
        // One progress line per frame of the load, rising to 1, and nothing else in between.
        Assert.NotEmpty(progress);
        Assert.All(progress, l => Assert.StartsWith("Loading progress: ", l, StringComparison.Ordinal));
        // The invariant culture reads the point as a decimal separator whatever the machine's
        // locale.
        var values = progress.Select(l => float.Parse(l["Loading progress: ".Length..], CultureInfo.InvariantCulture)).ToList();
        // Equal neighbours pass; only a drop in progress fails.
        Assert.Equal(values.OrderBy(v => v), values);
        Assert.Equal(1f, values[^1]);
        // The loader's own object rode through the load only to report it.
        _host.RunFrames(1);
        // The search includes inactive objects, so merely hiding the loader's object would not
        // pass.
        Assert.Null(_host.Runtime.FindIncludingInactive(StartupObjects.LoadingScript));
        StartupHost.AssertNoFaults(_host);
    }

    [Theory]
    [InlineData("Turkish", "loading_Turkish", "menu_Turkish")]
    [InlineData("Japanese", "loading_Japanese", "menu_Japanese")]
    [InlineData("English", "loading_English", "menu_English")]
    [InlineData("German", "loading_German", "menu_German")]                // no such art: named all the same
    public void TheLoadingScreenTakesItsPicturesFromTheDeviceLanguage(string language, string loading, string title)
    {
        // The field initialiser has already made an English host. The language is given when a
        // host is created, so that one is closed and replaced.
        _host.Dispose();
        _host = StartupHost.Create(language);
        _host.LoadScene("Loading2");
        Assert.Equal(loading, _host.Find(MenuObjects.Loading)!.GetComponent<Sprite>()!.SpriteName);
        Assert.Equal(title, _host.Find(MenuObjects.Title)!.GetComponent<Sprite>()!.SpriteName);
        // Both pictures must exist for the languages that have art. For German at least one is
        // missing, yet the load still has to reach the menu.
        Assert.Equal(language != "German", _host.Runtime.Resources.HasImage(loading) && _host.Runtime.Resources.HasImage(title));
        Assert.True(_host.RunUntil(() => _host.Runtime.Scenes.ActiveSceneName == "Menu", 2f));
    }
}
