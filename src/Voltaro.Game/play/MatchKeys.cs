using Voltaro.Engine.Input;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Tournament;
using Voltaro.Game.Ui;

namespace Voltaro.Game.Play;

/// <summary>
/// The desktop's way into the match buttons: Esc pauses (the pause overlay's own focus resumes), and losing
/// the window's focus pauses a running match. It works through the buttons' own handlers, so every path logs and switches the same.
/// </summary>
public class MatchKeys : Behaviour, IFrameStep
{
    private GameScript? _game;

    protected override void OnStart() => _game = GameObject.GetComponent<GameScript>();

    public void OnFrame()
    {
        var input = Runtime.Input;
        bool pauseKey = input.GetButtonDown(InputNames.Pause);
        if (!pauseKey && !input.FocusLost) return;
        // A screen over the match (the pause overlay, the chooser, the end popup) took the press as its own.
        if (Runtime.Ui.Focus.Handled) return;
        var mm = MainManager.Existing;
        if (mm == null || _game == null) return;
        // The end popup and the chooser each have their own way on; Esc leaves them alone.
        if (GameScript.gameIsFinished || _game.ChooserOpen) return;

        bool paused = mm.m_Black != null && mm.m_Black.ActiveInHierarchy;
        if (paused)
        {
            if (pauseKey) mm.btnPlay?.GetComponent<ResumeClick>()?.OnClick();
            return;
        }
        if (Time.TimeScale > 0f && mm.btnPause != null && mm.btnPause.ActiveInHierarchy)
            mm.btnPause.GetComponent<PauseClick>()?.OnClick();
    }
}
