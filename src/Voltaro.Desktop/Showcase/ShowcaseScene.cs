/*
 * Fills a runtime with a fixed scene in two independent halves: BuildWorld makes the camera,
 * light, ground, shapes, car and flag board, and BuildUi makes one canvas with its sprites,
 * labels, button and slider. The builder keeps nothing itself; what it makes lives in the
 * runtime's object tree. Movement comes from the small behaviours below, attached during the
 * build: Turntable, SweepSlider and Pulse act in OnFrame, and ShowcaseButton acts in OnClick.
 * Those that drive another component find it on their own object or are handed it, so they must be
 * attached accordingly.
 */
using System.Globalization;
using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game;
using Voltaro.Game.Art;
using EColor = Voltaro.Engine.Color;
using ECamera = Voltaro.Engine.Scenes.Camera;

namespace Voltaro.Desktop.Showcase;

/// <summary>
/// The host's own test card: every mesh kind lit and shadowed on a striped ground, a small car, a row of flags,
/// text in three scripts and a button, so drawing, text and clicks can be judged on their own.
/// </summary>
internal sealed class ShowcaseScene : ISceneBuilder
{
    public const string Name = "Showcase";
    public string SceneName => Name;

    // Ground: stripes across the view, alternating greens.
    private const int StripeCount = 16;
    /// <summary>
    /// Sixteen stripes of 4 m cover 64 m, from z = -10 to z = 54.
    /// </summary>
    private const float StripeDepth = 4f;
    private const float GroundWidth = 44f;
    private const float GroundStartZ = -10f;
    private static readonly EColor StripeLight = EColor.FromBytes(92, 176, 78);
    private static readonly EColor StripeDark = EColor.FromBytes(74, 152, 64);
    private static readonly EColor LabelGrey = EColor.FromBytes(75, 75, 75);

    public void Build(Runtime rt)
    {
        BuildWorld(rt);
        BuildUi(rt);
    }

