using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Animation;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;
using Voltaro.Engine.Ui;
using Voltaro.Game.Art;
using Voltaro.Game.Startup;
using Voltaro.Game.Ui.Effects;

namespace Voltaro.Game.Scenes;

/// <summary>
/// Building blocks of the start-up and UI-kit scenes. Positions are canvas pixels: for a canvas's own children
/// the centre on the 1280×720 canvas, deeper down the centre relative to the parent's centre.
/// </summary>
internal static class GalleryKit
{
    public const float W = UiSystem.CanvasWidth, H = UiSystem.CanvasHeight;

    public static readonly Color TextGrey = Color.FromBytes(75, 75, 75);
    public static readonly Color TeamBlue = Color.FromBytes(55, 110, 181);
    public static readonly Color Gold = Color.FromBytes(255, 196, 40);
    public static readonly Color Ink = Color.FromBytes(24, 30, 44);
    public static readonly Color SoftInk = Color.FromBytes(24, 30, 44, 150);
    public static readonly Color Muted = Color.FromBytes(150, 156, 164);

    public static GameObject Canvas(Runtime rt, string name = "Canvas", int sortOrder = 0)
    {
        var go = rt.CreateObject(name);
        go.Add(new Canvas { SortOrder = sortOrder });
        return go;
    }

    public static GameObject Node(GameObject parent, string name, float x, float y)
    {
        var go = parent.Runtime.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        return go;
    }

    public static GameObject Image(GameObject parent, string name, string? sprite, float x, float y, float w, float h,
        Color? color = null, bool preserveAspect = false)
    {
        var go = Node(parent, name, x, y);
        go.Add(new Sprite { SpriteName = sprite, Size = new Vector2(w, h), Color = color ?? Color.White, PreserveAspect = preserveAspect });
        return go;
    }

    public static Label Text(GameObject parent, string name, string text, float x, float y, float w, float h, float size,
        Color? color = null, bool bold = true, TextAlign align = TextAlign.Center, Color? outline = null)
    {
        var go = Node(parent, name, x, y);
        return go.Add(new Label
        {
            Text = text, Size = new Vector2(w, h), FontSize = size, Color = color ?? TextGrey, Bold = bold, Align = align, Outline = outline,
        });
    }

    /// <summary>A tappable sprite that dips when pressed and calls <paramref name="onClick"/> when clicked.</summary>
    public static GameObject Button(GameObject parent, string name, string sprite, float x, float y, float w, float h,
        Action? onClick, string? caption = null, float captionSize = 26f)
    {
        var go = Image(parent, name, sprite, x, y, w, h);
        go.AddComponent<HitArea>();
        go.AddComponent<ButtonPress>();
        if (onClick != null) go.Add(new ClickAction { Action = onClick });
        if (caption != null)
            Text(go, "Label", caption, 0, -3, w - 24, h - 16, captionSize, Color.White, outline: Color.FromBytes(0, 0, 0, 90));
        return go;
    }

    /// <summary>A rounded white panel with a coloured title strip.</summary>
    public static GameObject Panel(GameObject parent, string name, float x, float y, float w, float h, string? title = null,
        string titleSprite = ArtCatalog.ButtonPrefix + "blue")
    {
        var go = Image(parent, name, ArtCatalog.UiPanel, x, y, w, h);
        go.GetComponent<Sprite>()!.BlocksPointer = true;
        if (title != null)
        {
            Image(go, "Title Bar", titleSprite, 0, -h / 2f + 6f, w * 0.62f, 64f);
            Text(go, "Title", title, 0, -h / 2f + 3f, w * 0.56f, 48f, 30f, Color.White, outline: Color.FromBytes(0, 0, 0, 90));
        }
        return go;
    }

    /// <summary>
    /// A full-screen dark veil. Below 1, <paramref name="strength"/> is an alpha group that lightens it, which
    /// would also lighten anything placed inside it.
    /// </summary>
    public static GameObject Veil(GameObject parent, string name, float strength, Color initial)
    {
        // Larger than the screen so the panel art's rounded corners fall outside it.
        var go = Image(parent, name, ArtCatalog.UiPanelDark, W / 2f, H / 2f, W + 120f, H + 120f, initial);
        if (strength < 1f) go.Add(new AlphaGroup { Alpha = strength });
        return go;
    }

    public static void Background(GameObject canvas, string sprite = ArtCatalog.BgMenu)
    {
        Image(canvas, "Background", sprite, W / 2f, H / 2f, W, H);
    }

