using Voltaro.Engine.Input;
using Voltaro.Engine.Platform;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Ui;

/// <summary>
/// Esc in the menu: on the title it asks whether to quit, on the question it answers no, on the settings
/// panel it closes the panel. It goes through the buttons' own handlers, so every path logs and switches the same.
/// </summary>
public class MenuKeys : Behaviour, IFrameStep
{
    public GameObject? titleMenu;
    public GameObject? quitButton;
    public GameObject? quitNoButton;
    public GameObject? settingsCloseButton;
    /// <summary>The controls screen answers Esc itself (a cancelled capture, a close); the same press must not go on to the settings.</summary>
    public GameObject? controlsScreen;
    private bool _controlsWasOpen;

    public void OnFrame()
    {
        bool controlsOpen = controlsScreen != null && controlsScreen.ActiveInHierarchy;
        bool skip = controlsOpen || _controlsWasOpen;
        _controlsWasOpen = controlsOpen;
        if (skip || !Runtime.Input.GetButtonDown(InputNames.Pause)) return;
        // A platform overlay takes every key press while it is up.
        if (PlatformServices.Of(Runtime).OverlayShown) return;
        if (quitNoButton != null && quitNoButton.ActiveInHierarchy)
            quitNoButton.GetComponent<QuitNoClick>()?.OnClick();
        else if (settingsCloseButton != null && settingsCloseButton.ActiveInHierarchy)
            settingsCloseButton.GetComponent<SettingsCloseClick>()?.OnClick();
        else if (titleMenu != null && titleMenu.ActiveInHierarchy && quitButton != null && quitButton.ActiveInHierarchy
                 && MainManager.Existing is { m_GameState: MainManager.GameState.Menu })
            quitButton.GetComponent<QuitClick>()?.OnClick();
    }
}
