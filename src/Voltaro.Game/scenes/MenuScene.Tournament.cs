/*
 * Builds the panels shown during a tournament: the group table, the brackets of eight, four, two
 * and one lines, and the next-match panel. BuildGroups and BuildBracket both start from Frame,
 * which supplies the box, ribbon and play button, and both draw their matches through FixtureRow.
 * BuildNextMatch lays out its own panel without Frame. Result texts start blank or at zero, and
 * numbered object names let the tournament find and fill them later. Positions are offsets from
 * the panel's centre, with y growing downwards.
 */
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Art;
using Voltaro.Game.Texts;
using Voltaro.Game.Ui;
using static Voltaro.Game.Scenes.SceneWidgets;

namespace Voltaro.Game.Scenes;

// The group table, the four bracket panels and the next-match panel.
public sealed partial class MenuScene
{
    // Shared frame of the tournament panels (relative to the screen centre).
    private const float BoxW = 980, BoxH = 560, BoxY = 40, RibbonY = BoxY - BoxH / 2f, RibbonW = 460, RibbonH = 86;
    private const float PlayX = 550, PlayY = 265, PlaySize = 124, HomeX = -555, HomeY = 270, HomeSize = 96;

    // Group table columns and rows.
    private const float ColWin = 110, ColDraw = 190, ColLose = 270, ColAdv = 350, ColPoint = 430, ColW = 76;
    /// <summary>
    /// Four rows centred at -118, -62, -6 and 50; a step of 56 against a height of 52 leaves 4 px
    /// between them.
    /// </summary>
    private const float HeaderY = -170, FirstRowY = -118, RowStep = 56, RowH = 52, RowW = 930;
    private const float RankX = -440, FlagX = -385, TeamX = -195, TeamW = 300;
    private const float NextY = 112, FixtureY = 172, FixtureStep = 60, FixtureW = 860, FixtureFlagX = 370;

    private static readonly Color QualifyGreen = Color.FromBytes(67, 176, 71);

    /// <summary>
    /// Children go on the returned panel, not in the box, so their offsets ignore BoxY. The ribbon
    /// is centred on the box's top edge: 40 - 560 / 2 = -240.
    /// </summary>
    private static GameObject Frame(Runtime rt, GameObject canvas, string name, out GameObject box)
    {
        var panel = Node(rt, name, canvas, CenterX, CenterY);
        box = Pic(rt, name + "Box", panel, 0, BoxY, ArtCatalog.UiPanel, BoxW, BoxH).GameObject;
        var ribbon = Pic(rt, name + "Ribbon", panel, 0, RibbonY, ArtCatalog.ButtonPrefix + "blue", RibbonW, RibbonH).GameObject;
        // Each framed panel has a label and a play button with these same names. Lookups see
        // active objects only, so the panel being shown decides which one is found.
        Text(rt, MenuObjects.LabelGroup, ribbon, 0, -3, "", RibbonW - 40, 60, 40, Color.White, bold: true, outline: TextOutline);
        Button(rt, MenuObjects.BtnPlay, panel, PlayX, PlayY, ArtCatalog.RoundIconPrefix + "play", PlaySize, PlaySize).AddComponent<PlayClick>();
        return panel;
    }

    private static void BuildGroups(Runtime rt, GameObject canvas, GameTexts texts)
    {
        var panel = Frame(rt, canvas, MenuObjects.Groups, out _);
        // Leave before the first match: the home button is hidden once results come in.
        Button(rt, MenuObjects.BtnHome, panel, HomeX, HomeY, ArtCatalog.RoundIconPrefix + "home", HomeSize, HomeSize).AddComponent<HomeClick>();

        Text(rt, "Label - TeamHeader", panel, TeamX, HeaderY, texts.Team, TeamW, 36, 24, TextLight, bold: true, align: TextAlign.Left);
        Text(rt, MenuObjects.LabelWin, panel, ColWin, HeaderY, texts.Win, ColW, 36, 24, TextLight, bold: true);
        Text(rt, MenuObjects.LabelDraw, panel, ColDraw, HeaderY, texts.Draw, ColW, 36, 24, TextLight, bold: true);
        Text(rt, MenuObjects.LabelLose, panel, ColLose, HeaderY, texts.Lose, ColW, 36, 24, TextLight, bold: true);
        Text(rt, MenuObjects.LabelAdv, panel, ColAdv, HeaderY, texts.Adv, ColW, 36, 24, TextLight, bold: true);
        Text(rt, MenuObjects.LabelPoint, panel, ColPoint, HeaderY, texts.Point, ColW, 36, 24, TextLight, bold: true);

        for (int r = 1; r <= 4; r++)
        {
            // Rows count from 1 to match the object names, hence r - 1: row 3 sits at -118 + 2 *
            // 56 = -6.
            float y = FirstRowY + (r - 1) * RowStep;
            string n = r.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Later siblings draw over earlier ones, so the tinted bar must come before the row's
            // mark, flag and texts.
            Pic(rt, "Row" + n, panel, 0, y, ArtCatalog.UiWhite, RowW, RowH, r % 2 == 1 ? RowTint : RowTintAlt);
            // The top two go through to the round of 16.
            if (r <= 2) Pic(rt, "RowMark" + n, panel, -RowW / 2f + 4, y, ArtCatalog.UiWhite, 8, RowH, QualifyGreen);
            Text(rt, "RowRank" + n, panel, RankX, y, n, 40, 40, 28, TextLight, bold: true);
            Pic(rt, "Flag" + n, panel, FlagX, y, ArtCatalog.FlagSpriteName(0), 60, 40);
            Text(rt, "Label - Team" + n, panel, TeamX, y, "", TeamW, 44, 30, bold: true, align: TextAlign.Left);
            Text(rt, MenuObjects.LabelWin + n, panel, ColWin, y, "0", ColW, 44, 30);
            Text(rt, MenuObjects.LabelDraw + n, panel, ColDraw, y, "0", ColW, 44, 30);
            Text(rt, MenuObjects.LabelLose + n, panel, ColLose, y, "0", ColW, 44, 30);
            Text(rt, MenuObjects.LabelAdv + n, panel, ColAdv, y, "0", ColW, 44, 30);
            Text(rt, MenuObjects.LabelPoint + n, panel, ColPoint, y, "0", ColW, 44, 30, bold: true);
        }

        Text(rt, MenuObjects.LabelNext, panel, 0, NextY, "NEXT MATCHES", 600, 44, 30, TextBlue, bold: true);
        for (int k = 1; k <= 2; k++)
            FixtureRow(rt, panel, k, FixtureY + (k - 1) * FixtureStep, FixtureW, RowH, FixtureFlagX, 60, 40, 30, k % 2 == 1 ? RowTint : RowTintAlt);
    }

