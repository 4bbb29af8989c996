using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Input;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Engine.Vehicles;
using Voltaro.Game.Art;
using Voltaro.Game.Play;
using Voltaro.Game.Texts;
using Voltaro.Game.Tournament;
using Voltaro.Game.Ui;
using static Voltaro.Game.Scenes.SceneWidgets;

namespace Voltaro.Game.Scenes;

// The match HUD: score and clock, driving controls and hints, pause overlay, scheme chooser, goal banner, end popup.
public sealed partial class GameScene
{
    /// <summary>
    /// Positions are in canvas units from the top left, with y growing downward: ScreenW - 56 is 56
    /// units in from the right edge, ScreenH - 110 is 110 up from the bottom. Children of a node
    /// use offsets from that node instead.
    /// </summary>
    private const float ScreenW = UiSystem.CanvasWidth, ScreenH = UiSystem.CanvasHeight;
    private const float CenterX = ScreenW / 2f, CenterY = ScreenH / 2f;

    // Canvas order, bottom first.
    private const int HudOrder = 10, ControlsOrder = 11, BannerOrder = 15, MarkerOrder = 16, PauseOrder = 20, ChooserOrder = 21, EndOrder = 30, ReplayOrder = 31;

    /// <summary>What the HUD's camera and replay widgets work on.</summary>
    private sealed record MatchView(Camera Camera, CameraFollow Follow, MatchRecorder Recorder, GameObject Ball, GameObject Car);

    private static readonly Color TextBlue = Color.FromBytes(55, 110, 181);
    /// <summary>
    /// Shared by the full-canvas shades of the pause overlay, the chooser and the end popup; its
    /// alpha of 0.55 leaves the pitch visible behind them.
    /// </summary>
    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Outline = new(0.05f, 0.08f, 0.2f, 0.9f);
    private static readonly Color Gold = Color.FromBytes(255, 205, 60);
    private static readonly Color HintColour = Color.White;

