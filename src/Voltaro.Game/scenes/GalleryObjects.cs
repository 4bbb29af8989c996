namespace Voltaro.Game.Scenes;

/// <summary>
/// The names of the UI kit's objects that the list popups match taps against (by "contains"): the stage
/// screen's builder, <c>Messages</c>, <c>Achivement</c> and the tests share these. The values are a contract.
/// </summary>
public static class GalleryObjects
{
    public const string MessageButton = "menu03_message";
    public const string MessageHeart = "heart_normal";
    public const string MessageCoins = "conis_normal";
    public const string MessageBack = "button_back";
    public const string AchievementButton = "menu04_achivement";
    public const string AchievementHeart = "heart_btn";
    public const string AchievementCoins = "coins_btn";
    public const string AchievementBack = "Btn_back";
}
