using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Art;
using Voltaro.Game.Startup;
using Voltaro.Game.Ui.Effects;
using static Voltaro.Game.Scenes.GalleryKit;

namespace Voltaro.Game.Scenes;

/// <summary>UI kit 02: the match screen's HUD and on-screen controls, with the pause popup.</summary>
public sealed class GalleryPlayScene() : GalleryScene("02_Play")
{
    // Team indices of the demo fixture: Brazil against Germany.
    private const int HomeTeam = 4, AwayTeam = 14;
    // How dark the pause veil gets when fully faded in.
    private const float VeilStrength = 0.75f;

    protected override void Content(Runtime rt, GameObject canvas)
    {
        // No header: the score board has the top of the screen, as in a match.
        var levels = Node(canvas, "Play Buttons", 0, 0).AddComponent<LoadLevel>();

        // Score board.
        var board = Image(canvas, "Score Board", ArtCatalog.UiPanelDark, W / 2f, 70f, 440f, 100f);
        Image(board, "Flag Home", ArtCatalog.FlagSpriteName(HomeTeam), -160f, -8f, 72f, 48f);
        Image(board, "Flag Away", ArtCatalog.FlagSpriteName(AwayTeam), 160f, -8f, 72f, 48f);
        Text(board, "Label - Home", "BRAZIL", -160f, 30f, 120f, 22f, 16f, Color.White);
        Text(board, "Label - Away", "GERMANY", 160f, 30f, 120f, 22f, 16f, Color.White);
        Text(board, "Label - Score", "2 : 1", 0, -12f, 160f, 56f, 48f, Color.White);
        var timer = Image(board, "Timer", ArtCatalog.ButtonPrefix + "orange", 0, 52f, 130f, 40f);
        Text(timer, "Label - Time", "01 : 24", 0, -2f, 110f, 30f, 24f, Color.White);

        // On-screen controls, as in a match.
        Image(canvas, "steeringWheel", ArtCatalog.UiSteeringWheel, 170f, 470f, 250f, 250f);
        Image(canvas, "Brake", ArtCatalog.UiPedalBrake, 1000f, 500f, 110f, 165f);
        Image(canvas, "Throttle", ArtCatalog.UiPedalThrottle, 1140f, 480f, 124f, 186f);
        Image(canvas, "Boost", ArtCatalog.RoundIconPrefix + "boost", 1000f, 350f, 96f, 96f);

        var pauseButton = Button(canvas, "btn_pause", ArtCatalog.RoundIconPrefix + "pause", 1200f, 60f, 84f, 84f, null);
        NavBar(canvas, SceneName);

        // The pause popup: the veil fades in under it and time stops once it has.
        var fade = Veil(canvas, "fade_image", VeilStrength, Color.Clear);
        var popup = Node(canvas, "pause_popup", 0, 0);
        var blocker = Image(popup, "Blocker", null, W / 2f, H / 2f, W, H, Color.Clear);
        blocker.GetComponent<Sprite>()!.BlocksPointer = true;
        var panel = Panel(popup, "Pause Panel", W / 2f, 350f, 520f, 440f, "PAUSED");
        panel.AddComponent<PopupScaleIn>();
        Text(panel, "Label - Hint", "The match is on hold.", 0, -110f, 440f, 34f, 24f, TextGrey, bold: false);
        popup.SetActive(false);

        var pause = rt.CreateObject("Pause Manager").Add(new ButtonPause { popUp = popup, fadeImage = fade });
        pauseButton.Add(new ClickAction { Action = pause.PopupOpen });
        Button(panel, "btn_resume", ArtCatalog.ButtonPrefix + "green", 0, -30f, 340f, 76f, pause.PopupClose, "RESUME", 32f);
        Button(panel, "btn_restart", ArtCatalog.ButtonPrefix + "orange", 0, 62f, 340f, 76f, () =>
        {
            pause.PopupClose();
            levels.LoadPlay();
        }, "RESTART", 32f);
        Button(panel, "btn_home", ArtCatalog.ButtonPrefix + "blue", 0, 154f, 340f, 76f, levels.LoadTitle, "TITLE", 32f);
    }
}