    /// <summary>Builds the HUD; the objects that share their names with the menu's go into <paramref name="sharedNames"/>.</summary>
    private static void BuildHud(Runtime rt, GameScript game, MobileInputGet bridge, CarController playerCar, List<GameObject> sharedNames,
        MatchView mv)
    {
        var texts = GameTexts.For(rt.Language);

        // Score line with both flags, and the clock under it.
        var hud = Root(rt, ArenaObjects.Canvas, HudOrder);
        var match = Node(rt, ArenaObjects.Match, hud, CenterX, 44);
        Pic(rt, "Score Back", match, 0, 0, ArtCatalog.UiPanelDark, 640, 66);
        Pic(rt, ArenaObjects.Match1Flag1, match, -270, 0, ArtCatalog.FlagSpriteName(0), 66, 44);
        Text(rt, ArenaObjects.LabelMatch1, match, 0, 0, "", 450, 50, 30, Color.White, bold: true);
        Pic(rt, ArenaObjects.Match1Flag2, match, 270, 0, ArtCatalog.FlagSpriteName(1), 66, 44);
        var clock = Pic(rt, "Clock Back", hud, CenterX, 104, ArtCatalog.UiPanelDark, 230, 48).GameObject;
        var time = Text(rt, ArenaObjects.LabelTime, clock, 0, 0, GameScript.ClockText(1, 30), 220, 42, 32, Color.White, bold: true);
        time.GameObject.Add(new ClockStyle { Game = game });
        var pause = Button(rt, ArenaObjects.Pause, hud, ScreenW - 56, 52, ArtCatalog.RoundIconPrefix + "pause", 78, 78);
        pause.AddComponent<PauseClick>();
        // Beside pause, on the same parent, so whatever anchors pause anchors it too.
        var ballCam = Button(rt, ArenaObjects.BtnBallcam, hud, ScreenW - 148, 52, ArtCatalog.RoundButtonPrefix + "grey", 72, 72);
        var camIcon = Pic(rt, "Icon", ballCam, 0, 0, ArtCatalog.IconName("car"), 46, 46);
        var camToggle = ballCam.Add(new BallCamToggle
        {
            Follow = mv.Follow,
            Icon = camIcon,
            CarIcon = ArtCatalog.IconName("car"),
            BallIcon = ArtCatalog.IconName("ball"),
        });
        // The score bar keeps to the window's top edge and the buttons to its corners, whatever its shape.
        // The bar's box is given so hints can keep off it.
        Pin(match, 0.5f, 0f, new Vector2(640, 66));
        Pin(clock, 0.5f, 0f);
        Pin(pause, 1f, 0f);
        var layout = ControlLayout.Load(rt.Settings, rt.Log);
        PinMovable(ballCam, layout);

        // Driving controls, scheme panels and hints; all hidden with the HUD at the end.
        var controls = Root(rt, ArenaObjects.Canvas2, ControlsOrder);
        var race = Node(rt, ArenaObjects.RacePanel, controls, 0, 0);
        var gas = Button(rt, ArenaObjects.BtnGas, race, 0, 0, ArtCatalog.UiPedalThrottle, 150, 230);
        gas.Add(new PedalControl { Role = PedalControl.Pedal.Throttle });
        var brake = Button(rt, "btn_brake", race, 0, 0, ArtCatalog.UiPedalBrake, 140, 140);
        brake.Add(new PedalControl { Role = PedalControl.Pedal.Brake });
        var boost = Button(rt, ArenaObjects.BtnBoost, race, 0, 0, ArtCatalog.RoundIconPrefix + "boost", 112, 112);
        boost.Add(new PedalControl { Role = PedalControl.Pedal.Boost });
        Pic(rt, "Boost Track", boost, 0, 68, ArtCatalog.UiBarTrack, 100, 14);
        var meter = Pic(rt, "Boost Meter", boost, 0, 68, ArtCatalog.BarPrefix + "orange", 100, 14);
        meter.GameObject.Add(new BoostMeter { Car = playerCar });
        var hand = Button(rt, ArenaObjects.BtnHandbrake, race, 0, 0, ArtCatalog.RoundButtonPrefix + "grey", 96, 96);
        hand.Add(new PedalControl { Role = PedalControl.Pedal.Handbrake });
        Pic(rt, "Icon", hand, 0, 0, ArtCatalog.IconName("handbrake"), 60, 60);
        foreach (var pedal in new[] { gas, brake, boost, hand }) PinMovable(pedal, layout);
        var respawn = Button(rt, "btn_respawn", race, ScreenW - 56, 142, ArtCatalog.RoundIconPrefix + "restart", 64, 64);
        respawn.AddComponent<RespawnClick>();
        PinMovable(respawn, layout);

        var touch = Node(rt, ArenaObjects.TouchPanel, race, 0, 0);
        var left = Button(rt, ArenaObjects.BtnLeft, touch, 100, ScreenH - 110, ArtCatalog.RoundIconPrefix + "left", 140, 140);
        var right = Button(rt, ArenaObjects.BtnRight, touch, 265, ScreenH - 110, ArtCatalog.RoundIconPrefix + "right", 140, 140);
        PinMovable(left, layout);
        PinMovable(right, layout);
        bridge.leftTurn = left.AddComponent<RaceButton>();
        bridge.rightTurn = right.AddComponent<RaceButton>();

        var tilt = Node(rt, ArenaObjects.TiltPanel, race, 150, ScreenH - 100);
        var tiltBack = Pic(rt, "Tilt Back", tilt, 0, 0, ArtCatalog.UiPanelDark, 230, 110).GameObject;
        Pic(rt, "Tilt Icon", tilt, -70, 0, ArtCatalog.IconName("tilt"), 70, 70);
        Text(rt, "Tilt Caption", tilt, 40, 0, texts.TiltCaption, 130, 80, 22, Color.White, bold: true);
        Pin(tilt, 0f, 1f, new Vector2(230, 110));
        tilt.SetActive(false);

        var wheelCanvas = Node(rt, ArenaObjects.WheelCanvas, controls, 0, 0);
        var wheel = Button(rt, "SteeringWheel", wheelCanvas, 0, 0, ArtCatalog.UiSteeringWheel, 260, 260);
        wheel.AddComponent<SteeringWheelControl>();
        PinMovable(wheel, layout);
        // The wheel's shadow follows the wheel wherever it was moved.
        var wheelPanel = Node(rt, ArenaObjects.WheelPanel, race, 0, 0);
        Pic(rt, "Wheel Base", wheelPanel, 0, 8, ArtCatalog.UiShadowBlob, 300, 300, new Color(0f, 0f, 0f, 0.45f));
        PinMovable(wheelPanel, layout, ControlLayout.Wheel);
        wheelPanel.SetActive(false);

        // Hints for the first seconds of a match, each beside its control, naming the key it is bound to.
        var keys = rt.Bindings;
        var all = new List<GameObject> { match, clock, pause, ballCam, gas, brake, boost, hand, respawn, left, right, tiltBack, wheel };
        // The ball marker keeps off every control (not the hints, which go at kickoff).
        var markerAvoids = new List<GameObject>(all);
        var hints = Node(rt, "Hints", controls, 0, 0);
        string steer = SteerKeys(texts, keys, 0);
        // The ball-camera hint goes first: its button sits under the score bar's end, where it has the least room.
        camToggle.Hint = Hint(rt, ArenaObjects.HintBallCam, hints, texts.HintBallCamera + Keyed(texts, keys, InputNames.BallCamera), all, ballCam);
        game.m_Gas = Hint(rt, ArenaObjects.HintGas, hints, texts.HintGas + Keyed(texts, keys, InputNames.Throttle), all, gas);
        game.m_Brake = Hint(rt, ArenaObjects.HintBrake, hints, texts.HintBrake + Keyed(texts, keys, InputNames.Brake), all, brake);
        game.m_Nitro = Hint(rt, "Hint Nitro", hints, texts.HintBoost + Keyed(texts, keys, InputNames.Boost), all, boost);
        game.HandbrakeHint = Hint(rt, ArenaObjects.HintHandbrake, hints, texts.HintHandbrake + Keyed(texts, keys, InputNames.Handbrake), all, hand);
        game.m_Respawn = Hint(rt, "Hint Respawn", hints, texts.HintReset + Keyed(texts, keys, InputNames.ResetRotation), all, respawn);
        game.m_Tilt = Hint(rt, ArenaObjects.HintTilt, hints, texts.HintTilt + "  (" + steer + ")", all, tiltBack);
        game.SteerTouchHint = Hint(rt, ArenaObjects.HintSteer, hints, texts.HintSteer + "  (" + steer + ")", all, left, right);
        game.SteerWheelHint = Hint(rt, "Hint Wheel", hints, texts.HintWheel + "  (" + steer + ")", all, wheel);

        game.touchPanel = touch;
        game.tiltPanel = tilt;
        game.wheelPanel = wheelPanel;
        game.wheelCanvas = wheelCanvas;

        BuildBanner(rt);
        var pauseShade = BuildPause(rt, texts);
        game.controlsPanel = BuildChooser(rt, texts);
        sharedNames.Add(match);
        var popup = BuildEndPopup(rt, texts, mv.Recorder, out var replayButton);
        sharedNames.Add(popup);
        var replay = BuildReplay(rt, texts, mv, popup);
        // Keyboard and pad on the pause overlay, the chooser and the end popup; none during play.
        foreach (var root in new[] { pauseShade, game.controlsPanel, popup })
            FocusOrder.AttachAll(root, Name);
        replayButton.Add(new ReplayClick { Replay = replay });
        // Over the driving controls and the goal banner (a marker under either is lost), under the overlays.
        BuildMarker(rt, Root(rt, "MarkerCanvas", MarkerOrder), hud, mv, replay, markerAvoids);
    }

