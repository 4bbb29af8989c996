/*
 * Checks on a running match that the pause box grows to full size although the time scale is 0,
 * and that it does so again on a second pause.
 */
using System.Numerics;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tests.Play;

namespace Voltaro.Game.Tests.Effects;

public sealed class MatchPauseTests
{
    [Fact]
    public void ThePausePanelPopsInWhileTimeStandsStill()
    {
        using var h = new MatchHost(fixture: MatchHost.Fixture());
        h.Host.RunSeconds(1f);
        h.Click(ArenaObjects.Pause);
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        var box = h.Obj(ArenaObjects.PauseBox);
        Assert.True(box.Transform.LocalScale.X < 1f);
        // Game time does not advance here, so the box can reach full scale only if its tween
        // ignores the time scale.
        h.Host.RunSeconds(0.4f);
        Assert.Equal(Vector3.One, box.Transform.LocalScale);
        Assert.Equal(Vector3.One, h.Obj(ArenaObjects.BtnPlay).Transform.LocalScale);

        // Resume and pause again: it pops in every time.
        h.Click(ArenaObjects.BtnPlay);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        h.Click(ArenaObjects.Pause);
        // The box ended the first pause at full scale, so being smaller again shows that the
        // pop-in was restarted.
        Assert.True(h.Obj(ArenaObjects.PauseBox).Transform.LocalScale.X < 1f);
        h.AssertNoFaults();
    }
}