    // One fixture line: "Match<k>_Flag1", "Label -  Match<k>" (two spaces), "Match<k>_Flag2".
    private static void FixtureRow(Runtime rt, GameObject panel, int k, float y, float w, float h, float flagX, float flagW, float flagH,
        float fontSize, Color tint)
    {
        // The number becomes part of names that are looked up, so it is formatted without regard
        // to the player's culture.
        string n = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Pic(rt, "Line" + n, panel, 0, y, ArtCatalog.UiWhite, w, h, tint);
        Pic(rt, MenuObjects.Match + n + "_Flag1", panel, -flagX, y, ArtCatalog.FlagSpriteName(0), flagW, flagH);
        // The text fills the space between the flags' inner edges less 15 px a side: with flags 60
        // wide at ±370 that is 740 - 60 - 30 = 650.
        Text(rt, MenuObjects.LabelMatch + n, panel, 0, y, "", 2 * flagX - flagW - 30, h, fontSize, bold: true);
        Pic(rt, MenuObjects.Match + n + "_Flag2", panel, flagX, y, ArtCatalog.FlagSpriteName(1), flagW, flagH);
    }

    // Line layout per bracket size: first line, step, extra gap after each pair, row height, flag size, font.
    private readonly record struct BracketLayout(float FirstY, float Step, float PairGap, float RowH, float FlagW, float FontSize);

    /// <summary>
    /// Fewer lines get taller rows, larger flags and bigger type. The last arm serves the final,
    /// whose single line needs no step or gap. Every layout has to end inside the box, whose bottom
    /// is at 320: with eight lines the last is centred at 261 and reaches 285.
    /// </summary>
    private static BracketLayout LayoutFor(int lines) => lines switch
    {
        8 => new(-160, 55, 12, 48, 60, 28),
        4 => new(-95, 88, 28, 72, 84, 32),
        2 => new(-20, 150, 0, 96, 108, 36),
        _ => new(130, 0, 0, 110, 126, 40),
    };

    private static void BuildBracket(Runtime rt, GameObject canvas, string name, int lines)
    {
        var panel = Frame(rt, canvas, name, out _);
        var l = LayoutFor(lines);
        // Only the final has room above its line: the trophy ends at y 25 and the row begins at
        // 75.
        if (lines == 1)
            Pic(rt, "Trophy", panel, 0, -50, ArtCatalog.IconName("trophy"), 150, 150, Color.FromBytes(255, 196, 40));
        for (int k = 1; k <= lines; k++)
        {
            float y = l.FirstY + (k - 1) * l.Step + ((k - 1) / 2) * l.PairGap;
            var tint = ((k - 1) / 2) % 2 == 0 ? RowTint : RowTintAlt;
            // Flags keep a 3:2 shape, so a width of 60 gives a height of 40.
            FixtureRow(rt, panel, k, y, 860, l.RowH, 370, l.FlagW, l.FlagW * 2f / 3f, l.FontSize, tint);
        }
    }

    /// <summary>
    /// Uses larger flags than the fixture lines and has no play button. The box comes first so that
    /// the flags, badge and texts draw over it, and the "VS" text follows its badge for the same
    /// reason.
    /// </summary>
    private static void BuildNextMatch(Runtime rt, GameObject canvas)
    {
        var panel = Node(rt, MenuObjects.Match, canvas, CenterX, CenterY);
        Pic(rt, "MatchBox", panel, 0, -40, ArtCatalog.UiPanel, 940, 400);
        Pic(rt, MenuObjects.Match1Flag1, panel, -290, -80, ArtCatalog.FlagSpriteName(0), 210, 140);
        Pic(rt, MenuObjects.Match1Flag2, panel, 290, -80, ArtCatalog.FlagSpriteName(1), 210, 140);
        Pic(rt, "VsBadge", panel, 0, -80, ArtCatalog.RoundButtonPrefix + "orange", 120, 120);
        Text(rt, "Label - Vs", panel, 0, -83, "VS", 100, 60, 44, Color.White, bold: true, outline: TextOutline);
        Text(rt, MenuObjects.LabelMatch1, panel, 0, 70, "", 860, 64, 42, bold: true);
        Pic(rt, MenuObjects.Loading, panel, 0, 250, ArtCatalog.Loading, 512, 128).PreserveAspect = true;
    }
}