    private static MatchReplay BuildReplay(Runtime rt, GameTexts texts, MatchView mv, GameObject popup)
    {
        var canvas = Root(rt, ArenaObjects.ReplayCanvas, ReplayOrder);
        var overlay = Node(rt, "Replay", canvas, 0, 0);
        // Invisible, over everything: a press anywhere ends the replay.
        var shade = Pic(rt, ArenaObjects.ReplayShade, overlay, CenterX, CenterY, ArtCatalog.UiWhite, ScreenW, ScreenH, Color.White.WithAlpha(0f), blocks: true).GameObject;
        shade.AddComponent<HitArea>();
        var badge = Pic(rt, ArenaObjects.ReplayBadge, overlay, 136, 52, ArtCatalog.UiPanelDark, 222, 58).GameObject;
        Pic(rt, "Dot", badge, -80, 0, ArtCatalog.UiCircle, 20, 20, Color.FromBytes(235, 60, 60));
        Text(rt, ArenaObjects.LabelReplay, badge, 16, 0, texts.Replay, 156, 46, 32, Color.White, bold: true);
        // The score bar of the goal being replayed.
        var bar = Node(rt, "Replay Score", overlay, CenterX, 44);
        Pic(rt, "Score Back", bar, 0, 0, ArtCatalog.UiPanelDark, 640, 66);
        var f1 = Pic(rt, ArenaObjects.Flag1, bar, -270, 0, ArtCatalog.FlagSpriteName(0), 66, 44);
        var frozen = Text(rt, ArenaObjects.LabelReplayScore, bar, 0, 0, "", 450, 50, 30, Color.White, bold: true);
        var f2 = Pic(rt, ArenaObjects.Flag2, bar, 270, 0, ArtCatalog.FlagSpriteName(1), 66, 44);
        bar.Add(new ReplayFlags { Flag1 = f1, Flag2 = f2 });
        // On a plate, large enough to read over any part of the pitch.
        var tip = Pic(rt, "Replay Tip", overlay, CenterX, ScreenH - 46, ArtCatalog.UiPanelDark, 620, 58);
        tip.GameObject.Add(new Label { Text = texts.ReplayTip, Size = new Vector2(590, 50), FontSize = 30, Color = Color.White, Bold = true });
        // Kept to the window's edges like the live HUD, so a 4:3 window shows them where the match had them.
        Pin(badge, 0f, 0f);
        Pin(bar, 0.5f, 0f, new Vector2(640, 66));
        Pin(tip.GameObject, 0.5f, 1f);
        var replay = canvas.Add(new MatchReplay
        {
            Recorder = mv.Recorder,
            Follow = mv.Follow,
            Overlay = overlay,
            EndPopup = popup,
            FrozenScore = frozen,
            ScoreText = (player, opponent) => MainManager.Instance.m_MyMatch is { } m ? ScoreTexts.For(m).Hud(player, opponent) : "",
        });
        shade.Add(new ReplayStopClick { Replay = replay });
        overlay.SetActive(false);
        return replay;
    }

