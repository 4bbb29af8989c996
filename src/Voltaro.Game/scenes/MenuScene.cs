using Voltaro.Engine;
using Voltaro.Engine.Audio;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Art;
using Voltaro.Game.Services;
using Voltaro.Game.Sound;
using Voltaro.Game.Texts;
using Voltaro.Game.Tournament;
using Voltaro.Game.Ui;
using static Voltaro.Game.Scenes.SceneWidgets;

namespace Voltaro.Game.Scenes;

/// <summary>
/// The menu scene: title menu, team choice, group table, the four brackets, the next-match panel, settings
/// and the end popup. Everything the tournament looks up by name is active at load; the controller then
/// shows one panel at a time. Tree order matters: lookups are depth-first and see active objects only, so
/// the group panel stands before the next-match panel that reuses its fixture names.
/// </summary>
public sealed partial class MenuScene : ISceneBuilder
{
    public const string Name = "Menu";
    public string SceneName => Name;

    private const float ScreenW = UiSystem.CanvasWidth, ScreenH = UiSystem.CanvasHeight;
    private const float CenterX = ScreenW / 2f, CenterY = ScreenH / 2f;

    // Music starts at the "on" volume; CheckSound sets it from the stored switch.
    private const float MusicVolume = 0.5f;

    private static readonly Color Background2Tint = Color.FromBytes(150, 160, 185);

    public void Build(Runtime rt)
    {
        var texts = GameTexts.For(rt.Language);

        // The effects source: the tournament binds it by this object's name.
        var script = rt.CreateObject(MenuObjects.MenuScript);
        script.Add(new AudioSource { Volume = 1f });
        script.Add(new MenuScript { ClickSound = rt.Resources.GetClip(SoundBank.Click), EndSound = rt.Resources.GetClip(SoundBank.Fanfare) });

        var music = rt.CreateObject(MenuObjects.MusicSource);
        music.Add(new AudioSource { Clip = rt.Resources.GetClip(SoundBank.MenuMusic), Loop = true, Volume = MusicVolume });

        var canvas = rt.CreateObject(MenuObjects.Canvas);
        canvas.AddComponent<Canvas>();

        // Both backdrops are active at load, the title's on top: the first tournament step hides it and
        // uncovers the tournament's, the same stadium dimmed so the tables stand out.
        Pic(rt, MenuObjects.Background2, canvas, CenterX, CenterY, ArtCatalog.BgMenu, ScreenW, ScreenH, Background2Tint);
        Pic(rt, MenuObjects.Background, canvas, CenterX, CenterY, ArtCatalog.BgMenu, ScreenW, ScreenH);

        var quit = BuildTitleMenu(rt, canvas);
        BuildTeamChoice(rt, canvas, texts);
        BuildGroups(rt, canvas, texts);
        BuildBracket(rt, canvas, MenuObjects.Round16, 8);
        BuildBracket(rt, canvas, MenuObjects.Quarter, 4);
        BuildBracket(rt, canvas, MenuObjects.Semi, 2);
        BuildBracket(rt, canvas, MenuObjects.Final, 1);
        BuildNextMatch(rt, canvas);
        BuildSettings(rt, canvas, texts);
        BuildEndPopup(rt, canvas, texts);
        BuildQuitPopup(rt, canvas, texts, quit);
        // Keyboard and pad: every panel's focus order, from the one table.
        FocusOrder.AttachAll(canvas, Name);
    }

    /// <summary>Builds the title menu; returns its quit button.</summary>
    private static GameObject BuildTitleMenu(Runtime rt, GameObject canvas)
    {
        var menu = Node(rt, MenuObjects.Menu, canvas, CenterX, CenterY);
        Pic(rt, MenuObjects.Title, menu, 0, -168, ArtCatalog.Title, 820, 300).PreserveAspect = true;

        Button(rt, MenuObjects.BtnStart, menu, 0, 92, ArtCatalog.Start, 360, 128).AddComponent<PlayClick>();
        Button(rt, MenuObjects.BtnMore, menu, 0, 222, ArtCatalog.MoreGames, 290, 103).AddComponent<Voltaro.Game.Services.MoreClick>();
        Button(rt, MenuObjects.BtnSettings, menu, -555, 262, ArtCatalog.RoundIconPrefix + "settings", 108, 108).AddComponent<SettingsClick>();
        Button(rt, MenuObjects.BtnLeaderboard, menu, 555, 262, ArtCatalog.RoundIconPrefix + "leaderboard", 108, 108).AddComponent<Voltaro.Game.Services.ScoreClick>();
        // Top right, clear of the title art: where a desktop player looks for a way out.
        var quit = Button(rt, MenuObjects.BtnQuit, menu, 565, -282, ArtCatalog.RoundIconPrefix + "quit", 88, 88);
        quit.AddComponent<QuitClick>();
        // The version, small in the top left corner, out of the way of the title art.
        Text(rt, MenuObjects.LabelVersion, menu, VersionW / 2 + 16 - CenterX, 14 + 13 - CenterY, "v" + GameVersion.Text, VersionW, 26, 18,
            Color.FromBytes(255, 255, 255, 170), align: TextAlign.Left);
        return quit;
    }

    private const float VersionW = 200;

    // Team choice: 8 × 4 cards, each a flag button "Team1".."Team32" with the team's name.
    private const int GridColumns = 8;
    // Card sizes include the panel art's shadow margin of about 12 px a side.
    private const float CardW = 152, CardH = 152, CardStepX = 152, CardStepY = 146, GridTop = 172;
    private const float FlagW = 96, FlagH = 64, FlagAboveCardCentre = 16, NameBelowFlag = 20, NameW = 116;

    private static void BuildTeamChoice(Runtime rt, GameObject canvas, GameTexts texts)
    {
        var teams = Node(rt, MenuObjects.Teams, canvas, CenterX, CenterY);
        var header = Pic(rt, "ChooseTeamHeader", teams, 0, -300, ArtCatalog.ButtonPrefix + "blue", 520, 84).GameObject;
        Text(rt, MenuObjects.LabelChooseTeam, header, 0, -3, "CHOOSE TEAM", 480, 60, 40, Color.White, bold: true, outline: TextOutline);
        Button(rt, MenuObjects.BtnBack, teams, -565, -300, ArtCatalog.RoundIconPrefix + "back", 88, 88).AddComponent<HomeClick>();

        var names = rt.Language == "Turkish" ? Constants.Teams_tr : Constants.Teams_en;
        for (int i = 0; i < Constants.TEAM_COUNT; i++)
        {
            float cx = (i % GridColumns - (GridColumns - 1) / 2f) * CardStepX;
            float cy = GridTop - CenterY + (i / GridColumns) * CardStepY;
            Pic(rt, "TeamCard" + (i + 1), teams, cx, cy, ArtCatalog.UiPanel, CardW, CardH);
            var flag = Pic(rt, "Team" + (i + 1), teams, cx, cy - FlagAboveCardCentre, ArtCatalog.FlagSpriteName(i), FlagW, FlagH);
            // The whole card takes the click and the focus, though the flag sits above its middle.
            flag.GameObject.Add(new HitArea { Size = new System.Numerics.Vector2(CardW - 24, CardH - 24), Offset = new System.Numerics.Vector2(0, FlagAboveCardCentre) });
            flag.GameObject.Add(new ChooseTeamClick { index = i });
            Text(rt, "Label - TeamName" + (i + 1), flag.GameObject, 0, FlagH / 2f + NameBelowFlag, names[i], NameW, 26, 20, TextGrey, bold: true);
        }
    }
}
