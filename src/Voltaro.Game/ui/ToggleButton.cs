// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using System.Globalization;
using System.Numerics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Ui;

/// <summary>
/// The slide switch of the settings panel, on its knob. Its state is the knob's position, not a field,
/// so the picture and the switch can never disagree.
/// </summary>
public class ToggleButton : Behaviour
{
    public GameObject? toggleBg;
    /// <summary>
    /// Language suffix of the knob's sprite names. UpdateButton sets it and Show only reads it, so
    /// a language change reaches the knob at the next UpdateButton.
    /// </summary>
    private string ext = "en";
    /// <summary>
    /// Zero makes this the music switch; any other value makes it the sound switch.
    /// </summary>
    public int type;
    private MainManager? m_MainManager;

    /// <summary>
    /// Compared with exact float equality, which holds because Show assigns this same constant. A
    /// knob placed at 18.9 would read as off.
    /// </summary>
    public const float OnX = 19f;
    public static readonly Vector3 OnPosition = new(OnX, -1f, 0f);
    public static readonly Vector3 OffPosition = new(-OnX, -1f, 0f);

    public const string OnBackground = "on_bg@sprite";
    public const string OffBackground = "off_bg@sprite";

    public bool IsOn => Transform.LocalPosition.X == OnX;

    /// <summary>
    /// The manager must be cached first, because UpdateButton returns without drawing while it is
    /// null.
    /// </summary>
    protected override void OnStart()
    {
        m_MainManager = MainManager.Instance;
        UpdateButton();
    }

    /// <summary>
    /// Redraws from the manager's flags and the current language; it changes no volume and stores
    /// no setting.
    /// </summary>
    public void UpdateButton()
    {
        if (m_MainManager == null) return;
        var lang = Runtime.Language;
        ext = lang == "Japanese" ? "ja" : lang == "Turkish" ? "tr" : "en";
        bool on = type != 0 ? m_MainManager.bSound : m_MainManager.bMusic;
        Show(on);
    }

    // The tap on the switch arrives as a click.
    public void OnClick() => ToggleMove();

    /// <summary>
    /// The knob's position before the tap decides the direction. With type 1 and X at 19, SoundOff
    /// mutes the source, stores 0 and clears bSound, then Show moves the knob to -19.
    /// </summary>
    public void ToggleMove()
    {
        var p = Transform.LocalPosition;
        Runtime.Log.Write("ToggleMove : " + FormatVector(p));
        string typeText = type.ToString(CultureInfo.InvariantCulture);
        if (p.X == OnX)
        {
            Runtime.Log.Write("ToggleMove OFF: " + typeText);
            if (type != 0) SoundOff(); else MusicOff();
            Show(false);
        }
        else
        {
            Runtime.Log.Write("ToggleMove ON: " + typeText);
            if (type != 0) SoundOn(); else MusicOn();
            Show(true);
        }
    }

    private void Show(bool on)
    {
        Transform.LocalPosition = on ? OnPosition : OffPosition;
        // The hit area (and so the focus ring) stays on the track while the knob slides along it.
        var hit = GameObject.GetComponent<HitArea>();
        if (hit != null) hit.Offset = new Vector2(-Transform.LocalPosition.X, 0f);
        var knob = GameObject.GetComponent<Sprite>();
        if (knob != null) knob.SpriteName = (on ? "toggle_on_" : "toggle_off_") + ext;
        var bg = toggleBg?.GetComponent<Sprite>();
        if (bg != null) bg.SpriteName = on ? OnBackground : OffBackground;
    }

    /// <summary>
    /// Fetches the manager on demand, so a tap handled before OnStart still has one.
    /// </summary>
    private MainManager Manager => m_MainManager ??= MainManager.Instance;

    /// <summary>
    /// The setting and flag are updated even without a live source, so the choice is kept when
    /// there is nothing to play.
    /// </summary>
    private void MusicOn()
    {
        Runtime.Log.Write("MusicOn");
        var m = Manager;
        if (MainManager.LiveSource(m.m_MusicSource))
        {
            m.m_MusicSource!.Volume = MainManager.MusicOnVolume;
            m.m_MusicSource.Play();
        }
        Runtime.Settings.SetInt(MainManager.MusicKey, 1);
        m.bMusic = true;
    }

    /// <summary>
    /// Mutes by volume and does not stop the source; MusicOn restores the volume and calls Play
    /// again.
    /// </summary>
    private void MusicOff()
    {
        Runtime.Log.Write("MusicOff");
        var m = Manager;
        if (MainManager.LiveSource(m.m_MusicSource)) m.m_MusicSource!.Volume = 0f;
        Runtime.Settings.SetInt(MainManager.MusicKey, 0);
        m.bMusic = false;
    }

    /// <summary>
    /// Unlike MusicOn, this only restores the volume and starts no playback.
    /// </summary>
    private void SoundOn()
    {
        Runtime.Log.Write("SoundOn");
        var m = Manager;
        if (MainManager.LiveSource(m.m_SoundSource)) m.m_SoundSource!.Volume = MainManager.SoundOnVolume;
        Runtime.Settings.SetInt(MainManager.SoundKey, 1);
        m.bSound = true;
    }

    private void SoundOff()
    {
        Runtime.Log.Write("SoundOff");
        var m = Manager;
        if (MainManager.LiveSource(m.m_SoundSource)) m.m_SoundSource!.Volume = 0f;
        Runtime.Settings.SetInt(MainManager.SoundKey, 0);
        m.bSound = false;
    }

    // The engine's text form of a vector: one decimal per component.
    public static string FormatVector(Vector3 v) =>
        "(" + v.X.ToString("F1", CultureInfo.InvariantCulture) + ", " + v.Y.ToString("F1", CultureInfo.InvariantCulture) + ", "
        + v.Z.ToString("F1", CultureInfo.InvariantCulture) + ")";
}
