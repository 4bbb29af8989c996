using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Play;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Ui;

/// <summary>
/// What the pause and resume buttons both do, one the reverse of the other: the time scale, the overlay's
/// buttons, the driving controls and the wheel (when it is the chosen scheme) and the pause button.
/// </summary>
internal static class PauseOverlay
{
    public static void Set(Runtime runtime, MainManager mm, bool paused)
    {
        runtime.Time.TimeScale = paused ? 0f : 1f;
        mm.m_Black?.SetActive(paused);
        mm.btnPlay?.SetActive(paused);
        mm.btnControls?.SetActive(paused);
        mm.m_RacePanel?.SetActive(!paused);
        if (runtime.Settings.GetString(GameScript.MobileControlTypeKey) == GameScript.Wheel && IsLive(mm.m_WheelCanvas))
            mm.m_WheelCanvas!.SetActive(!paused);
        mm.btnPause?.SetActive(!paused);
    }

    private static bool IsLive(GameObject? go) => go != null && !go.IsDestroyed;
}
