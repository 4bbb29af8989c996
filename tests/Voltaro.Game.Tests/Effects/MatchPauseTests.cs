using System.Numerics;
using Voltaro.Game.Tests.Play;

namespace Voltaro.Game.Tests.Effects;

public sealed class MatchPauseTests
{
    [Fact]
    public void ThePausePanelPopsInWhileTimeStandsStill()
    {
        using var h = new MatchHost(fixture: MatchHost.Fixture());
        h.Host.RunSeconds(1f);
        h.Click("pause");
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        var box = h.Obj("Pause Box");
        Assert.True(box.Transform.LocalScale.X < 1f);
        h.Host.RunSeconds(0.4f);
        Assert.Equal(Vector3.One, box.Transform.LocalScale);
        Assert.Equal(Vector3.One, h.Obj("btn_play").Transform.LocalScale);

        // Resume and pause again: it pops in every time.
        h.Click("btn_play");
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        h.Click("pause");
        Assert.True(h.Obj("Pause Box").Transform.LocalScale.X < 1f);
        h.AssertNoFaults();
    }
}
