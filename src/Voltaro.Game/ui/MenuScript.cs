// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Audio;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Ui;

/// <summary>
/// The menu scene's start-up: hands the menu clips to the manager and, when the menu comes back after a
/// match, rebinds the scene and takes the tournament's next step.
/// </summary>
public class MenuScript : Behaviour
{
    private MainManager? m_MainManager;
    public AudioClip? ClickSound;
    public AudioClip? EndSound;

    protected override void OnStart()
    {
        Runtime.Log.Write("MenuScript Start");
        m_MainManager = MainManager.Instance;
        m_MainManager.m_ClickSound = ClickSound;
        m_MainManager.m_EndSound = EndSound;

        // The match scene mutes the listener when sound is off; the menu's own sources carry the switches.
        Runtime.Audio.MasterVolume = 1f;

        Runtime.Log.Write("STATE: " + MainManager.StateName(m_MainManager.m_GameState));
        if (m_MainManager.m_GameState == MainManager.GameState.Menu) return;

        m_MainManager.InitGUI();
        m_MainManager.SetView();
        m_MainManager.PlayNext();
    }
}
