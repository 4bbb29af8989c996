/*
 * Builds the stage select screen and its two list popups. Content puts the stage board and the two
 * list buttons under one fading panel, adds the nav bar, then lets BuildMessages and
 * BuildAchievements create the popups on top. Both use ListPopup for the frame and Row and Claim
 * for the entries, creating the open and the claimed form of an item at the same place with the
 * claimed one hidden. The finished objects go to Messages and Achivement, which recognise taps by
 * object name, so names matter as much as references here.
 */
using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Art;
using Voltaro.Game.Startup;
using Voltaro.Game.Ui.Effects;
using static Voltaro.Game.Scenes.GalleryKit;

namespace Voltaro.Game.Scenes;

/// <summary>
/// UI kit 03: a stage select, with the message list and the achievement list popups and their badges.
/// The list behaviours match taps by object name, so the tappable objects carry the names they look for.
/// </summary>
public sealed class GalleryStageScene() : GalleryScene("03_Stage", "03", "STAGE SELECT")
{
    // Stage tiles: team flag and stars earned; null stars = locked.
    private static readonly (int team, int? stars)[] Stages =
        [(4, 3), (13, 2), (14, 1), (0, 0), (27, null), (19, null), (1, null), (12, null)];

    /// <summary>
    /// A row leaves 40 free on each side of the list panel.
    /// </summary>
    private const float ListW = 640f, ListH = 470f, RowW = 560f, RowH = 112f;

    protected override void Content(Runtime rt, GameObject canvas)
    {
        // Created first because the open tiles take its LoadPlay method as their click action.
        var levels = Node(canvas, "Stage Buttons", 0, 0).AddComponent<LoadLevel>();

        // The panel behind the popups: it fades out while a list is open.
        var stagePanel = Node(canvas, "stage_panel", 0, 0);
        // The board and both list buttons hang under this group and fade together; the nav bar is
        // a child of the canvas and does not.
        stagePanel.Add(new AlphaGroup { Alpha = 1f });
        var board = Panel(stagePanel, "Stage Board", W / 2f, 370f, 900f, 420f, "WORLD TOUR");
        for (int i = 0; i < Stages.Length; i++)
            StageTile(board, i, -315f + (i % 4) * 210f, -60f + (i / 4) * 170f, Stages[i].team, Stages[i].stars, levels.LoadPlay);

        // No click action is given: Messages matches the tap against this name. The trophy button
        // below works the same way with Achivement.
        var message = Button(stagePanel, GalleryObjects.MessageButton, ArtCatalog.RoundButtonPrefix + "blue", 1140f, 200f, 96f, 96f, null);
        Image(message, "Icon", ArtCatalog.IconName("more"), 0, -2f, 54f, 54f);
        Text(message, "Label", "MESSAGES", 0, 62f, 150f, 26f, 18f, Color.White, outline: Color.FromBytes(0, 0, 0, 150));
        var messageOut = Image(message, "message_badge_out", ArtCatalog.MessageAlarm, 36f, -40f, 48f, 43f);
        var messageIn = Image(message, "message_badge_in", ArtCatalog.UiCircle, 52f, -56f, 22f, 22f, Color.FromBytes(229, 57, 53));

        var trophy = Button(stagePanel, GalleryObjects.AchievementButton, ArtCatalog.RoundIconPrefix + "trophy", 1140f, 370f, 96f, 96f, null);
        Text(trophy, "Label", "AWARDS", 0, 62f, 150f, 26f, 18f, Color.White, outline: Color.FromBytes(0, 0, 0, 150));
        var trophyBadge = Image(trophy, "achivement_badge", ArtCatalog.UiStarGold, 38f, -38f, 40f, 40f);

        NavBar(canvas, SceneName);

        // After the nav bar, so that an open popup draws over it and its blocker covers the tabs.
        BuildMessages(rt, canvas, stagePanel, messageIn, messageOut);
        BuildAchievements(rt, canvas, stagePanel, trophyBadge);
    }

