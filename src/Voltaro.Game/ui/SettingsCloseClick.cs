// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Ui;

/// <summary>Closes the settings panel and brings back what opening it hid.</summary>
public class SettingsCloseClick : Behaviour
{
    private MainManager? m_MainManager;

    protected override void OnStart() => m_MainManager = MainManager.Instance;

    public void OnClick()
    {
        Runtime.Log.Write("Settings Close Click");
        var m = m_MainManager ??= MainManager.Instance;
        m.m_Settings?.SetActive(false);
        m.m_Title?.SetActive(true);
        m.btnStart?.SetActive(true);
        m.btnMore?.SetActive(true);
        m.btnSettings?.SetActive(true);
    }
}
