// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Ui;

/// <summary>Opens the settings panel in place of the title menu's art and buttons.</summary>
public class SettingsClick : Behaviour
{
    private MainManager? m_MainManager;

    protected override void OnStart() => m_MainManager = MainManager.Instance;

    public void OnClick()
    {
        Runtime.Log.Write("Settings Click");
        var m = m_MainManager ??= MainManager.Instance;
        m.m_Settings?.SetActive(true);
        m.m_Title?.SetActive(false);
        m.btnStart?.SetActive(false);
        m.btnMore?.SetActive(false);
        m.btnSettings?.SetActive(false);
    }
}
