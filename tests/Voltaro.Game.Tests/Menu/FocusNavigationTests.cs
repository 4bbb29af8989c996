using Voltaro.Engine.Input;
using Voltaro.Engine.Ui;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tests.Tournament;
using Voltaro.Game.Tournament;
using Voltaro.Game.Ui;

namespace Voltaro.Game.Tests.Menu;

/// <summary>The menus by keyboard and pad: where each screen opens its focus, how it moves, and that a press is a click.</summary>
public sealed class FocusNavigationTests
{
    internal static void Tap(MenuHost h, string button, int framesAfter = 1)
    {
        h.Host.TapButton(button);
        h.Host.RunFrames(framesAfter);
    }

    internal static string? Focused(MenuHost h) => h.Runtime.Ui.Focus.Current?.Name;

    [Fact]
    public void The_title_opens_on_play_and_the_quit_question_on_no_with_yes_to_its_left()
    {
        using var h = new MenuHost();
        Assert.Equal(MenuObjects.BtnStart, Focused(h));
        Assert.True(h.Runtime.Ui.Focus.Visible);

        Tap(h, InputNames.UiCancel);
        Assert.True(h.IsActive(QuitPopup.ObjectName));
        Assert.Equal(MenuObjects.BtnQuitNo, Focused(h));
        Tap(h, InputNames.UiLeft);
        Assert.Equal(MenuObjects.BtnQuitYes, Focused(h));
        Tap(h, InputNames.UiRight);
        Tap(h, InputNames.UiAccept);
        Assert.False(h.IsActive(QuitPopup.ObjectName));
        // Back on the title, the focus is where it was before the question.
        Assert.Equal(MenuObjects.BtnStart, Focused(h));
        Assert.False(h.Runtime.Quit);
    }
}