    private static void BuildMarker(Runtime rt, GameObject canvas, GameObject hud, MatchView mv, MatchReplay replay, List<GameObject> controls)
    {
        var marker = Node(rt, ArenaObjects.BallMarker, canvas, CenterX, CenterY);
        marker.Add(new AlphaGroup { Alpha = 0f });
        var body = Node(rt, ArenaObjects.MarkerBody, marker, 0, 0);
        // Bright on any background: a white ring round a gold disc, the ball on it, a white arrow with a dark edge.
        Pic(rt, "Marker Ring", body, 0, 0, ArtCatalog.UiCircle, 90, 90, Color.White);
        Pic(rt, "Marker Back", body, 0, 0, ArtCatalog.UiCircle, 80, 80, Gold);
        Pic(rt, "Ball Icon", body, 0, 0, ArtCatalog.IconName("ball"), 58, 58);
        var arrow = Node(rt, "Arrow", body, 0, 0);
        Pic(rt, "Arrow Edge", arrow, 62, 0, ArtCatalog.IconName("right"), 52, 52, Outline);
        Pic(rt, "Arrow Tip", arrow, 62, 0, ArtCatalog.IconName("right"), 44, 44, Color.White);
        var dist = Text(rt, ArenaObjects.LabelBallDistance, body, 0, 60, "", 130, 32, 26, Color.White, bold: true, outline: Outline);
        marker.Add(new BallMarker
        {
            View = mv.Camera,
            Ball = mv.Ball,
            Car = mv.Car,
            Replay = replay,
            Hud = hud,
            Body = body,
            Arrow = arrow,
            Distance = dist,
            Controls = controls,
        });
    }

