/*
 * Lays out a sample title screen on the canvas it is handed: turning rays behind a pulsing title,
 * a start button, a row of three round buttons and two switches. Content runs top to bottom, and
 * the navigation buttons take their click handlers from one shared LoadLevel component, so that is
 * created before them. The switches come from Toggle, which keeps each one's state to itself, so
 * flipping one changes only its own look.
 */
using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;
using Voltaro.Engine.Ui;
using Voltaro.Game.Art;
using Voltaro.Game.Startup;
using Voltaro.Game.Ui.Effects;
using static Voltaro.Game.Scenes.GalleryKit;

namespace Voltaro.Game.Scenes;

/// <summary>UI kit 01: a title screen — title art, the big start button, round buttons and toggles.</summary>
public sealed class GalleryTitleScene() : GalleryScene("01_Title")
{
    // The toggle art's knob sits 19 px either side of the track's centre.
    private const float KnobTravel = 19f;
    private const float KnobSlideTime = 0.15f;

    protected override void Content(Runtime rt, GameObject canvas)
    {
        var rays = Image(canvas, "Rays", ArtCatalog.UiFxRays, W / 2f, 230f, 640f, 640f, Color.White.WithAlpha(0.35f));
        rays.Add(new Spin { DegreesPerSecond = -12f });
        var title = Image(canvas, "title", ArtCatalog.Title, W / 2f, 228f, 720f, 264f, preserveAspect: true);
        Pulse(title, 3f, 0.98f, 1.02f, 0f, fade: false);

        var levels = Node(canvas, "Title Buttons", 0, 0).AddComponent<LoadLevel>();
        Button(canvas, "btn_start", ArtCatalog.Start, W / 2f, 430f, 360f, 128f, levels.LoadPlay);

        (string icon, string caption, Action action)[] round =
        [
            ("leaderboard", "STAGES", levels.LoadStage),
            ("trophy", "RESULTS", levels.LoadEndpopup),
            ("more", "EFFECTS", levels.LoadAnimation),
        ];
        for (int i = 0; i < round.Length; i++)
        {
            var (icon, caption, action) = round[i];
            // Index 1 sits on the centre line and its neighbours 130 either side, so the row is
            // centred only with three entries; a fourth would land at W / 2 + 260.
            var b = Button(canvas, "btn_" + icon, ArtCatalog.RoundIconPrefix + icon, W / 2f + (i - 1) * 130f, 555f, 92f, 92f, action);
            Text(b, "Label", caption, 0, 60f, 140f, 26f, 19f, Color.White, outline: Color.FromBytes(0, 0, 0, 150));
        }

        Toggle(canvas, "toggle_music", "music", 130f, 520f);
        Toggle(canvas, "toggle_sound", "sound", 1150f, 520f);

        Header(canvas, "01", "TITLE SCREEN");
        NavBar(canvas, SceneName);
    }

    /// <summary>A switch of the kit: the track and knob change sprite and the knob slides across.</summary>
    private static void Toggle(GameObject canvas, string name, string icon, float x, float y)
    {
        var group = Image(canvas, name, ArtCatalog.UiPanelDark, x, y, 150f, 170f);
        Image(group, "Icon", ArtCatalog.IconName(icon), 0, -34f, 60f, 60f);
        // No action is passed here because the click handler needs the knob, which is the track's
        // child and can only be made after it.
        var track = Button(group, "Track", ArtCatalog.OnBg, 0, 42f, 96f, 52f, null);
        var knob = Image(track, "Knob", ArtCatalog.TogglePrefixOn + "en", -KnobTravel, -1f, 48f, 48f);
        // Lives only in the handler's closure, so each switch has its own. It must start in step
        // with the sprites and knob position set above.
        bool on = true;
        track.Add(new ClickAction
        {
            Action = () =>
            {
                // Flipped first, since the sprites and the target below read the new value: the
                // first click gives off, and the knob goes from -19 to +19.
                on = !on;
                track.GetComponent<Sprite>()!.SpriteName = on ? ArtCatalog.OnBg : ArtCatalog.OffBg;
                knob.GetComponent<Sprite>()!.SpriteName = (on ? ArtCatalog.TogglePrefixOn : ArtCatalog.TogglePrefixOff) + "en";
                Tween.Position(knob, new Vector3(on ? -KnobTravel : KnobTravel, -1f, 0f), KnobSlideTime, Ease.OutBack).SetUnscaled();
            },
        });
    }
}
