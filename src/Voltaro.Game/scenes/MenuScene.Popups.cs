using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Art;
using Voltaro.Game.Services;
using Voltaro.Game.Texts;
using Voltaro.Game.Ui;
using Voltaro.Game.Ui.Effects;
using static Voltaro.Game.Scenes.SceneWidgets;

namespace Voltaro.Game.Scenes;

// The settings panel with its two switches and the end popup of the tournament.
public sealed partial class MenuScene
{
    // The switch art is small; the whole switch is scaled up, knob offsets included.
    private const float ToggleScale = 1.5f, ToggleTrackW = 96, ToggleTrackH = 52, KnobSize = 48;
    // The rows of the settings artwork (640 × 460): centres 32 px above and 88 px below its middle.
    private const float SettingsRowY = -32, SettingsRowStep = 120, SettingsCaptionX = -45, SettingsToggleX = 185;
    // The two buttons under the switches: between the second row and the panel's white edge, clear of both.
    private const float SettingsButtonY = 168, SettingsButtonW = 244, SettingsButtonH = 56;

    private static void BuildSettings(Runtime rt, GameObject canvas, GameTexts texts)
    {
        var settings = Node(rt, MenuObjects.Settings, canvas, CenterX, CenterY);
        Shade(rt, "SettingsShade", settings);
        var bg = Pic(rt, MenuObjects.SettingsBg, settings, 0, 0, ArtCatalog.Settings, 640, 460, blocks: true).GameObject;

        // The settings artwork carries the header, the two rows and their icons; captions and switches go on its rows.
        SettingsRow(rt, bg, SettingsRowY, texts.Music, "toggle_bg", MenuObjects.ToggleOn, type: 0);
        SettingsRow(rt, bg, SettingsRowY + SettingsRowStep, texts.Sound, "toggle_bg2", MenuObjects.ToggleOn2, type: 1);

        var close = Button(rt, MenuObjects.BtnClose, bg, 292, -202, ArtCatalog.RoundIconPrefix + "close", 92, 92);
        close.AddComponent<SettingsCloseClick>();
        // Which build this is, small in the panel's bottom right corner: what a player quotes in a report.
        Text(rt, MenuObjects.LabelSettingsVersion, bg, 320 - 30 - VersionW / 2, SettingsButtonY + 6, "v" + GameVersion.Text, VersionW, 24, 17,
            Color.FromBytes(75, 75, 75, 150), align: TextAlign.Right);
        BuildControlsScreen(rt, canvas, settings, bg);
        BuildGraphicsScreen(rt, canvas, settings, bg);
    }

    private const float QuitBoxW = 600, QuitBoxH = 320, QuitButtonW = 220, QuitButtonH = 96, QuitButtonX = 130, QuitButtonY = 60;

    /// <summary>The quit question over the title menu, hidden until asked: "yes" on the left, "no" on the right.</summary>
    private static void BuildQuitPopup(Runtime rt, GameObject canvas, GameTexts texts, GameObject quitButton)
    {
        var popup = Node(rt, QuitPopup.ObjectName, canvas, CenterX, CenterY);
        Shade(rt, "QuitShade", popup);
        var box = Pic(rt, "QuitBox", popup, 0, 0, ArtCatalog.UiPanel, QuitBoxW, QuitBoxH, blocks: true).GameObject;
        box.AddComponent<PopupScaleIn>();
        Text(rt, MenuObjects.LabelQuit, box, 0, -62, texts.QuitQuestion, QuitBoxW - 60, 70, 46, TextBlue, bold: true);
        var yes = Button(rt, MenuObjects.BtnQuitYes, box, -QuitButtonX, QuitButtonY, ArtCatalog.ButtonPrefix + "red", QuitButtonW, QuitButtonH);
        yes.GetComponent<Sprite>()!.PreserveAspect = false;
        yes.AddComponent<QuitYesClick>();
        Text(rt, "Caption", yes, 0, -4, texts.Yes, QuitButtonW - 30, 60, 38, Color.White, bold: true, outline: TextOutline);
        var no = Button(rt, MenuObjects.BtnQuitNo, box, QuitButtonX, QuitButtonY, ArtCatalog.ButtonPrefix + "green", QuitButtonW, QuitButtonH);
        no.GetComponent<Sprite>()!.PreserveAspect = false;
        no.Add(new QuitNoClick { Popup = popup });
        Text(rt, "Caption", no, 0, -4, texts.No, QuitButtonW - 30, 60, 38, Color.White, bold: true, outline: TextOutline);
        quitButton.GetComponent<QuitClick>()!.Popup = popup;
        popup.SetActive(false);
    }

