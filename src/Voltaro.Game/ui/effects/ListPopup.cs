// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Game.Ui.Effects;

/// <summary>
/// What the two list popups share: a popup with a panel that fades in and out, a badge that counts what is left,
/// and taps read straight from the pointer and matched by the name of the object under it.
/// </summary>
public abstract class ListPopup : Behaviour, IFrameStep
{
    public GameObject Popup = null!;
    public GameObject onoffPaner = null!;
    public GameObject alramImageOut = null!;
    public GameObject scrollBox = null!;

    protected int alramTime;
    private AlphaGroup? popUpAlpha;
    private AlphaGroup? panneAlpha;

    /// <summary>Items left; the badge shows it.</summary>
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

    protected abstract void OnTapped(string name);

    protected abstract void UpdateBadge();

    protected void ClosePopup()
    {
        scrollBox.SetActive(false);
        ListPopupFades.Close(panneAlpha, popUpAlpha);
        Invoke("PopupClose", ListPopupFades.CloseDelay);
    }

    protected void OpenPopup()
    {
        // Opened again while the last close is still fading: keep it open.
        CancelInvoke("PopupClose");
        scrollBox.SetActive(true);
        Popup.SetActive(true);
        ListPopupFades.Open(panneAlpha, popUpAlpha);
    }

    public void PopupClose() => Popup.SetActive(false);
}
