// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Scenes;
using Voltaro.Game.Play;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Ui;

/// <summary>The pause overlay's play button: back to the match.</summary>
public class ResumeClick : Behaviour
{
    private MainManager? m_MainManager;

    protected override void OnStart() => m_MainManager = MainManager.Instance;

    public void OnClick()
    {
        Runtime.Log.Write("Resume Click");
        var mm = m_MainManager ??= MainManager.Instance;
        Time.TimeScale = 1f;
        mm.m_Black?.SetActive(false);
        mm.btnPlay?.SetActive(false);
        mm.btnControls?.SetActive(false);
        mm.m_RacePanel?.SetActive(true);
        if (Runtime.Settings.GetString(GameScript.MobileControlTypeKey) == GameScript.Wheel && PauseClick.IsLive(mm.m_WheelCanvas))
            mm.m_WheelCanvas!.SetActive(true);
        mm.btnPause?.SetActive(true);
    }
}
