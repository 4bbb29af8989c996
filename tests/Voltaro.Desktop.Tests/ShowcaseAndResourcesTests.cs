using System.Numerics;
using Voltaro.Desktop;
using Voltaro.Desktop.Input;
using Voltaro.Desktop.Rendering;
using Voltaro.Desktop.Showcase;
using Voltaro.Engine;
using Voltaro.Engine.Resources;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game;

namespace Voltaro.Desktop.Tests;

public class ShowcaseTests
{
    [Fact]
    public void Each_click_on_the_showcase_button_is_counted_in_the_log()
    {
        using var host = new TestHost();
        Launcher.Install(host.Runtime, GameResources.OnDemand());
        host.LoadScene(ShowcaseScene.Name);
        host.RunFrames(3);

        Assert.True(host.Click("Showcase Button"));
        Assert.True(host.Click("Showcase Button"));
        // a click on the caption goes through to the button under it
        Assert.True(host.Click("Label"));

        // The numbers must rise by one per click, so a click that is dropped or handled twice
        // breaks the sequence. The prefix filter keeps other log lines out of it.
        Assert.Equal(new[] { "Showcase button clicked 1", "Showcase button clicked 2", "Showcase button clicked 3" },
            host.LogLines.Where(l => l.StartsWith("Showcase button", StringComparison.Ordinal)).ToArray());
        Assert.Equal("Clicked 3", host.Find("Label")!.GetComponent<Label>()!.Text);
        host.AssertNoFaults();
    }

    [Fact]
    public void The_showcase_names_only_art_that_exists_and_shows_every_mesh_kind_and_script()
    {
        using var host = new TestHost();
        Launcher.Install(host.Runtime, GameResources.OnDemand());
        host.LoadScene(ShowcaseScene.Name);
        var renderers = new List<MeshRenderer>();
        var sprites = new List<Sprite>();
        var labels = new List<Label>();
        // The three lists are shared by all roots, so the checks below rely on each call appending
        // to its list, not clearing it.
        foreach (var root in host.Runtime.ActiveScene.RootObjects)
        {
            root.GetComponentsInChildren(renderers);
            root.GetComponentsInChildren(sprites);
            root.GetComponentsInChildren(labels);
        }
        // Compared as sets against the whole enum: a new MeshKind fails here until the showcase
        // has a renderer for it.
        Assert.Equal(Enum.GetValues<MeshKind>().ToHashSet(), renderers.Select(r => r.Mesh).ToHashSet());
        // OfType drops null names, so an untextured material needs no image.
        foreach (var name in renderers.Select(r => r.Material.MainTexture).Concat(sprites.Select(s => s.SpriteName)).OfType<string>())
            Assert.True(host.Runtime.Resources.HasImage(name), name);
        Assert.Equal(8, sprites.Count(s => s.SpriteName!.StartsWith("flag_", StringComparison.Ordinal)));
        Assert.Contains(labels, l => l.Text == "Kazandın! Işık, ğ, ş, İ");
        Assert.Contains(labels, l => l.Text == "ゴール！勝利");
    }
}

public class MissingResourceTests
{
    [Fact]
    public void A_missing_sprite_is_looked_up_once_logged_once_and_never_throws()
    {
        using var host = new TestHost();
        int lookups = 0;
        var cache = new TextureCache(name => { lookups++; return host.Runtime.Resources.GetImage(name); }, repeat: false);
        // 150 calls may reach the callback once in all: the miss itself has to be remembered, and
        // null turned away before any lookup.
        for (int frame = 0; frame < 50; frame++)
        {
            Assert.False(cache.TryGet("no_such_sprite", out _));
            Assert.False(cache.TryGet(null, out _));
            Assert.False(cache.TryGet("", out _));
        }
        Assert.Equal(1, lookups);
        Assert.Single(host.LogLines, l => l.Contains("no_such_sprite", StringComparison.Ordinal));
    }
}

public class TiltStandInTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.6428f)]     // sin 40°
    [InlineData(-1f, -0.6428f)]
    [InlineData(0.5f, 0.3420f)]   // sin 20°
    [InlineData(3f, 0.6428f)]     // beyond full travel stays at full tilt
    public void Sideways_travel_reads_as_a_phone_rolled_that_far(float amount, float x)
    {
        // Full travel is a 40° roll, and X is its sine: 0.5 gives 20° and 0.3420. Unit length then
        // leaves 0.766 for the other axes at full tilt.
        var a = TiltStandIn.Acceleration(amount);
        Assert.Equal(x, a.X, 3);
        Assert.Equal(1f, a.Length(), 3);
        Assert.True(a.Z < 0f, "face up: gravity into the screen");
    }

    [Fact]
    public void The_stick_wins_over_keys_and_keys_over_the_mouse()
    {
        var t = new TiltStandIn();
        // The stick pulls against both other inputs, so the sign of X tells which one won. Passing
        // -0.6 in a single short step also shows that the stick is not eased.
        Assert.True(t.Update(stick: -1f, keys: 1f, mouseOffset: 1f, mouseOnScreen: true, dt: 0.016f).X < -0.6f);
        var keyed = new TiltStandIn();
        Vector3 a = default;
        for (int i = 0; i < 60; i++) a = keyed.Update(0f, keys: 1f, mouseOffset: -1f, mouseOnScreen: true, dt: 1f / 60f);
        Assert.True(a.X > 0.6f, "a held key tilts all the way over time");
        var mouse = new TiltStandIn();
        // An offset of 0.4 already reads as half travel, in one step. Off screen, the same
        // instance must drop to exactly zero at once, whatever the offset.
        Assert.Equal(TiltStandIn.Acceleration(0.5f).X, mouse.Update(0f, 0f, mouseOffset: 0.4f, mouseOnScreen: true, dt: 0.016f).X, 3);
        Assert.Equal(0f, mouse.Update(0f, 0f, mouseOffset: 0.9f, mouseOnScreen: false, dt: 0.016f).X);
    }

    [Fact]
    public void A_key_tilt_eases_in_and_back_out()
    {
        var t = new TiltStandIn();
        // Full tilt is 0.6428, so one frame may cover only a small part of the way.
        float first = t.Update(0f, 1f, 0f, false, 1f / 60f).X;
        Assert.InRange(first, 0.01f, 0.1f);
        for (int i = 0; i < 60; i++) t.Update(0f, 1f, 0f, false, 1f / 60f);
        // One frame after release the tilt must have left full travel without snapping to zero; a
        // further second brings it to rest.
        float released = t.Update(0f, 0f, 0f, false, 1f / 60f).X;
        Assert.InRange(released, 0.3f, 0.64f);
        for (int i = 0; i < 60; i++) t.Update(0f, 0f, 0f, false, 1f / 60f);
        Assert.Equal(0f, t.Update(0f, 0f, 0f, false, 1f / 60f).X, 4);
    }
}