    private static void SettingsRow(Runtime rt, GameObject bg, float y, string caption, string trackName, string knobName, int type)
    {
        Text(rt, knobName + "_label", bg, SettingsCaptionX, y, caption, 230, 50, 34, TextGrey, bold: true, align: TextAlign.Left);

        var track = Pic(rt, trackName, bg, SettingsToggleX, y, ArtCatalog.OnBg, ToggleTrackW, ToggleTrackH).GameObject;
        track.Transform.LocalScale = new Vector3(ToggleScale, ToggleScale, 1f);
        var knob = Pic(rt, knobName, track, ToggleButton.OnX, -1, ArtCatalog.TogglePrefixOn + "en", KnobSize, KnobSize).GameObject;
        knob.Transform.LocalPosition = ToggleButton.OnPosition;
        // The knob sits on one end; its hit area spans the whole track wherever the knob is.
        knob.Add(new HitArea { Size = new Vector2(ToggleTrackW + 2 * ToggleButton.OnX, ToggleTrackH) });
        knob.Add(new ToggleButton { toggleBg = track, type = type });
    }

    private static readonly Color Gold = Color.FromBytes(255, 206, 64, 210);
    private const float EndPopupStartScale = 0.6f;

    private static void BuildEndPopup(Runtime rt, GameObject canvas, GameTexts texts)
    {
        var popup = Node(rt, MenuObjects.Endpopup, canvas, CenterX, CenterY);
        Shade(rt, "EndpopupShade", popup);
        var fx = Pic(rt, MenuObjects.FxEffect, popup, 0, -10, ArtCatalog.UiFxRays, 820, 820, Gold).GameObject;

        var box = Pic(rt, MenuObjects.EndpopupBox, popup, 0, 50, ArtCatalog.UiPanel, 620, 450).GameObject;
        // The popup pops in and the burst behind it grows and turns, from the moment the popup is first shown.
        // The box starts part-size, so its buttons answer from the first frame.
        fx.Transform.LocalScale = Vector3.Zero;
        box.Transform.LocalScale = new Vector3(EndPopupStartScale, EndPopupStartScale, 1f);
        popup.Add(new Voltaro.Game.Ui.Effects.FxParticle { endPopup = box, fxEffect = fx });
        Pic(rt, MenuObjects.Title2, box, 0, -255, ArtCatalog.Title, 440, 161).PreserveAspect = true;
        Text(rt, MenuObjects.LabelEndResult, box, 0, -125, "", 560, 64, 50, TextBlue, bold: true);
        Text(rt, MenuObjects.LabelScoreText, box, 0, -62, "SCORE", 400, 40, 28, TextLight, bold: true);
        Text(rt, MenuObjects.LabelEndScore, box, 0, 4, "0", 500, 90, 76, TextGrey, bold: true);
        Text(rt, MenuObjects.LabelBestScore, box, 0, 72, "", 500, 40, 28, TextLight, bold: true);

        // Clear of the panel art's bottom edge, under the best-score line.
        const float ButtonY = 146, ButtonSize = 100, ButtonStep = 124;
        Button(rt, MenuObjects.BtnHome, box, -1.5f * ButtonStep, ButtonY, ArtCatalog.RoundIconPrefix + "home", ButtonSize, ButtonSize).AddComponent<HomeClick>();
        Button(rt, MenuObjects.BtnRestart, box, -0.5f * ButtonStep, ButtonY, ArtCatalog.RoundIconPrefix + "restart", ButtonSize, ButtonSize).AddComponent<RestartClick>();
        Button(rt, MenuObjects.BtnShare, box, 0.5f * ButtonStep, ButtonY, ArtCatalog.RoundIconPrefix + "share", ButtonSize, ButtonSize).AddComponent<Voltaro.Game.Services.ShareClick>();
        Button(rt, MenuObjects.BtnLeaderboard, box, 1.5f * ButtonStep, ButtonY, ArtCatalog.RoundIconPrefix + "leaderboard", ButtonSize, ButtonSize).AddComponent<Voltaro.Game.Services.ScoreClick>();
    }
}