    /// <summary>
    /// Rays, text and GoalBanner are components of a single object, so moving, scaling or hiding
    /// that object affects them together. Nothing is handed back to BuildHud.
    /// </summary>
    private static void BuildBanner(Runtime rt)
    {
        var canvas = Root(rt, "GoalCanvas", BannerOrder);
        var banner = Node(rt, ArenaObjects.LabelGoal, canvas, CenterX, 250);
        banner.Add(new Sprite { SpriteName = ArtCatalog.UiFxRays, Size = new Vector2(560, 560), Color = Gold.WithAlpha(0.35f) });
        banner.Add(new Label { Text = "GOAL!!!", Size = new Vector2(900, 170), FontSize = 150, Color = Gold, Bold = true, Outline = Outline });
        banner.Add(new GoalBanner());
    }

    private static GameObject BuildPause(Runtime rt, GameTexts texts)
    {
        var canvas = Root(rt, "PauseCanvas", PauseOrder);
        var black = Pic(rt, ArenaObjects.Black, canvas, CenterX, CenterY, ArtCatalog.UiWhite, ScreenW, ScreenH, Dim, blocks: true).GameObject;
        black.AddComponent<CoverWindow>();
        // The panel and its buttons pop in each time the match is paused (on real time: time is stopped).
        var box = Node(rt, ArenaObjects.PauseBox, black, 0, 0);
        box.AddComponent<Voltaro.Game.Ui.Effects.PopupScaleIn>();
        Pic(rt, "Pause Panel", box, 0, 0, ArtCatalog.UiPanel, 540, 390);
        Text(rt, "Pause Title", box, 0, -125, texts.Paused, 440, 70, 54, TextBlue, bold: true);
        Text(rt, "Pause Tip", box, 0, 160, GameTexts.Fill(texts.PauseTip, texts.KeyText(rt.Bindings, InputNames.Pause)), 440, 30, 20, TextGrey);
        var play = Button(rt, ArenaObjects.BtnPlay, canvas, CenterX - 100, CenterY + 5, ArtCatalog.RoundIconPrefix + "play", 130, 130);
        play.AddComponent<ResumeClick>();
        play.AddComponent<Voltaro.Game.Ui.Effects.PopupScaleIn>();
        Text(rt, "Caption", play, 0, 86, texts.Resume, 200, 34, 24, TextGrey, bold: true);
        var ctl = Button(rt, ArenaObjects.BtnControls, canvas, CenterX + 100, CenterY + 5, ArtCatalog.RoundIconPrefix + "controls", 130, 130);
        ctl.AddComponent<ControlsClick>();
        ctl.AddComponent<Voltaro.Game.Ui.Effects.PopupScaleIn>();
        Text(rt, "Caption", ctl, 0, 86, texts.PauseControls, 200, 34, 24, TextGrey, bold: true);
        return black;
    }

    private static GameObject BuildChooser(Runtime rt, GameTexts texts)
    {
        var canvas = Root(rt, "ControlsCanvas", ChooserOrder);
        var panel = Node(rt, ArenaObjects.ControlsPanel, canvas, CenterX, CenterY);
        Pic(rt, "Shade", panel, 0, 0, ArtCatalog.UiWhite, ScreenW, ScreenH, Dim, blocks: true).GameObject.AddComponent<CoverWindow>();
        Pic(rt, "Box", panel, 0, 0, ArtCatalog.UiPanel, 860, 470);
        Text(rt, "Title", panel, 0, -180, texts.ChooseControls, 780, 60, 44, TextBlue, bold: true);
        (string scheme, string icon, string caption, float x)[] choices =
        [
            (GameScript.Tilt, "tilt", texts.SchemeTilt, -270),
            (GameScript.Touch, "touch", texts.SchemeButtons, 0),
            (GameScript.Wheel, "wheel", texts.SchemeWheel, 270),
        ];
        foreach (var (scheme, icon, caption, x) in choices)
        {
            var button = Button(rt, "btn_" + scheme.ToLowerInvariant(), panel, x, 10, ArtCatalog.ButtonPrefix + "blue", 230, 220);
            button.GetComponent<Sprite>()!.PreserveAspect = false;
            Pic(rt, "Icon", button, 0, -25, ArtCatalog.IconName(icon), 110, 110);
            Text(rt, "Caption", button, 0, 70, caption, 210, 44, 30, Color.White, bold: true);
            // The scheme in use, when the chooser is opened again from the pause overlay: a green face and a tick.
            var mark = Pic(rt, "Active Mark", button, 100, -95, ArtCatalog.RoundIconPrefix + "check", 68, 68).GameObject;
            mark.SetActive(false);
            button.Add(new SchemeChoiceClick
            {
                Scheme = scheme, ActiveMark = mark,
                FaceSprite = ArtCatalog.ButtonPrefix + "blue", ActiveFaceSprite = ArtCatalog.ButtonPrefix + "green",
            });
        }
        string steer = SteerKeys(texts, rt.Bindings, 0), alt = SteerKeys(texts, rt.Bindings, 1);
        if (alt.Length > 0) steer += texts.KeysOr + alt;
        Text(rt, "Keyboard", panel, 0, 185, GameTexts.Fill(texts.ChooserKeyboard, steer),
            780, 34, 22, TextGrey);
        return panel;
    }

