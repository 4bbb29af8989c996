// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Ui;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Tournament;

// The texts in English, Turkish and Japanese, chosen from the device language on every menu load.
public partial class MainManager
{
    /// <summary>
    /// Sets the English texts first, then lets a known language overwrite them, so a text without a
    /// translation stays English. Japanese replaces only the share text and the pictures; Turkish
    /// replaces the texts as well.
    /// </summary>
    public void DoLocalization()
    {
        // Init compares this with "Turkish" to choose the team names. An unknown language becomes
        // "", which matches no branch and stays English.
        strLang = Runtime.Language ?? "";

        strShare = "I got [POINT] points in VOLTARO! [LINK]";
        strScore = "SCORE";
        strBestScore = "BEST SCORE: ";
        strGroup = "GROUP ";
        strRound16 = "ROUND OF 16";
        strQuarter = "QUARTER-FINAL";
        strSemi = "SEMI-FINAL";
        strFinal = "FINAL MATCH";
        strWin = "YOU WIN!";
        strLost = "YOU LOST";
        strResult = "RESULT";
        strResults = "RESULTS";
        strLastResult = "LAST RESULTS";
        strNextMatches = "NEXT MATCHES";

        SetLabel(MenuObjects.LabelScoreText, "SCORE");
        SetLabel(MenuObjects.LabelChooseTeam, "CHOOSE TEAM");
        // The label takes a copy of the text now, so the Turkish branch has to set it again after
        // changing strNextMatches.
        SetLabel(MenuObjects.LabelNext, strNextMatches);

        bForJapan = false;
        string code;
        if (strLang == "Japanese")
        {
            bForJapan = true;
            strShare = "VOLTAROで[POINT]ポイントを獲得しました！ [LINK]";
            code = "ja";
        }
        else if (strLang == "Turkish")
        {
            strShare = "VOLTARO oyununda [POINT] puan aldım! [LINK]";
            strScore = "SKOR";
            strBestScore = "EN IYI SKOR: ";
            strGroup = "GRUP ";
            strRound16 = "SON 16";
            strQuarter = "CEYREK FINAL";
            strSemi = "YARI FINAL";
            strFinal = "FINAL";
            strWin = "KAZANDIN!";
            strLost = "KAYBETTIN";
            strResult = "SONUC";
            strResults = "SONUCLAR";
            strLastResult = "SON SONUCLAR";
            strNextMatches = "SONRAKI MACLAR";

            SetLabel(MenuObjects.LabelScoreText, "SKOR");
            SetLabel(MenuObjects.LabelChooseTeam, "TAKIM SEC");
            SetLabel(MenuObjects.LabelNext, strNextMatches);
            code = "tr";
        }
        else
        {
            // Other languages keep the sprites the scene already has; code is assigned only on the
            // paths that go on.
            return;
        }

        // Sprite names are built from the full language name, as in "menu_Japanese", except for
        // the more-games button, which takes the short code: "moregames_ja".
        SetSprite(MenuObjects.Title, "menu_" + strLang);
        SetSprite(MenuObjects.Loading, "loading_" + strLang);
        SetSprite(MenuObjects.Title2, "menu_" + strLang);
        SetSprite(MenuObjects.BtnStart, "start_" + strLang);
        SetSprite(MenuObjects.BtnMore, "moregames_" + code);
        SetSprite(MenuObjects.SettingsBg, "settings_" + strLang + "@sprite");
    }

    private void SetLabel(string objectName, string text)
    {
        // An object or component missing from the scene is skipped, so one absent label does not
        // stop the rest.
        var label = Find(objectName)?.GetComponent<Label>();
        if (label != null) label.Text = text;
    }

    private void SetSprite(string objectName, string spriteName)
    {
        var sprite = Find(objectName)?.GetComponent<Sprite>();
        if (sprite != null) sprite.SpriteName = spriteName;
    }
}
