// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Scenes;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Ui.Effects;

/// <summary>The message list: a popup with two lines that dim when tapped, and a badge that counts the unread ones.</summary>
public class Messages : ListPopup
{
    public GameObject heartDim = null!;
    public GameObject conisDim = null!;
    public GameObject heartNormal = null!;
    public GameObject coinsNormal = null!;
    public GameObject list01Dim = null!;
    public GameObject list01Normal = null!;
    public GameObject list02Dim = null!;
    public GameObject list02Normal = null!;
    public GameObject alramImageIn = null!;

    protected override void OnTapped(string name)
    {
        if (name.Contains(GalleryObjects.MessageHeart, StringComparison.Ordinal))
        {
            heartNormal.SetActive(false);
            heartDim.SetActive(true);
            list01Normal.SetActive(false);
            list01Dim.SetActive(true);
            alramTime--;
        }
        else if (name.Contains(GalleryObjects.MessageCoins, StringComparison.Ordinal))
        {
            conisDim.SetActive(true);
            coinsNormal.SetActive(false);
            list02Dim.SetActive(true);
            list02Normal.SetActive(false);
            alramTime--;
        }
        else if (name.Contains(GalleryObjects.MessageBack, StringComparison.Ordinal)) ClosePopup();
        else if (name.Contains(GalleryObjects.MessageButton, StringComparison.Ordinal)) OpenPopup();
    }

    protected override void UpdateBadge()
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
}