    /// <summary>A dimmed top band with the screen's name, right of the menu button.</summary>
    public static void Header(GameObject canvas, string number, string title)
    {
        const float Left = 130f;
        Image(canvas, "Header", ArtCatalog.UiGradientVertical, W / 2f, 60f, W, 140f, Ink.WithAlpha(0.85f));
        Text(canvas, "Label - Kit", "UI KIT  " + number, Left + 120f, 34f, 240f, 26f, 20f, Gold, align: TextAlign.Left);
        Text(canvas, "Label - Screen", title, Left + 300f, 70f, 600f, 44f, 38f, Color.White, align: TextAlign.Left,
            outline: Color.FromBytes(0, 0, 0, 120));
    }

    private static readonly (string name, string caption, string scene)[] Tabs =
    [
        ("btn_title", "TITLE", "01_Title"),
        ("btn_play", "PLAY", "02_Play"),
        ("btn_stage", "STAGE", "03_Stage"),
        ("btn_endpopup", "END POPUP", "04_Endpopup"),
        ("btn_animation", "ANIMATION", "05_Animation"),
    ];

    /// <summary>
    /// The bar of the UI kit: a tab per scene (through <see cref="LoadLevel"/>, the current one green) and a
    /// round button back to the menu, top left.
    /// </summary>
    public static void NavBar(GameObject canvas, string currentScene)
    {
        var levels = Node(canvas, "LoadLevel", 0, 0).AddComponent<LoadLevel>();
        var bar = Image(canvas, "Nav Bar", ArtCatalog.UiPanelDark, W / 2f, H - 46f, 1060f, 80f);
        bar.GetComponent<Sprite>()!.BlocksPointer = true;
        const float TabW = 196f, Gap = 8f;
        float x0 = -(Tabs.Length - 1) * (TabW + Gap) / 2f;
        for (int i = 0; i < Tabs.Length; i++)
        {
            var (name, caption, scene) = Tabs[i];
            Action go = scene switch
            {
                "01_Title" => levels.LoadTitle,
                "02_Play" => levels.LoadPlay,
                "03_Stage" => levels.LoadStage,
                "04_Endpopup" => levels.LoadEndpopup,
                _ => levels.LoadAnimation,
            };
            bool current = scene == currentScene;
            var tab = Button(bar, name, ArtCatalog.ButtonPrefix + (current ? "green" : "blue"), x0 + i * (TabW + Gap), -2f, TabW, 58f,
                current ? null : go, caption, 22f);
            if (current) tab.GetComponent<HitArea>()!.Interactable = false;
        }
        var rt = canvas.Runtime;
        var home = Button(canvas, "btn_menu", ArtCatalog.RoundIconPrefix + "home", 70f, 58f, 84f, 84f, () =>
        {
            rt.Time.TimeScale = 1f;
            rt.Scenes.Load("Menu");
        });
        Text(home, "Label", "MENU", 0, 54f, 120f, 24f, 18f, Color.White, outline: Color.FromBytes(0, 0, 0, 140));
    }

    /// <summary>A pop-in state played when the object is first shown (stars, badges).</summary>
    public static Animator PopIn(GameObject go, float scale = 1f)
    {
        var a = go.AddComponent<Animator>();
        a.AddState(new AnimatorState("Pop", 0.35f).Scale(
            new(0f, Vector3.Zero),
            new(0.22f, new Vector3(scale * 1.25f, scale * 1.25f, 1f), Ease.OutQuad),
            new(0.35f, new Vector3(scale, scale, 1f), Ease.InOutQuad)));
        a.DefaultState = "Pop";
        return a;
    }

    /// <summary>A looping pulse, from <paramref name="phase"/> (0..1) into its cycle.</summary>
    public static Animator Pulse(GameObject go, float period, float low, float high, float phase, bool fade = true)
    {
        var a = go.AddComponent<Animator>();
        var state = a.AddState(new AnimatorState("Pulse", period) { Loop = true, Curve = Ease.InOutQuad }
            .Scale(new(0f, new Vector3(low, low, 1f)), new(period * 0.5f, new Vector3(high, high, 1f)), new(period, new Vector3(low, low, 1f))));
        if (fade) state.Alpha(new(0f, 0.45f), new(period * 0.5f, 1f), new(period, 0.45f));
        a.Play("Pulse", phase);
        return a;
    }
}