    private static void BuildWorld(Runtime rt)
    {
        var cam = rt.CreateObject("Main Camera");
        cam.Add(new ECamera { FieldOfView = 50f, Near = 0.3f, Far = 300f, Background = EColor.FromBytes(128, 186, 236) });
        cam.Transform.Position = new Vector3(0f, 6.2f, -10.5f);
        // The direction is target minus position, so the position must be set first. Here it is
        // (0, -5.3, 16.5), about 18 degrees downwards.
        cam.Transform.Rotation = Transform.LookRotation(new Vector3(0f, 0.9f, 6f) - cam.Transform.Position, Vector3.UnitY);

        var sun = rt.CreateObject("Directional Light");
        sun.Add(new DirectionalLight { Color = new EColor(1f, 0.97f, 0.9f), Intensity = 0.9f, Ambient = new EColor(0.42f, 0.46f, 0.55f) });
        // A light shines along its own +Z, so this one points down, away from the camera and
        // towards -X.
        sun.Transform.Rotation = Transform.LookRotation(new Vector3(-0.5f, -1f, 0.7f), Vector3.UnitY);

        var ground = rt.CreateObject("Ground");
        for (int i = 0; i < StripeCount; i++)
        {
            var s = rt.CreateObject("Stripe" + (i + 1).ToString(CultureInfo.InvariantCulture), ground);
            s.Add(new MeshRenderer { Mesh = MeshKind.Plane, Material = new Material { Color = i % 2 == 0 ? StripeLight : StripeDark } });
            // The half step places the centre, not the edge: stripe 0 sits at z = -8 and covers
            // -10 to -6, and stripe 15 sits at 52 and ends at 54.
            s.Transform.LocalPosition = new Vector3(0f, 0f, GroundStartZ + (i + 0.5f) * StripeDepth);
            s.Transform.LocalScale = new Vector3(GroundWidth, 1f, StripeDepth);
        }
        var line = rt.CreateObject("Halfway Line", ground);
        line.Add(new MeshRenderer { Mesh = MeshKind.Plane, Material = new Material { Color = EColor.White } });
        // Raised 1 cm over the stripes; at the same height the two surfaces would fight for the
        // same depth and flicker.
        line.Transform.LocalPosition = new Vector3(0f, 0.01f, 14.5f);
        line.Transform.LocalScale = new Vector3(GroundWidth, 1f, 0.25f);

        // One of each mesh kind, standing on the ground and turning so the light moves over them.
        Shape(rt, "Box", MeshKind.Box, new Vector3(-6f, 0.7f, 3.5f), new Vector3(1.4f), EColor.FromBytes(220, 70, 60), null);
        Shape(rt, "Sphere", MeshKind.Sphere, new Vector3(-3f, 0.75f, 3.5f), new Vector3(1.5f), EColor.White, ArtCatalog.TexBall);
        Shape(rt, "Cylinder", MeshKind.Cylinder, new Vector3(0f, 0.7f, 3.5f), new Vector3(1.3f, 1.4f, 1.3f), EColor.FromBytes(60, 110, 200), null);
        // The capsule mesh is 2 m tall at scale 1, so scale 0.9 gives 1.8 m and y = 0.9 rests it
        // on the ground. The other shapes are 1 m tall, so their y is half their vertical scale.
        Shape(rt, "Capsule", MeshKind.Capsule, new Vector3(3f, 0.9f, 3.5f), new Vector3(0.9f), EColor.FromBytes(245, 200, 50), null);
        Shape(rt, "Cone", MeshKind.Cone, new Vector3(6f, 0.7f, 3.5f), new Vector3(1.4f), EColor.FromBytes(245, 130, 40), null);
        BuildCar(rt, new Vector3(-2.5f, 0f, 9f));

        var flag = rt.CreateObject("Flag Board");
        flag.Add(new MeshRenderer { Mesh = MeshKind.Plane, Material = new Material { MainTexture = ArtCatalog.FlagSpriteName(24), Unlit = true } });
        flag.Transform.Position = new Vector3(5f, 2.4f, 13f);
        // The plane faces up by default; this turn stands it up facing -Z, towards the camera. Its
        // local Z scale then becomes the height, so the board spans y = 0.9 to 3.9.
        flag.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        flag.Transform.LocalScale = new Vector3(4.5f, 1f, 3f);
        var post = rt.CreateObject("Flag Post");
        post.Add(new MeshRenderer { Mesh = MeshKind.Cylinder, Material = new Material { Color = EColor.FromBytes(230, 230, 235) }, BlobShadow = true, BlobShadowSize = 1.5f });
        // The post is 0.9 m tall and centred at 0.45, so it reaches from the ground to the board's
        // lower edge. It stands 0.1 m further back than the board.
        post.Transform.Position = new Vector3(5f, 0.45f, 13.1f);
        post.Transform.LocalScale = new Vector3(0.25f, 0.9f, 0.25f);
    }

    /// <summary>
    /// The caller picks a y that rests the shape on the ground; nothing here adjusts it. A null
    /// texture leaves the plain colour.
    /// </summary>
    private static void Shape(Runtime rt, string name, MeshKind kind, Vector3 pos, Vector3 scale, EColor color, string? texture)
    {
        var go = rt.CreateObject(name);
        // The renderer multiplies the shadow size by the larger of the X and Z scales: for the box
        // 1.35 × 1.4 = 1.89 m, before a slight growth with height.
        go.Add(new MeshRenderer { Mesh = kind, Material = new Material { Color = color, MainTexture = texture }, BlobShadow = true, BlobShadowSize = 1.35f });
        go.Transform.Position = pos;
        go.Transform.LocalScale = scale;
        go.Add(new Turntable { DegreesPerSecond = 30f });
    }

