/*
 * Builds the animation showcase: a panel of sliders, a panel of balls on tracks, and a button that
 * opens a popup. GalleryScene.Build calls Content after laying the backdrop and header, and what
 * is created later draws over what came earlier, so the popup's backdrop follows the nav bar.
 * Content only sets starting poses and passes the objects to ProgressManager, EaseShowcase and
 * PopupManager, which receive them as references.
 */
using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;
using Voltaro.Engine.Ui;
using Voltaro.Game.Art;
using Voltaro.Game.Ui.Effects;
using static Voltaro.Game.Scenes.GalleryKit;

namespace Voltaro.Game.Scenes;

/// <summary>UI kit 05: the animations — five swinging bars, the easing curves side by side, and a popup.</summary>
public sealed class GalleryAnimationScene() : GalleryScene("05_Animation", "05", "ANIMATION")
{
    // The popup sits inside its backdrop, so the backdrop keeps its art's own darkness.
    private const float VeilStrength = 1f;
    private const float BarW = 380f, BarH = 30f;
    /// <summary>
    /// How far a ball's centre travels. The track image is 30 wider, so a 26-pixel ball resting at
    /// either end stays 2 pixels inside it.
    /// </summary>
    private const float TrackW = 300f;

    private static readonly (Ease ease, string caption)[] Curves =
    [
        (Ease.Linear, "LINEAR"), (Ease.OutQuad, "OUT QUAD"), (Ease.OutExpo, "OUT EXPO"),
        (Ease.InOutCubic, "IN-OUT CUBIC"), (Ease.OutBack, "OUT BACK"), (Ease.InElastic, "IN ELASTIC"),
    ];

    protected override void Content(Runtime rt, GameObject canvas)
    {

        var bars = Panel(canvas, "Bars Panel", 330f, 375f, 560f, 440f, "PROGRESS");
        // Falls back to the orange art when the yellow bar image is not among the resources, so
        // the row still has a fill.
        string yellow = rt.Resources.HasImage(ArtCatalog.BarPrefix + "yellow") ? ArtCatalog.BarPrefix + "yellow" : ArtCatalog.BarPrefix + "orange";
        (string name, string caption, string fill, float start)[] rows =
        [
            ("greenBar", "GREEN", ArtCatalog.BarPrefix + "green", 0f),
            ("yellowBar", "YELLOW", yellow, 1f),
            ("redBar", "RED", ArtCatalog.BarPrefix + "red", 0.01f),
            ("orangeBar", "ORANGE", ArtCatalog.BarPrefix + "orange", 1f),
            ("loadingBar", "LOADING", ArtCatalog.BarPrefix + "blue", 0f),
        ];
        // Filled in the order of rows and read back by fixed index for ProgressManager below, so
        // reordering rows without changing those indices would hand it the wrong bars.
        var sliders = new GameObject[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var (name, caption, fill, start) = rows[i];
            // Rows run from -120 to 144 round the panel's centre, which keeps them inside its half
            // height of 220.
            float y = -120f + i * 66f;
            Text(bars, "Label - " + caption, caption, -200f, y, 120f, 30f, 20f, TextGrey, align: TextAlign.Left);
            var bar = Node(bars, name, 60f, y);
            bar.Add(new Slider { Size = new Vector2(BarW, BarH), BackgroundSprite = ArtCatalog.UiBarTrack, FillSprite = fill, Value = start });
            sliders[i] = bar;
        }
        rt.CreateObject("Progress Manager").Add(new ProgressManager
        {
            greenBar = sliders[0], yellowBar = sliders[1], redBar = sliders[2], orangeBar = sliders[3], loadingBar = sliders[4],
        });

        var curves = Panel(canvas, "Curves Panel", 950f, 320f, 560f, 330f, "CURVES", ArtCatalog.ButtonPrefix + "orange");
        for (int i = 0; i < Curves.Length; i++)
        {
            var (ease, caption) = Curves[i];
            float y = -100f + i * 42f;
            Text(curves, "Label - " + caption, caption, -170f, y, 150f, 26f, 17f, TextGrey, align: TextAlign.Left);
            Image(curves, "Track " + caption, ArtCatalog.UiBarTrack, 70f, y, TrackW + 30f, 14f);
            var ball = Image(curves, "Ball " + caption, ArtCatalog.UiCircle, 70f - TrackW / 2f, y, 26f, 26f, TeamBlue);
            // The ends match the ball's starting place: centre 70 and half of 300 give -80 to 220.
            ball.Add(new EaseShowcase { Curve = ease, FromX = 70f - TrackW / 2f, ToX = 70f + TrackW / 2f });
        }

        // No action yet, because the popup manager it needs is created only after the popup; the
        // click is attached at the end of this method.
        Button(canvas, "btn_open_popup", ArtCatalog.ButtonPrefix + "green", 950f, 545f, 320f, 80f, null, "OPEN POPUP", 30f);
        NavBar(canvas, SceneName);

        // The popup scales in over a backdrop that fades in with it.
        var box = Veil(canvas, "popup_box", VeilStrength, Color.Clear);
        // While the box is active it takes the pointer, so the buttons behind it can't be tapped.
        box.GetComponent<Sprite>()!.BlocksPointer = true;
        var popup = Panel(box, "popup", 0, -20f, 520f, 380f, "NICE!", ArtCatalog.ButtonPrefix + "green");
        popup.Transform.LocalScale = Vector3.Zero;
        Image(popup, "Star", ArtCatalog.UiStarGold, 0, -50f, 120f, 120f);
        Text(popup, "Label - Body", "Popups scale in over a fading backdrop.", 0, 40f, 440f, 34f, 22f, TextGrey, bold: false);
        box.SetActive(false);

        // The manager sits on an object of its own, outside the box, so it stays active while the
        // box is switched off.
        var manager = rt.CreateObject("Popup Manager").Add(new PopupManager { popUp = popup, containBox = box });
        Button(popup, "btn_close_popup", ArtCatalog.ButtonPrefix + "red", 0, 120f, 260f, 72f, manager.PopupClose, "CLOSE", 30f);
        // Finds the button by the name given to it above; the two strings must stay equal, or
        // there is no object to attach the click to.
        canvas.Transform.Find("btn_open_popup")!.GameObject.Add(new ClickAction { Action = manager.PopupOpen });
    }
}