    private static void StageTile(GameObject board, int index, float x, float y, int team, int? stars, Action play)
    {
        // Null and zero differ: the fourth stage has 0 stars and is open, the fifth has null and
        // is locked.
        bool locked = stars == null;
        // A locked tile is a plain image without hit area or click action, so it can't start a
        // match.
        var tile = locked
            ? Image(board, "Stage " + (index + 1), ArtCatalog.UiPanel, x, y, 190f, 150f, Color.FromBytes(205, 210, 218))
            : Button(board, "Stage " + (index + 1), ArtCatalog.UiPanel, x, y, 190f, 150f, play);
        Image(tile, "Flag", ArtCatalog.FlagSpriteName(team), 0, -22f, 96f, 64f, locked ? Color.FromBytes(140, 140, 140) : Color.White);
        Text(tile, "Label", "STAGE " + (index + 1), 0, 28f, 170f, 26f, 20f, locked ? Muted : TeamBlue);
        if (locked)
        {
            Image(tile, "Lock", ArtCatalog.IconName("lock"), 0, -22f, 48f, 48f, Ink);
            return;
        }
        // With 2 stars, s = 0 and 1 are gold and s = 2 is dim, placed at x = -34, 0 and 34.
        for (int s = 0; s < 3; s++)
            Image(tile, "Star " + (s + 1), s < stars ? ArtCatalog.UiStarGold : ArtCatalog.UiStarDim, (s - 1) * 34f, 56f, 30f, 30f);
    }

    /// <summary>A popup root: full-screen, catches stray taps, starts hidden and transparent.</summary>
    private static (GameObject popup, GameObject panel, GameObject list) ListPopup(GameObject canvas, string name, string title, string backName)
    {
        // The root stays at 0, 0 so that its direct children can use canvas coordinates, such as W
        // / 2 for the centre.
        var popup = Node(canvas, name, 0, 0);
        popup.Add(new AlphaGroup { Alpha = 0f });
        // Invisible, but it blocks the pointer over the whole screen. It is created before the
        // panel so that it lies beneath the panel's buttons instead of covering them.
        var blocker = Image(popup, "Blocker", null, W / 2f, H / 2f, W, H, Color.Clear);
        blocker.GetComponent<Sprite>()!.BlocksPointer = true;
        var panel = Panel(popup, name + " Panel", W / 2f, 360f, ListW, ListH, title);
        // Centred 20 pixels in from the panel's top right corner. The caller supplies the name
        // because each list matches its own back button.
        Button(panel, backName, ArtCatalog.RoundIconPrefix + "close", ListW / 2f - 20f, -ListH / 2f + 20f, 68f, 68f, null);
        var list = Node(panel, name + " List", 0, 0f);
        Text(list, "Label - Hint", "Tap CLAIM to collect.", 0, ListH / 2f - 60f, ListW - 80f, 30f, 22f, Muted, bold: false);
        // The list is switched off separately from the popup, so both must be activated, and the
        // popup's alpha raised, before any entry can be seen.
        list.SetActive(false);
        popup.SetActive(false);
        return (popup, panel, list);
    }

    /// <summary>
    /// One entry's background, icon and texts. The claimed form (dim) starts inactive because it
    /// lies exactly over the open one.
    /// </summary>
    private static GameObject Row(GameObject list, string name, float y, string icon, string title, string detail, bool dim)
    {
        var row = Image(list, name, ArtCatalog.UiPanel, 0, y, RowW, RowH, dim ? Color.FromBytes(226, 229, 234) : Color.FromBytes(232, 242, 255));
        Image(row, "Icon", icon, -RowW / 2f + 60f, 0, 72f, 72f, dim ? Color.FromBytes(255, 255, 255, 110) : Color.White);
        Text(row, "Label - Title", title, -40f, -22f, 280f, 32f, 26f, dim ? Muted : TeamBlue, align: TextAlign.Left);
        Text(row, "Label - Detail", detail, -40f, 10f, 280f, 26f, 19f, dim ? Muted : TextGrey, bold: false, align: TextAlign.Left);
        if (dim) row.SetActive(false);
        return row;
    }

    /// <summary>
    /// The button at a row's right end, from x = 120 to 260, clear of the row's text, which ends at
    /// 100. It is a child of the list, not of the row, so switching a row off leaves its button
    /// showing; each has to be switched by itself. The done form is only an image and can't be
    /// tapped.
    /// </summary>
    private static GameObject Claim(GameObject list, string name, float y, bool done)
    {
        var go = done
            ? Image(list, name, ArtCatalog.ButtonPrefix + "grey", RowW / 2f - 90f, y, 140f, 58f)
            : Button(list, name, ArtCatalog.ButtonPrefix + "green", RowW / 2f - 90f, y, 140f, 58f, null);
        Text(go, "Label", done ? "DONE" : "CLAIM", 0, -3f, 116f, 40f, 24f, Color.White, outline: Color.FromBytes(0, 0, 0, 90));
        if (done) go.SetActive(false);
        return go;
    }

