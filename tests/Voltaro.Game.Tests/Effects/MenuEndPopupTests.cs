/*
 * Plays a tournament through three 0-4 matches until the team is out, then checks that the end
 * popup's box stays small until the popup opens, grows to full size after that, and that the
 * effect settles at full scale.
 */
using System.Numerics;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tests.Tournament;

namespace Voltaro.Game.Tests.Effects;

public sealed class MenuEndPopupTests
{
    [Fact]
    public void TheTournamentsEndPopupPopsInWhenTheTournamentEnds()
    {
        using var h = new MenuHost();
        h.Click(MenuObjects.BtnStart);
        h.Click("Team5");
        for (int day = 0; day < 3; day++)
        {
            // Choosing the team leads to the first match, so Play is pressed only before the
            // second and third.
            if (day > 0) h.Click(MenuObjects.BtnPlay);
            h.PlayMatch(0, 4);
        }
        // Each match reloads the menu, so the popup is hidden before anything of it starts.
        var box = h.Runtime.FindIncludingInactive(MenuObjects.EndpopupBox)!;
        var fx = h.Runtime.FindIncludingInactive(MenuObjects.FxEffect)!;
        Assert.True(box.Transform.LocalScale.X < 1f);

        h.Click(MenuObjects.BtnPlay);                                           // out in the groups: the end popup
        Assert.True(h.IsActive(MenuObjects.Endpopup));
        // The popup is active but its box is still small, so the tween starts on opening and was
        // not used up while hidden.
        Assert.True(box.Transform.LocalScale.X < 1f);
        h.Host.RunSeconds(0.45f);
        Assert.Equal(Vector3.One, box.Transform.LocalScale);
        h.Host.RunSeconds(3f);
        Assert.Equal(Vector3.One, fx.Transform.LocalScale);
        h.AssertNoExceptions();
    }
}
