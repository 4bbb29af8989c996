// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Scenes;
using Voltaro.Game.Play;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Ui;

/// <summary>The match's pause button: freezes the match and shows the pause overlay.</summary>
public class PauseClick : Behaviour
{
    private MainManager? m_MainManager;

    protected override void OnStart() => m_MainManager = MainManager.Instance;

    public void OnClick()
    {
        Runtime.Log.Write("Pause Click");
        var mm = m_MainManager ??= MainManager.Instance;
        Time.TimeScale = 0f;
        mm.m_Black?.SetActive(true);
        mm.btnPlay?.SetActive(true);
        mm.btnControls?.SetActive(true);
        mm.m_RacePanel?.SetActive(false);
        if (Runtime.Settings.GetString(GameScript.MobileControlTypeKey) == GameScript.Wheel && IsLive(mm.m_WheelCanvas))
            mm.m_WheelCanvas!.SetActive(false);
        mm.btnPause?.SetActive(false);
    }

    internal static bool IsLive(GameObject? go) => go != null && !go.IsDestroyed;
}
