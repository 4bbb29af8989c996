/*
 * Builds the end popup in its starting pose: veil, light burst and panel, with the burst and panel
 * scaled to zero and the gold stars switched off. FxParticle receives the burst and panel, and
 * starManager the two stars, so the reveal is theirs to run. Creation order is drawing order: the
 * burst lies over the veil and under the panel, and the nav bar comes last so that the veil does
 * not darken it.
 */
using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Art;
using Voltaro.Game.Startup;
using Voltaro.Game.Ui.Effects;
using static Voltaro.Game.Scenes.GalleryKit;

namespace Voltaro.Game.Scenes;

/// <summary>UI kit 04: the end popup — it pops in over a turning burst of light, then its two stars appear.</summary>
public sealed class GalleryEndpopupScene() : GalleryScene("04_Endpopup", "04", "END POPUP")
{
    /// <summary>
    /// The same indices as in GalleryPlayScene, where 4 is Brazil and 14 is Germany.
    /// </summary>
    private const int HomeTeam = 4, AwayTeam = 14;
    private const float VeilStrength = 0.55f;
    private const float StarSize = 120f, StarGap = 84f;

    protected override void Content(Runtime rt, GameObject canvas)
    {
        var levels = Node(canvas, "End Buttons", 0, 0).AddComponent<LoadLevel>();
        // At 0.55 the veil gets an alpha group, which would also fade its children, so the burst
        // and popup are added to the canvas instead.
        Veil(canvas, "Veil", VeilStrength, Color.White);

        var fx = Image(canvas, "fx_effect", ArtCatalog.UiFxRays, W / 2f, 330f, 820f, 820f, Color.FromBytes(255, 226, 140, 220));
        fx.Transform.LocalScale = Vector3.Zero;

        var popup = Panel(canvas, "end_popup", W / 2f, 350f, 560f, 470f, "YOU WIN!", ArtCatalog.ButtonPrefix + "green");
        popup.Transform.LocalScale = Vector3.Zero;

        // The dim slots share the gold stars' positions and size, so each star covers its slot
        // when shown. Centres are 168 apart, leaving 48 between stars 120 wide.
        Image(popup, "Star Slot 1", ArtCatalog.UiStarDim, -StarGap, -120f, StarSize, StarSize);
        Image(popup, "Star Slot 2", ArtCatalog.UiStarDim, StarGap, -120f, StarSize, StarSize);
        var star1 = Image(popup, "star_01", ArtCatalog.UiStarGold, -StarGap, -120f, StarSize, StarSize);
        var star2 = Image(popup, "star_02", ArtCatalog.UiStarGold, StarGap, -120f, StarSize, StarSize);
        // Pop is the default state, played when a star is first shown, so the stars are switched
        // off below until then.
        PopIn(star1);
        PopIn(star2);
        star1.SetActive(false);
        star2.SetActive(false);

        Image(popup, "Flag Home", ArtCatalog.FlagSpriteName(HomeTeam), -150f, -10f, 84f, 56f);
        Image(popup, "Flag Away", ArtCatalog.FlagSpriteName(AwayTeam), 150f, -10f, 84f, 56f);
        Text(popup, "Label - Result", "3 : 1", 0, -12f, 180f, 64f, 56f, TeamBlue);
        Text(popup, "Label - Score", "SCORE  1250", 0, 50f, 360f, 36f, 28f, TextGrey);

        Button(popup, "btn_home", ArtCatalog.RoundIconPrefix + "home", -170f, 150f, 84f, 84f, levels.LoadTitle);
        // Loads this same scene again, which rebuilds the popup from its starting pose.
        Button(popup, "btn_restart", ArtCatalog.RoundIconPrefix + "restart", -70f, 150f, 84f, 84f, levels.LoadEndpopup);
        Button(popup, "btn_next", ArtCatalog.ButtonPrefix + "green", 110f, 150f, 220f, 76f, levels.LoadAnimation, "NEXT", 32f);

        NavBar(canvas, SceneName);
        rt.CreateObject("FX Manager").Add(new FxParticle { endPopup = popup, fxEffect = fx });
        rt.CreateObject("Star Manager").Add(new starManager { starObj01 = star1, starObj02 = star2 });
    }
}
