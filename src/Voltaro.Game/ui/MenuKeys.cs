using Voltaro.Engine.Input;
using Voltaro.Platform;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Ui;

/// <summary>
/// Esc in the menu: on the title it asks whether to quit, on the question it answers no, on the settings
/// panel it closes the panel. It goes through the buttons' own handlers, so every path logs and switches the same.
/// </summary>
public class MenuKeys : Behaviour, IFrameStep
{
    public GameObject? TitleMenu { get; set; }
    public GameObject? QuitButton { get; set; }
    public GameObject? QuitNoButton { get; set; }
    public GameObject? SettingsCloseButton { get; set; }
    /// <summary>The controls screen answers Esc itself (a cancelled capture, a close); the same press must not go on to the settings.</summary>
    public GameObject? ControlsScreen { get; set; }
    private bool _controlsWasOpen;

    public void OnFrame()
    {
        bool controlsOpen = ControlsScreen != null && ControlsScreen.ActiveInHierarchy;
        bool skip = controlsOpen || _controlsWasOpen;
        _controlsWasOpen = controlsOpen;
        if (skip || !Runtime.Input.GetButtonDown(InputNames.Pause)) return;
        // A platform overlay takes every key press while it is up.
        if (PlatformServices.Of(Runtime).OverlayShown) return;
        if (QuitNoButton != null && QuitNoButton.ActiveInHierarchy)
            QuitNoButton.GetComponent<QuitNoClick>()?.OnClick();
        else if (SettingsCloseButton != null && SettingsCloseButton.ActiveInHierarchy)
            SettingsCloseButton.GetComponent<SettingsCloseClick>()?.OnClick();
        else if (TitleMenu != null && TitleMenu.ActiveInHierarchy && QuitButton != null && QuitButton.ActiveInHierarchy
                 && MainManager.Existing is { m_GameState: MainManager.GameState.Menu })
            QuitButton.GetComponent<QuitClick>()?.OnClick();
    }
}
