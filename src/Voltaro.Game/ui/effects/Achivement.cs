// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Game.Ui.Effects;

/// <summary>
/// The achievement list: a popup with two items that dim when tapped, their progress marks, and a badge that
/// counts the unclaimed ones. Taps are read straight from the pointer and matched by the tapped object's name.
/// </summary>
public class Achivement : Behaviour, IFrameStep
{
    public GameObject heartNormal = null!;
    public GameObject heartDim = null!;
    public GameObject coinsNormal = null!;
    public GameObject conisDim = null!;
    public GameObject progress_02 = null!;
    public GameObject progress_02_dim = null!;
    public GameObject progress_03 = null!;
    public GameObject progress_03_dim = null!;
    public GameObject Popup = null!;
    public GameObject onoffPaner = null!;
    public GameObject alramImageOut = null!;
    public GameObject scrollBox = null!;

    private int alramTime;
    private AlphaGroup? popUpAlpha;
    private AlphaGroup? panneAlpha;

    /// <summary>Unclaimed items left; the badge shows it.</summary>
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
        if (name.Contains("heart_btn", StringComparison.Ordinal))
        {
            heartNormal.SetActive(false);
            heartDim.SetActive(true);
            progress_02.SetActive(false);
            progress_02_dim.SetActive(true);
            alramTime--;
        }
        else if (name.Contains("coins_btn", StringComparison.Ordinal))
        {
            Runtime.Log.Write("coins");
            conisDim.SetActive(true);
            coinsNormal.SetActive(false);
            progress_03.SetActive(false);
            progress_03_dim.SetActive(true);
            alramTime--;
        }
        else if (name.Contains("Btn_back", StringComparison.Ordinal))
        {
            scrollBox.SetActive(false);
            ListPopupFades.Close(panneAlpha, popUpAlpha);
            Invoke("PopupClose", ListPopupFades.CloseDelay);
        }
        else if (name.Contains("menu04_achivement", StringComparison.Ordinal))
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
        if (alramTime == 1) ListPopupFades.SetSprite(alramImageOut, "achivement_alram_01@sprite");
        else if (alramTime == 0) Runtime.Destroy(alramImageOut);
    }

    public void PopupClose() => Popup.SetActive(false);
}
