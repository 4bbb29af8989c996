/*
 * Drives the game's kit scenes on a headless host, with a stub in place of the real menu. One
 * group of tests clicks buttons and checks which scene becomes active, including leaving a paused
 * screen. The other loads scenes and walks their object trees to find sprite names that have no
 * image. Most tests end by asking the host for logged faults.
 */
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Tests.Startup;

public sealed class GalleryTests : IDisposable
{
    private const int Fps = StartupHost.Fps;
    private readonly TestHost _host = StartupHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Scene to load, button to click, scene expected next. The "Menu" of the last row is the stub
    /// from StartupHost.
    /// </summary>
    public static TheoryData<string, string, string> Routes() => new()
    {
        { "01_Title", "btn_play", "02_Play" },
        { "01_Title", "btn_start", "02_Play" },
        { "02_Play", "btn_stage", "03_Stage" },
        { "03_Stage", "btn_endpopup", "04_Endpopup" },
        { "04_Endpopup", "btn_animation", "05_Animation" },
        { "04_Endpopup", "btn_next", "05_Animation" },
        { "05_Animation", "btn_title", "01_Title" },
        { "03_Stage", "btn_menu", "Menu" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void TheKitButtonsMoveBetweenTheScenes(string from, string button, string to)
    {
        _host.LoadScene(from);
        _host.RunSeconds(1f);                                           // let entrances finish
        Assert.True(_host.Click(button), button);
        // The click only requests the load; the active scene has changed once a frame has run.
        _host.RunFrames(1);
        Assert.Equal(to, _host.Runtime.Scenes.ActiveSceneName);
        StartupHost.AssertNoFaults(_host);
    }

    [Fact]
    public void LoadTitleFromThePausedPlayScreenRestartsTime()
    {
        _host.LoadScene("02_Play");
        Assert.True(_host.Click("btn_pause"));
        _host.RunSeconds(0.5f);
        Assert.Equal(0f, _host.Runtime.Time.TimeScale);
        // The bar behind the popup is shadowed: only the popup's buttons answer.
        Assert.True(_host.Click("btn_stage"));
        Assert.Equal("02_Play", _host.Runtime.Scenes.ActiveSceneName);
        Assert.True(_host.Click(MenuObjects.BtnHome));
        _host.RunFrames(1);
        Assert.Equal("01_Title", _host.Runtime.Scenes.ActiveSceneName);
        // The time scale belongs to the runtime and outlives the scene, so if leaving did not
        // reset it the title would open frozen.
        Assert.Equal(1f, _host.Runtime.Time.TimeScale);
    }

    public static TheoryData<string> Scenes() => new() { "Splash", "Loading2", "01_Title", "02_Play", "03_Stage", "04_Endpopup", "05_Animation" };

    /// <summary>Every sprite a scene names, shown or hidden, exists in the art (a typo would draw nothing).</summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void EverySpriteTheScenesNameExists(string scene)
    {
        _host.LoadScene(scene);
        var missing = new List<string>();
        // Works on a copy of the root list, taken before the walk starts.
        foreach (var root in _host.Runtime.AllRoots().ToList())
            Walk(root, missing);
        Assert.Empty(missing);
        // Checked after the names, so that faults raised by entrances and timers in the first two
        // seconds also count.
        _host.RunSeconds(2f);
        StartupHost.AssertNoFaults(_host);
    }

    /// <summary>
    /// Visits an object and then its children, at any depth, without asking whether they are
    /// active. Entries read "object: sprite", so a failure names the place to correct.
    /// </summary>
    private void Walk(GameObject go, List<string> missing)
    {
        var res = _host.Runtime.Resources;
        void Check(string? name)
        {
            // A null name means that no sprite is set, which is allowed.
            if (name != null && !res.HasImage(name)) missing.Add($"{go.Name}: {name}");
        }
        foreach (var c in go.Components)
        {
            if (c is Sprite s) Check(s.SpriteName);
            // A slider names its background and fill itself, so the Sprite check above does not
            // cover them.
            if (c is Slider sl)
            {
                Check(sl.BackgroundSprite);
                Check(sl.FillSprite);
            }
        }
        foreach (var child in go.Transform.Children) Walk(child.GameObject, missing);
    }
}