    private static GameObject BuildEndPopup(Runtime rt, GameTexts texts, MatchRecorder recorder, out GameObject replayButton)
    {
        var canvas = Root(rt, "EndCanvas", EndOrder);
        var popup = Node(rt, ArenaObjects.Endpopup, canvas, CenterX, CenterY);
        Pic(rt, "Shade", popup, 0, 0, ArtCatalog.UiWhite, ScreenW, ScreenH, Dim, blocks: true).GameObject.AddComponent<CoverWindow>();
        Pic(rt, "Box", popup, 0, 0, ArtCatalog.UiPanel, 700, 430);
        Text(rt, "Title", popup, 0, -160, texts.FullTime, 600, 50, 34, TextGrey, bold: true);
        Text(rt, ArenaObjects.LabelResult, popup, 0, -90, "", 640, 90, 76, TextBlue, bold: true);
        var f1 = Pic(rt, "End Flag1", popup, -250, 10, ArtCatalog.FlagSpriteName(0), 84, 56);
        var line = Text(rt, "Label - FinalScore", popup, 0, 10, "", 400, 56, 34, TextGrey, bold: true);
        var f2 = Pic(rt, "End Flag2", popup, 250, 10, ArtCatalog.FlagSpriteName(1), 84, 56);
        popup.Add(new EndPopupScore { ScoreLine = line, Flag1 = f1, Flag2 = f2 });
        var next = Button(rt, ArenaObjects.BtnNext, popup, 0, 130, ArtCatalog.ButtonPrefix + "green", 280, 96);
        next.GetComponent<Sprite>()!.PreserveAspect = false;
        next.AddComponent<NextClick>();
        Text(rt, "Caption", next, 0, -4, texts.Next, 240, 60, 40, Color.White, bold: true);
        replayButton = Button(rt, ArenaObjects.BtnReplay, popup, -160, 130, ArtCatalog.ButtonPrefix + "blue", 280, 96);
        replayButton.GetComponent<Sprite>()!.PreserveAspect = false;
        Text(rt, "Caption", replayButton, 0, -4, texts.Replay, 240, 60, 40, Color.White, bold: true);
        popup.Add(new EndPopupButtons { Recorder = recorder, ReplayButton = replayButton, Next = next, NextBeside = 160f });
        return popup;
    }

    // ---------------------------------------------------------------- widgets

    private static GameObject Root(Runtime rt, string name, int order)
    {
        // Created without a parent, so each canvas is a root object of the scene and is ordered
        // against the others by SortOrder alone.
        var go = rt.CreateObject(name);
        go.Add(new Canvas { SortOrder = order });
        return go;
    }

    /// <summary>
    /// A picture that can be pressed, with no action of its own: the caller adds the component that
    /// reacts. The sprite keeps its proportions inside the box unless the caller switches that off.
    /// </summary>
    private static GameObject Button(Runtime rt, string name, GameObject parent, float x, float y, string sprite, float w, float h)
    {
        var sp = Pic(rt, name, parent, x, y, sprite, w, h);
        sp.PreserveAspect = true;
        sp.GameObject.AddComponent<HitArea>();
        return sp.GameObject;
    }

