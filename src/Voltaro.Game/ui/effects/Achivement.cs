// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Scenes;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Ui.Effects;

/// <summary>
/// The achievement list: a popup with two items that dim when tapped, their progress marks, and a badge that
/// counts the unclaimed ones.
/// </summary>
public class Achivement : ListPopup
{
    public GameObject heartNormal = null!;
    public GameObject heartDim = null!;
    public GameObject coinsNormal = null!;
    public GameObject conisDim = null!;
    public GameObject progress_02 = null!;
    public GameObject progress_02_dim = null!;
    public GameObject progress_03 = null!;
    public GameObject progress_03_dim = null!;

    protected override void OnTapped(string name)
    {
        if (name.Contains(GalleryObjects.AchievementHeart, StringComparison.Ordinal))
        {
            heartNormal.SetActive(false);
            heartDim.SetActive(true);
            progress_02.SetActive(false);
            progress_02_dim.SetActive(true);
            alramTime--;
        }
        else if (name.Contains(GalleryObjects.AchievementCoins, StringComparison.Ordinal))
        {
            Runtime.Log.Write("coins");
            conisDim.SetActive(true);
            coinsNormal.SetActive(false);
            progress_03.SetActive(false);
            progress_03_dim.SetActive(true);
            alramTime--;
        }
        else if (name.Contains(GalleryObjects.AchievementBack, StringComparison.Ordinal)) ClosePopup();
        else if (name.Contains(GalleryObjects.AchievementButton, StringComparison.Ordinal)) OpenPopup();
    }

    protected override void UpdateBadge()
    {
        if (alramTime == 1) ListPopupFades.SetSprite(alramImageOut, "achivement_alram_01@sprite");
        else if (alramTime == 0) Runtime.Destroy(alramImageOut);
    }
}
