/*
 * Builds the splash scene in a single pass: backdrop and glow, a logo panel with a tagline inside
 * it, a footer, and a loading manager. Panel and tagline each get their own Animator, and Build
 * only describes their states, with keys chosen so that one state begins where the last one ended.
 * The loading manager is created last because it takes the finished panel animator and the still
 * inactive tagline as references.
 */
using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Animation;
using Voltaro.Engine.Tweening;
using Voltaro.Engine.Ui;
using Voltaro.Game.Art;
using Voltaro.Game.Startup;
using static Voltaro.Game.Scenes.GalleryKit;

namespace Voltaro.Game.Scenes;

/// <summary>The first scene of a run: the logo on the splash backdrop, a tagline, then the loading screen.</summary>
public sealed class StartupSplashScene : ISceneBuilder
{
    public string SceneName => GameSetup.FirstScene;

    // The logo panel's states: a springy open and a quick close that ends as the next scene starts loading.
    private const float OpenTime = 0.6f;
    private const float CloseTime = 0.2f;
    private const float BreathePeriod = 2.2f;

    public void Build(Runtime rt)
    {
        var canvas = Canvas(rt);
        Background(canvas, ArtCatalog.BgSplash);
        // A soft light behind the logo.
        Image(canvas, "Glow", ArtCatalog.UiCircle, W / 2f, 330f, 900f, 520f, Color.White.WithAlpha(0.10f));

        var panel = Node(canvas, StartupObjects.LogoPanel, W / 2f, 330f);
        // Scale 0.6 and alpha 0 repeat the first keys of "Panel Open", so nothing jumps when that
        // state begins.
        panel.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        panel.Add(new AlphaGroup { Alpha = 0f });
        Image(panel, "Logo Shadow", ArtCatalog.UiShadowBlob, 0f, 60f, 860f, 120f, Color.White.WithAlpha(0.5f));
        Image(panel, "Logo", ArtCatalog.LogoVoltaro, 0f, 0f, 880f, 220f, preserveAspect: true);

        var text = Node(panel, StartupObjects.Text, 0f, 150f);
        text.Add(new Label
        {
            Text = "ARCADE  CAR  FOOTBALL", Size = new Vector2(760f, 56f), FontSize = 36f, Bold = true,
            Color = Color.White, Outline = Color.FromBytes(20, 40, 80, 200),
        });
        var textAnim = text.AddComponent<Animator>();
        // Moves from y 176 to 150, the node's own position, in 0.45 s; alpha is full at 0.35 s,
        // before the movement ends.
        textAnim.AddState(new AnimatorState("Show", 0.45f) { Curve = Ease.OutQuad }
            .Position(new(0f, new Vector3(0f, 176f, 0f)), new(0.45f, new Vector3(0f, 150f, 0f)))
            .Alpha(new(0f, 0f), new(0.35f, 1f)));
        textAnim.DefaultState = "Show";
        text.SetActive(false);

        var logo = panel.AddComponent<Animator>();
        // Overshoots to 1.06 at 0.42 s, then settles at exactly 1, the scale from which "Panel
        // Idle" starts.
        logo.AddState(new AnimatorState("Panel Open", OpenTime) { Next = "Panel Idle" }
            .Scale(
                new(0f, new Vector3(0.6f, 0.6f, 1f)),
                new(0.42f, new Vector3(1.06f, 1.06f, 1f), Ease.OutQuad),
                new(OpenTime, Vector3.One, Ease.InOutQuad))
            .Alpha(new(0f, 0f), new(0.3f, 1f, Ease.OutQuad)));
        // First and last keys are both scale 1, so the loop closes without a step; the peak of
        // 1.02 falls at 1.1 s.
        logo.AddState(new AnimatorState("Panel Idle", BreathePeriod) { Loop = true, Curve = Ease.InOutQuad }
            .Scale(new(0f, Vector3.One), new(BreathePeriod / 2f, new Vector3(1.02f, 1.02f, 1f)), new(BreathePeriod, Vector3.One)));
        logo.AddState(new AnimatorState("Panel Close", CloseTime) { Curve = Ease.InQuad }
            .Scale(new(0f, Vector3.One), new(CloseTime, new Vector3(0.85f, 0.85f, 1f)))
            .Alpha(new(0f, 1f), new(CloseTime, 0f)));

        Text(canvas, "Label - Footer", "© 2026 VOLTARO", W / 2f, H - 34f, 400f, 28f, 18f, Color.White.WithAlpha(0.6f), bold: false);

        var manager = rt.CreateObject("Loading Manager");
        manager.Add(new MCLoadingManager { logoAnimator = logo, textObject = text });
    }
}
