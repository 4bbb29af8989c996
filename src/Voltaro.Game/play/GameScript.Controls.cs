// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Play;

// The three control schemes, their chooser and the kickoff hints.
public partial class GameScript
{
    public const string MobileControlTypeKey = "MobileControlType";
    /// <summary>
    /// Only this key's presence is tested: OnStart applies the saved scheme when it exists, and
    /// HideTutorial opens the chooser when it does not.
    /// </summary>
    public const string SetupControlsKey = "SetupControls";
    public const string Touch = "Touch", Tilt = "Tilt", Wheel = "Wheel";

    /// <summary>True while the scheme chooser is up (the match is frozen until a scheme is picked).</summary>
    public bool ChooserOpen => controlsPanel != null && controlsPanel.ActiveInHierarchy;

    /// <summary>
    /// Reads the scheme back from settings, so a new choice must be saved before this runs. An
    /// empty or unknown scheme matches no case and leaves the panels and steer type as they were,
    /// yet the set-up key is still written.
    /// </summary>
    public void SetupControls()
    {
        var settings = Runtime.Settings;
        string scheme = settings.GetString(MobileControlTypeKey);
        Runtime.Log.Write("SetupControls: " + scheme);
        settings.SetString(SetupControlsKey, "1");
        switch (scheme)
        {
            case Touch:
                touchPanel?.SetActive(true);
                tiltPanel?.SetActive(false);
                wheelPanel?.SetActive(false);
                wheelCanvas?.SetActive(false);
                if (mobileInputGet != null) mobileInputGet.steerType = MobileInputGet.SteerType.TouchSteer;
                // The tilt hint makes sense only under tilt steering, so the touch and wheel cases
                // hide it while the tilt case leaves it alone.
                m_Tilt?.SetActive(false);
                break;
            case Tilt:
                touchPanel?.SetActive(false);
                tiltPanel?.SetActive(true);
                wheelPanel?.SetActive(false);
                wheelCanvas?.SetActive(false);
                if (mobileInputGet != null) mobileInputGet.steerType = MobileInputGet.SteerType.TiltToSteer;
                break;
            case Wheel:
                touchPanel?.SetActive(false);
                tiltPanel?.SetActive(false);
                wheelPanel?.SetActive(true);
                wheelCanvas?.SetActive(true);
                if (mobileInputGet != null) mobileInputGet.steerType = MobileInputGet.SteerType.WheelSteer;
                m_Tilt?.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// OnStart schedules this by name, TutorialTime seconds after the match starts. On a first
    /// match it leads straight into the chooser.
    /// </summary>
    public void HideTutorial()
    {
        m_Gas?.SetActive(false);
        m_Brake?.SetActive(false);
        m_Respawn?.SetActive(false);
        m_Tilt?.SetActive(false);
        m_Nitro?.SetActive(false);
        HandbrakeHint?.SetActive(false);
        SteerTouchHint?.SetActive(false);
        SteerWheelHint?.SetActive(false);
        if (!Runtime.Settings.HasKey(SetupControlsKey)) ShowControls();
    }

    public void ShowControls()
    {
        var mm = m_MainManager ??= MainManager.Instance;
        mm.btnPause?.SetActive(false);
        // A zero time scale also holds the scaled waits, such as the post-goal timeline, until
        // HideControls sets it back to 1.
        Time.TimeScale = 0f;
        Runtime.Audio.MasterVolume = 0f;
        wheelCanvas?.SetActive(false);
        mm.m_RacePanel?.SetActive(false);
        controlsPanel?.SetActive(true);
    }

    public void HideControls()
    {
        var mm = m_MainManager ??= MainManager.Instance;
        Time.TimeScale = 1f;
        mm.btnPause?.SetActive(true);
        // Goes through the sound switch rather than setting full volume, so a player who turned
        // sound off stays muted.
        ApplyVolume();
        mm.m_RacePanel?.SetActive(true);
        controlsPanel?.SetActive(false);
    }

    public void SetTiltControl() => Choose("SetTiltControl", Tilt);

    public void SetTouchControl() => Choose("SetTouchControl", Touch);

    public void SetWheelControl() => Choose("SetWheelControl", Wheel);

    /// <summary>
    /// The order matters: the scheme is saved first because SetupControls reads it from settings,
    /// and SetupControls comes last because HideControls does not bring back the wheel canvas that
    /// ShowControls hid.
    /// </summary>
    private void Choose(string logLine, string scheme)
    {
        Runtime.Log.Write(logLine);
        Runtime.Settings.SetString(MobileControlTypeKey, scheme);
        HideControls();
        SetupControls();
    }
}