    /// <summary>An object made of children: body, cabin and four wheels, on a slow turntable.</summary>
    private static void BuildCar(Runtime rt, Vector3 at)
    {
        var car = rt.CreateObject("Car");
        car.Tag = "Car";
        car.Transform.Position = at;
        car.Transform.LocalEulerAngles = new Vector3(0f, 35f, 0f);
        // The turntable sits on the parent, which has no mesh, so all the parts turn as one. It
        // carries on from the 35 degree start, a full turn taking 30 seconds.
        car.Add(new Turntable { DegreesPerSecond = -12f });
        var body = rt.CreateObject("Body", car);
        // Only the body casts a blob, which gives the car a single shadow; the 3.8 m length sets
        // its size.
        body.Add(new MeshRenderer { Mesh = MeshKind.Box, Material = new Material { MainTexture = ArtCatalog.Uniforms[4] }, BlobShadow = true, BlobShadowSize = 1.6f });
        body.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        body.Transform.LocalScale = new Vector3(2f, 0.7f, 3.8f);
        var cabin = rt.CreateObject("Cabin", car);
        cabin.Add(new MeshRenderer { Mesh = MeshKind.Box, Material = new Material { Color = EColor.FromBytes(40, 48, 60) } });
        // The cabin's underside is at 1.075 m and the body's top at 1.1 m, so they overlap
        // slightly and leave no gap.
        cabin.Transform.LocalPosition = new Vector3(0f, 1.35f, -0.3f);
        cabin.Transform.LocalScale = new Vector3(1.6f, 0.55f, 1.8f);
        for (int w = 0; w < 4; w++)
        {
            var wheel = rt.CreateObject("Wheel" + (w + 1).ToString(CultureInfo.InvariantCulture), car);
            wheel.Add(new MeshRenderer { Mesh = MeshKind.Cylinder, Material = new Material { Color = EColor.FromBytes(28, 28, 32) } });
            // The parity of w picks the side and its half picks the end: 0 and 1 are at +Z, 2 and
            // 3 at -Z, with even ones at -X. A height of 0.42 is the wheel's radius, so it touches
            // the ground.
            wheel.Transform.LocalPosition = new Vector3(w % 2 == 0 ? -1.05f : 1.05f, 0.42f, w < 2 ? 1.25f : -1.25f);
            // Tips the cylinder's axis from vertical to across the car, so the 0.3 scale on Y
            // becomes the tyre width.
            wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            wheel.Transform.LocalScale = new Vector3(0.84f, 0.3f, 0.84f);
        }
    }

    private static void BuildUi(Runtime rt)
    {
        var canvas = rt.CreateObject("Canvas");
        canvas.Add(new Canvas { SortOrder = 0 });

        var top = Ui(rt, canvas, "Flag Bar", new Vector2(640f, 62f));
        top.Add(new Sprite { SpriteName = ArtCatalog.UiPanelDark, Size = new Vector2(1000f, 100f) });
        for (int i = 0; i < 8; i++)
        {
            // Subtracting 3.5 centres eight flags on the bar: x runs from -413 to 413. Each is up
            // to 96 wide, leaving gaps of 22 and staying inside the 1000 wide panel.
            var f = Ui(rt, top, "Flag" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2((i - 3.5f) * 118f, 0f));
            f.Add(new Sprite { SpriteName = ArtCatalog.FlagSpriteName(i * 4), Size = new Vector2(96f, 64f), PreserveAspect = true });
        }

        var title = Ui(rt, canvas, "Title", new Vector2(640f, 150f));
        title.Add(new Label { Text = "VOLTARO", FontSize = 54f, Bold = true, Color = EColor.White, Outline = EColor.FromBytes(25, 35, 60), Size = new Vector2(600f, 70f) });

        var panel = Ui(rt, canvas, "Text Panel", new Vector2(300f, 596f));
        panel.Add(new Sprite { SpriteName = ArtCatalog.UiPanel, Size = new Vector2(520f, 200f) });
        Text(rt, panel, "English", "Goal! You win the cup", new Vector2(0f, -58f), 32f);
        // Dotless ı and dotted İ need their own glyphs, as do the kana and kanji below.
        Text(rt, panel, "Turkish", "Kazandın! Işık, ğ, ş, İ", new Vector2(0f, 0f), 32f);
        Text(rt, panel, "Japanese", "ゴール！勝利", new Vector2(0f, 58f), 36f);

        var button = Ui(rt, canvas, "Showcase Button", new Vector2(1070f, 580f));
        button.Add(new Sprite { SpriteName = ArtCatalog.ButtonPrefix + "green", Size = new Vector2(300f, 96f) });
        button.Add(new HitArea());
        var caption = Ui(rt, button, "Label", Vector2.Zero);
        var label = caption.Add(new Label { Text = "Click me", FontSize = 38f, Bold = true, Color = EColor.White, Outline = EColor.FromBytes(20, 90, 40), Size = new Vector2(260f, 70f) });
        // Added once the label exists, because the button writes its click count into it.
        button.Add(new ShowcaseButton { Caption = label });

        var bar = Ui(rt, canvas, "Boost Bar", new Vector2(1070f, 672f));
        // The value is only a starting point; SweepSlider overwrites it on its first frame.
        bar.Add(new Slider { BackgroundSprite = ArtCatalog.UiBarTrack, FillSprite = ArtCatalog.BarPrefix + "orange", Size = new Vector2(300f, 34f), Value = 0.6f });
        bar.Add(new SweepSlider());

        var hint = Ui(rt, canvas, "Hint", new Vector2(640f, 700f));
        // Pulse looks for the group on its own object, so both must be added to the hint.
        hint.Add(new AlphaGroup { Alpha = 1f });
        hint.Add(new Label { Text = "F11 fullscreen · F12 screenshot", FontSize = 22f, Color = EColor.White, Outline = EColor.FromBytes(0, 0, 0, 160), Size = new Vector2(600f, 30f) });
        hint.Add(new Pulse());
    }

