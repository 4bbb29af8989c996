using Voltaro.Engine;
using Voltaro.Engine.Scenes;

namespace Voltaro.Game.Ui;

/// <summary>
/// The "Quit VOLTARO?" question of the title menu and the quit itself: the settings are written out before
/// the host closes the window.
/// </summary>
public static class QuitPopup
{
    public const string ObjectName = "QuitPopup";

    public static void Quit(Runtime runtime)
    {
        runtime.Log.Write("Quit");
        runtime.Settings.Save();
        runtime.Quit = true;
    }
}

/// <summary>The title menu's quit button (and Esc on the title): asks first.</summary>
public class QuitClick : Behaviour
{
    public GameObject? Popup { get; set; }

    public void OnClick()
    {
        Runtime.Log.Write("Quit Click");
        Popup?.SetActive(true);
    }
}

/// <summary>"Yes" on the quit question.</summary>
public class QuitYesClick : Behaviour
{
    public void OnClick() => QuitPopup.Quit(Runtime);
}

/// <summary>"No" on the quit question (and Esc while it is up): back to the title menu.</summary>
public class QuitNoClick : Behaviour
{
    public GameObject? Popup { get; set; }

    public void OnClick()
    {
        Runtime.Log.Write("Quit Cancel");
        Popup?.SetActive(false);
    }
}