    private static void BuildMessages(Runtime rt, GameObject canvas, GameObject stagePanel, GameObject badgeIn, GameObject badgeOut)
    {
        var (popup, _, list) = ListPopup(canvas, "message_popup", "MESSAGES", GalleryObjects.MessageBack);
        // Row centres are 130 apart and rows are 112 high, which leaves a gap of 18.
        const float Y1 = -75f, Y2 = 55f;
        var list01Normal = Row(list, "list01_normal", Y1, ArtCatalog.UiStarGold, "Daily bonus", "Your reward for today is in!", dim: false);
        var list01Dim = Row(list, "list01_dim", Y1, ArtCatalog.UiStarGold, "Daily bonus", "Claimed", dim: true);
        var list02Normal = Row(list, "list02_normal", Y2, ArtCatalog.RoundIconPrefix + "boost", "Boost refill", "A full tank for your next match.", dim: false);
        var list02Dim = Row(list, "list02_dim", Y2, ArtCatalog.RoundIconPrefix + "boost", "Boost refill", "Claimed", dim: true);
        // Names are matched by "contains", so the claimed twins must not include the open button's
        // name: "heart_dim" does not contain "heart_normal".
        var heartNormal = Claim(list, GalleryObjects.MessageHeart, Y1, done: false);
        var heartDim = Claim(list, "heart_dim", Y1, done: true);
        var coinsNormal = Claim(list, GalleryObjects.MessageCoins, Y2, done: false);
        var conisDim = Claim(list, "conis_dim", Y2, done: true);

        rt.CreateObject("Messages").Add(new Messages
        {
            heartDim = heartDim, conisDim = conisDim, heartNormal = heartNormal, coinsNormal = coinsNormal,
            list01Dim = list01Dim, list01Normal = list01Normal, list02Dim = list02Dim, list02Normal = list02Normal,
            Popup = popup, onoffPaner = stagePanel, alramImageIn = badgeIn, alramImageOut = badgeOut, scrollBox = list,
        });
    }

    private static void BuildAchievements(Runtime rt, GameObject canvas, GameObject stagePanel, GameObject badge)
    {
        var (popup, _, list) = ListPopup(canvas, "achivement_popup", "AWARDS", GalleryObjects.AchievementBack);
        const float Y1 = -75f, Y2 = 55f;
        // Unlike the messages, these rows have no claimed form; only the progress bar and the
        // button change places with a dimmed twin.
        Row(list, "First Goal", Y1, ArtCatalog.RoundIconPrefix + "trophy", "First goal", "Score in any match.", dim: false);
        Row(list, "Hat Trick", Y2, ArtCatalog.UiStarGold, "Hat-trick", "Three goals in one match.", dim: false);
        var progress02 = Progress(list, "progress_02", Y1, dim: false);
        var progress02Dim = Progress(list, "progress_02_dim", Y1, dim: true);
        var progress03 = Progress(list, "progress_03", Y2, dim: false);
        var progress03Dim = Progress(list, "progress_03_dim", Y2, dim: true);
        var heartNormal = Claim(list, GalleryObjects.AchievementHeart, Y1, done: false);
        // The done buttons must not carry the names the list looks for.
        var heartDim = Claim(list, "first_goal_done", Y1, done: true);
        var coinsNormal = Claim(list, GalleryObjects.AchievementCoins, Y2, done: false);
        var conisDim = Claim(list, "hat_trick_done", Y2, done: true);

        rt.CreateObject("Achivement").Add(new Achivement
        {
            heartNormal = heartNormal, heartDim = heartDim, coinsNormal = coinsNormal, conisDim = conisDim,
            progress_02 = progress02, progress_02_dim = progress02Dim, progress_03 = progress03, progress_03_dim = progress03Dim,
            Popup = popup, onoffPaner = stagePanel, alramImageOut = badge, scrollBox = list,
        });
    }

    /// <summary>A full progress bar (ready to claim) or its dimmed, claimed form.</summary>
    private static GameObject Progress(GameObject list, string name, float y, bool dim)
    {
        // Placed in list coordinates, 36 below the row's centre. The bar then spans 27 to 45,
        // under the detail text that ends at 23 and above the row's edge at 56, and its left end
        // at -180 lines up with that text.
        var go = Node(list, name, -80f, y + 36f);
        go.Add(new Slider
        {
            Size = new Vector2(200f, 18f), Value = 1f, BackgroundSprite = ArtCatalog.UiBarTrack,
            FillSprite = ArtCatalog.BarPrefix + (dim ? "grey" : "green"),
        });
        // Hidden at first, since it shares its place with the green bar.
        if (dim) go.SetActive(false);
        return go;
    }
}
