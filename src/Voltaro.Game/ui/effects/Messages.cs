// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Game.Ui.Effects;

/// <summary>
/// The message list: a popup with two lines that dim when tapped, and a badge that counts the unread ones.
/// Taps are read straight from the pointer and matched by the name of the object under it.
/// </summary>
public class Messages : Behaviour, IFrameStep
{
    public GameObject heartDim = null!;
    public GameObject conisDim = null!;
    public GameObject heartNormal = null!;
    public GameObject coinsNormal = null!;
    public GameObject list01Dim = null!;
    public GameObject list01Normal = null!;
    public GameObject list02Dim = null!;
    public GameObject list02Normal = null!;
    public GameObject Popup = null!;
    public GameObject onoffPaner = null!;
    public GameObject alramImageIn = null!;
    public GameObject alramImageOut = null!;
    public GameObject scrollBox = null!;

    private int alramTime;
    private AlphaGroup? popUpAlpha;
    private AlphaGroup? panneAlpha;

    /// <summary>Unread lines left; the badge shows it.</summary>
    public int AlarmCount => alramTime;

    protected override void OnCreate() => alramTime = 2;

    public void OnFrame()
    {
        popUpAlpha = Popup.GetComponent<AlphaGroup>();
        panneAlpha = onoffPaner.GetComponent<AlphaGroup>();
        var input = Runtime.Input;
        if (!input.PointerPressed) return;

        var hit = Runtime.Ui.HitTest(input.PointerPosition);
        if (hit != null) OnTapped(hit.Name);
        UpdateBadge();
    }

    private void OnTapped(string name)
    {
        if (name.Contains("heart_normal", StringComparison.Ordinal))
        {
            heartNormal.SetActive(false);
            heartDim.SetActive(true);
            list01Normal.SetActive(false);
            list01Dim.SetActive(true);
            alramTime--;
        }
        else if (name.Contains("conis_normal", StringComparison.Ordinal))
        {
            conisDim.SetActive(true);
            coinsNormal.SetActive(false);
            list02Dim.SetActive(true);
            list02Normal.SetActive(false);
            alramTime--;
        }
        else if (name.Contains("button_back", StringComparison.Ordinal))
        {
            scrollBox.SetActive(false);
            ListPopupFades.Close(panneAlpha, popUpAlpha);
            Invoke("PopupClose", ListPopupFades.CloseDelay);
        }
        else if (name.Contains("menu03_message", StringComparison.Ordinal))
        {
            // Opened again while the last close is still fading: keep it open.
            CancelInvoke("PopupClose");
            scrollBox.SetActive(true);
            Popup.SetActive(true);
            ListPopupFades.Open(panneAlpha, popUpAlpha);
        }
    }

    private void UpdateBadge()
    {
        if (alramTime == 1)
        {
            ListPopupFades.SetSprite(alramImageIn, "count_01@sprite");
            ListPopupFades.SetSprite(alramImageOut, "message_alram_01@sprite");
        }
        else if (alramTime == 0)
        {
            // Destroying twice is a no-op in the engine, so later presses at 0 leave them alone.
            Runtime.Destroy(alramImageIn);
            Runtime.Destroy(alramImageOut);
        }
    }

    public void PopupClose() => Popup.SetActive(false);
}