    /// <summary>
    /// The position is relative to the parent: a flag's offset counts from the bar, a caption's
    /// from its button.
    /// </summary>
    private static GameObject Ui(Runtime rt, GameObject parent, string name, Vector2 centre)
    {
        var go = rt.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(centre, 0f);
        return go;
    }

    /// <summary>
    /// The box is always 480 by 50, whatever the font size; lines placed 58 apart therefore do not
    /// overlap.
    /// </summary>
    private static void Text(Runtime rt, GameObject parent, string name, string text, Vector2 at, float size)
    {
        var go = Ui(rt, parent, name, at);
        go.Add(new Label { Text = text, FontSize = size, Color = LabelGrey, Size = new Vector2(480f, 50f) });
    }
}

/// <summary>Turns its object about the vertical axis.</summary>
internal sealed class Turntable : Behaviour, IFrameStep
{
    /// <summary>
    /// The sign sets the direction of the turn, and zero holds the object still.
    /// </summary>
    public float DegreesPerSecond { get; set; }

    public void OnFrame()
    {
        var e = Transform.LocalEulerAngles;
        // Scaling by the frame's duration keeps the speed independent of frame rate. The remainder
        // bounds the angle and keeps its sign, so a negative speed wraps from -360.1 to about
        // -0.1.
        Transform.LocalEulerAngles = e with { Y = (e.Y + DegreesPerSecond * Time.DeltaTime) % 360f };
    }
}

/// <summary>The showcase button: counts clicks and says so in the log and on its caption.</summary>
internal sealed class ShowcaseButton : Behaviour
{
    /// <summary>
    /// May stay null; clicks are then still counted and logged.
    /// </summary>
    public Label? Caption { get; set; }
    public int Clicks { get; private set; }

    public void OnClick()
    {
        Clicks++;
        string n = Clicks.ToString(CultureInfo.InvariantCulture);
        Runtime.Log.Write("Showcase button clicked " + n);
        if (Caption != null) Caption.Text = "Clicked " + n;
    }
}

/// <summary>Runs a slider back and forth, to show the fill.</summary>
internal sealed class SweepSlider : Behaviour, IFrameStep
{
    // One full sweep, there and back, in seconds.
    private const float Period = 4f;

    public void OnFrame()
    {
        var s = GameObject.GetComponent<Slider>();
        // Maps the sine from -1..1 to 0..1: half full at 0 s, full at 1 s, half at 2 s and empty
        // at 3 s. The value comes from the clock rather than from the previous value, so no error
        // builds up.
        if (s != null) s.Value = 0.5f + 0.5f * MathF.Sin((float)Time.UnscaledTime * MathF.Tau / Period);
    }
}

/// <summary>Breathes an alpha group between faint and full.</summary>
internal sealed class Pulse : Behaviour, IFrameStep
{
    private const float Period = 2.5f;
    private const float Faintest = 0.35f;

    public void OnFrame()
    {
        var g = GameObject.GetComponent<AlphaGroup>();
        if (g == null) return;
        // Cosine starts at its peak, so t is 1 at time zero and 0 half a period later, at 1.25 s.
        // Alpha thus moves between 1 and 0.35 and the text never vanishes.
        float t = 0.5f + 0.5f * MathF.Cos((float)Time.UnscaledTime * MathF.Tau / Period);
        g.Alpha = Faintest + (1f - Faintest) * t;
    }
}
