// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Audio;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Services;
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

    private const float MenuVolume = 1f;

    protected override void OnStart()
    {
        Runtime.Log.Write("MenuScript Start");
        m_MainManager = MainManager.Instance;
        m_MainManager.m_ClickSound = ClickSound;
        m_MainManager.m_EndSound = EndSound;

        // The match scene mutes the listener when sound is off; the menu's own sources carry the switches.
        // An ad that opened as the menu loaded keeps the game silent: the menu's volume is what its close restores.
        bool heldByAd = MCPrimaryAdsManager.SetVolumeAfterAd(MenuVolume) | MCFallbackAdsManager.SetVolumeAfterAd(MenuVolume);
        if (!heldByAd) Runtime.Audio.MasterVolume = MenuVolume;

        Runtime.Log.Write("STATE: " + MainManager.StateName(m_MainManager.m_GameState));
        if (m_MainManager.m_GameState == MainManager.GameState.Menu) return;

        m_MainManager.InitGUI();
        m_MainManager.SetView();
        m_MainManager.PlayNext();
    }
}
