/*
 * Builds the graphics screen of the menu and lists its button names for focus movement.
 * BuildSettings calls BuildGraphicsScreen, which lays out one row per setting and puts a single
 * GraphicsScreen component on the screen object. The row buttons and the back button each carry a
 * GraphicsButton pointing at that component, and it also holds the value labels. GraphicsControls
 * never looks at the built objects: it composes the same names from the enum, so a change to the
 * naming must be made in both methods.
 */
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Art;
using Voltaro.Game.Texts;
using Voltaro.Game.Ui;
using static Voltaro.Game.Scenes.SceneWidgets;

namespace Voltaro.Game.Scenes;

// The graphics screen opened from the settings panel.
public sealed partial class MenuScene
{
    public const string GraphicsScreenName = "Graphics Screen", BtnGraphicsScreen = "btn_graphics_screen", BtnGraphicsBack = "btn_graphics_back";

    /// <summary>The graphics screen's buttons in focus order: each row's previous, value and next, then back.</summary>
    public static string[] GraphicsControls()
    {
        var names = new List<string>();
        // Values come in numeric order, while the screen stacks its rows in the order of its own
        // table; focus follows the rows only while both agree. A new Choice needs a row there too,
        // or this list names buttons that were never built.
        foreach (var option in Enum.GetValues<GraphicsSettings.Choice>())
        {
            string n = "btn_graphics_" + option;
            names.Add(n + "_prev");
            names.Add(n);
            names.Add(n + "_next");
        }
        names.Add(BtnGraphicsBack);
        return [.. names];
    }
    private const float GraphicsRowTop = -150, GraphicsRowStep = 74, GraphicsCaptionX = -400, GraphicsValueX = 230, GraphicsArrowGap = 150;

    private static void BuildGraphicsScreen(Runtime rt, GameObject canvas, GameObject settings, GameObject bg)
    {
        var texts = GameTexts.For(rt.Language);
        var screen = Node(rt, GraphicsScreenName, canvas, CenterX, CenterY);
        Shade(rt, "GraphicsShade", screen);
        var box = Pic(rt, "GraphicsBox", screen, 0, 0, ArtCatalog.UiPanel, 1000, 680, blocks: true).GameObject;
        // Created before the rows because their buttons and value labels are wired to it.
        var logic = screen.Add(new GraphicsScreen { Texts = texts, Settings = settings });
        Text(rt, "Graphics Title", box, 0, -268, texts.Graphics, 700, 60, 46, TextBlue, bold: true);

        (GraphicsSettings.Choice option, string caption)[] rows =
        [
            (GraphicsSettings.Choice.Quality, texts.Quality),
            (GraphicsSettings.Choice.RenderScale, texts.RenderScale),
            (GraphicsSettings.Choice.VSync, texts.VSync),
            (GraphicsSettings.Choice.FrameCap, texts.FrameCap),
            (GraphicsSettings.Choice.Fullscreen, texts.Fullscreen),
        ];
        for (int i = 0; i < rows.Length; i++)
        {
            var (option, caption) = rows[i];
            // Offsets are from the box's centre and y grows downwards: the five rows land at -150,
            // -76, -2, 72 and 146.
            float y = GraphicsRowTop + i * GraphicsRowStep;
            string name = option.ToString();
            Pic(rt, "Row " + name, box, 0, y, ArtCatalog.UiWhite, 920, GraphicsRowStep - 6, i % 2 == 0 ? RowTint : RowTintAlt);
            // Text is placed by its centre, so adding half of the 400 width puts the caption's
            // left edge at GraphicsCaptionX.
            Text(rt, "Caption " + name, box, GraphicsCaptionX + 200, y, caption, 400, 50, 30, TextGrey, bold: true, align: TextAlign.Left);
            Button(rt, "btn_graphics_" + name + "_prev", box, GraphicsValueX - GraphicsArrowGap, y, ArtCatalog.RoundIconPrefix + "left", 60, 60)
                .Add(new GraphicsButton { Screen = logic, Setting = option, By = -1 });
            var face = Button(rt, "btn_graphics_" + name, box, GraphicsValueX, y, ArtCatalog.ButtonPrefix + "blue", 220, 58);
            // Button turns PreserveAspect on; off, the art fills the full 220 × 58.
            face.GetComponent<Sprite>()!.PreserveAspect = false;
            face.Add(new GraphicsButton { Screen = logic, Setting = option, By = 1 });
            // The label starts empty and is registered under its setting, which is how
            // GraphicsScreen can reach it.
            logic.Values[option] = Text(rt, "Value", face, 0, -3, "", 200, 44, 28, Color.White, bold: true, outline: TextOutline);
            Button(rt, "btn_graphics_" + name + "_next", box, GraphicsValueX + GraphicsArrowGap, y, ArtCatalog.RoundIconPrefix + "right", 60, 60)
                .Add(new GraphicsButton { Screen = logic, Setting = option, By = 1 });
        }
        Text(rt, "Graphics Tip", box, 0, 212, texts.GraphicsTip, 920, 34, 22, TextLight);
        ControlsTextButton(rt, BtnGraphicsBack, box, 0, 272, "green", texts.GraphicsBack, 240).Add(new GraphicsButton { Screen = logic, By = 0 });
        // Starts hidden, and lookups by name skip inactive objects, so the open button below is
        // given the screen directly.
        screen.SetActive(false);

        // The way in: beside the controls button under the settings panel's two switches, left of the version.
        var open = ControlsTextButton(rt, BtnGraphicsScreen, bg, 96, SettingsButtonY, "blue", texts.Graphics, SettingsButtonW, SettingsButtonH);
        open.Add(new GraphicsScreenClick { Screen = screen, Settings = settings });
    }
}
