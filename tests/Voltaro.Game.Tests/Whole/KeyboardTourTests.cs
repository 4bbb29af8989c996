/*
 * Drives a seeded game from its title through a tournament and back to the quit question by
 * pressing named buttons. One loop does the work: it lets a few frames pass, reads which screen
 * holds the focus and which button is focused, and presses the key that fits. A screen or button
 * it does not know is only waited on, so the flags and the match count record which stages were
 * really passed. The checks after the loop judge those records together with the log.
 */
using Voltaro.Engine.Input;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tournament;
using Voltaro.Game.Ui;

namespace Voltaro.Game.Tests.Whole;

/// <summary>A whole run with the menus' keys only, as a player without a mouse plays it.</summary>
public sealed class KeyboardTourTests
{
    [Fact]
    public void From_a_fresh_start_the_keys_alone_play_a_tournament_and_quit_from_the_title()
    {
        using var host = new TestHost(seed: 5);
        GameSetup.Install(host.Runtime, GameResources.OnDemand());
        var rt = host.Runtime;
        host.LoadScene(MenuScene.Name);
        host.RunFrames(2);
        var focus = rt.Ui.Focus;

        // The two frames after the tap let focus, scene and time scale settle, so that a caller
        // can assert on them straight away.
        void Key(string button)
        {
            host.TapButton(button);
            host.RunFrames(2);
        }

        bool paused = false, choseScheme = false, sawMatchEnd = false;
        int matches = 0;
        // The cap makes a stuck run end in the quit check below instead of hanging: 40000 steps of
        // 5 frames are at least 200,000 frames.
        for (int step = 0; step < 40000 && !rt.Quit; step++)
        {
            host.RunFrames(5);
            string? at = focus.Current?.Name;
            if (focus.Scope == null)
            {
                // A second into play after the chooser, Esc pauses the first match once.
                if (choseScheme && !paused && rt.Scenes.ActiveSceneName == GameScene.Name && rt.Time.TimeScale > 0f)
                {
                    host.RunSeconds(1f);
                    // Cancel is held down around the pause tap because Esc stands for both. The
                    // time scale must still be 0 afterwards, so the same press may not also close
                    // the pause panel it opened.
                    rt.Input.SetButton(InputNames.UiCancel, true);
                    Key(InputNames.Pause);
                    rt.Input.SetButton(InputNames.UiCancel, false);
                    Assert.Equal(0f, rt.Time.TimeScale);
                    paused = true;
                }
                continue;
            }
            string screen = focus.Scope.Name;
            if (rt.Scenes.ActiveSceneName == GameScene.Name)
            {
                if (screen == ArenaObjects.ControlsPanel && at == ArenaObjects.BtnTilt)
                {
                    Key(InputNames.UiRight);
                    Assert.Equal(ArenaObjects.BtnTouch, focus.Current?.Name);
                    Key(InputNames.UiAccept);
                    choseScheme = true;
                }
                else if (screen == ArenaObjects.Black && at == ArenaObjects.BtnPlay)
                {
                    Key(InputNames.UiAccept);
                    Assert.Equal(1f, rt.Time.TimeScale);
                }
                else if (screen == ArenaObjects.Endpopup && at == ArenaObjects.BtnNext)
                {
                    sawMatchEnd = true;
                    // Counted once per accepted popup, which relies on the popup giving up the
                    // focus before the next step reads it.
                    matches++;
                    Key(InputNames.UiAccept);
                }
                continue;
            }
            switch (screen)
            {
                // An ad or review whose expected button is not focused yet matches no case, and
                // the next step looks again; an alert is accepted whatever is focused.
                case "Platform Ad" when at == "Platform Ad Close":
                case "Platform Review" when at == "Platform Review Later":
                case "Platform Alert":
                    Key(InputNames.UiAccept);
                    break;
                // The title shows up twice, and the match count tells the visits apart: at 0 it
                // starts the tournament, later it falls to the last case and quits.
                case MenuObjects.Menu when matches == 0:
                    Assert.Equal(MenuObjects.BtnStart, at);
                    Key(InputNames.UiAccept);
                    break;
                case MenuObjects.Teams:
                    Assert.Equal("Team1", at);
                    Key(InputNames.UiAccept);
                    break;
                case MenuObjects.Groups or MenuObjects.Round16 or MenuObjects.Quarter or MenuObjects.Semi or MenuObjects.Final:
                    Assert.Equal(MenuObjects.BtnPlay, at);
                    Key(InputNames.UiAccept);
                    break;
                case MenuObjects.Endpopup:
                    // Esc on the tournament's end goes home.
                    Key(InputNames.UiCancel);
                    break;
                case MenuObjects.Menu:
                    // Back on the title: Esc asks, Left goes to yes, Return answers.
                    Key(InputNames.UiCancel);
                    Assert.Equal(MenuObjects.BtnQuitNo, focus.Current?.Name);
                    Key(InputNames.UiLeft);
                    Assert.Equal(MenuObjects.BtnQuitYes, focus.Current?.Name);
                    Key(InputNames.UiAccept);
                    break;
            }
        }

        Assert.True(rt.Quit, "the run did not end from the quit question");
        Assert.True(choseScheme, "the first match's chooser was not answered");
        Assert.True(paused);
        Assert.Equal(1, host.LogLines.Count(l => l == "Pause Click"));
        Assert.Equal(1, host.LogLines.Count(l => l == "Resume Click"));
        Assert.True(sawMatchEnd);
        // Going out after the group stage gives 3 matches; the four knockout screens add up to 4
        // more, so 7 at most.
        Assert.InRange(matches, 3, 7);
        Assert.Contains("SetTouchControl", host.LogLines);
        Assert.Contains("Quit", host.LogLines);
        Assert.Equal(MainManager.GameState.Menu, MainManager.Instance.m_GameState);
        host.AssertNoFaults();
    }
}