    // Rough widths of the hint font's capitals and of a full-width character, for sizing a hint's plate to its
    // text (the label shrinks to fit).
    private const float HintCharWidth = 16.5f, HintWideCharWidth = 26f, HintPadding = 30f, HintFont = 24f, HintHeight = 40f;
    private const float PointerSize = 32f;
    private static readonly Color PlateColour = Color.White;
    // Gold, as the marker's arrow: it shows on the grass, the stands and the dark controls alike.
    private static readonly Color PointerColour = Color.FromBytes(255, 205, 60);

    /// <summary>A callout: the text on a dark plate, with a pointer that turns towards the control it names.</summary>
    private static GameObject Hint(Runtime rt, string name, GameObject parent, string text, List<GameObject> controls, params GameObject[] targets)
    {
        float w = HintWidth(text);
        var plate = Pic(rt, name, parent, 0, 0, ArtCatalog.UiPanelDark, w, HintHeight, PlateColour);
        plate.GameObject.Add(new Label
        {
            Text = text, Size = new Vector2(w - HintPadding / 2f, HintHeight - 6f), FontSize = HintFont, Color = HintColour, Bold = true,
        });
        var pointer = Pic(rt, "Pointer", plate.GameObject, 0, 0, ArtCatalog.IconName("right"), PointerSize, PointerSize, PointerColour);
        // Each hint keeps off the controls and off the hints placed before it (they are placed in this order).
        var obstacles = new List<GameObject>(controls);
        controls.Add(plate.GameObject);
        // Steering hints go above their control; the others to its left, towards the open pitch.
        bool steering = targets.Length > 1 || targets[0].Name is "SteeringWheel" or "Tilt Back";
        plate.GameObject.Add(new HintPlacement
        {
            Targets = targets,
            Obstacles = obstacles,
            Tip = pointer.GameObject,
            Sides = steering ? [HintPlacement.Side.Above, HintPlacement.Side.Right] : [HintPlacement.Side.Left, HintPlacement.Side.Above],
        });
        return plate.GameObject;
    }

    private static float HintWidth(string text)
    {
        float w = HintPadding;
        foreach (char c in text) w += c >= '\u2E80' ? HintWideCharWidth : HintCharWidth;
        return w;
    }

    private static string Keyed(GameTexts texts, ControlBindings keys, string action) => "  (" + texts.KeyText(keys, action) + ")";

    /// <summary>The steering keys of one slot as a hint names them: "A / D".</summary>
    private static string SteerKeys(GameTexts texts, ControlBindings keys, int slot)
    {
        string l = texts.KeyLabel(BindingKind.Key, keys.Get(InputNames.SteerLeft, BindingKind.Key, slot));
        string r = texts.KeyLabel(BindingKind.Key, keys.Get(InputNames.SteerRight, BindingKind.Key, slot));
        if (l.Length == 0 || r.Length == 0) return slot == 0 ? texts.KeyText(keys, InputNames.SteerLeft) + " / " + texts.KeyText(keys, InputNames.SteerRight) : "";
        return l + " / " + r;
    }

    /// <summary>Pins a movable control where the player's layout puts it, at its scale.</summary>
    private static void PinMovable(GameObject go, ControlLayout layout, string? name = null)
    {
        name ??= go.Name;
        var place = layout.Get(name);
        // Bounds is the control's box as ControlLayout defines it; the player's scale is passed
        // separately and must match the one set on the transform below.
        go.Add(new SafeAreaAnchor
        {
            Anchor = place.Anchor,
            Offset = place.Offset,
            Bounds = ControlLayout.BoundsOf(name),
            Scale = place.Scale,
        });
        // The wheel and its shadow panel carry no PedalControl, hence the null check. A pedal
        // pinned before its component is added would miss the scale here.
        var pedal = go.GetComponent<PedalControl>();
        if (pedal != null) pedal.Size = place.Scale;
        go.Transform.LocalScale = new Vector3(place.Scale, place.Scale, 1f);
    }
}
