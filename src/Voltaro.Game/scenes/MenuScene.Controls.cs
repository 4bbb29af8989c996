/*
 * Builds the table in which keys and gamepad buttons are shown per action, and nested in it an
 * editor for placing the on-screen driving controls. The code only constructs: it creates objects,
 * links their components by reference and leaves the screens hidden, so the behaviour lies in the
 * attached components. BuildControlsScreen drives it all, calling BuildLayoutEditor, which in turn
 * calls PickFrame for each movable control. One ControlsScreen component gathers the slots, status
 * line and editor, and one LayoutEditor gathers the movable controls. Positions are offsets from
 * the parent, with y growing downward.
 */
using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Input;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Art;
using Voltaro.Game.Play;
using Voltaro.Game.Texts;
using Voltaro.Game.Ui;
using static Voltaro.Game.Scenes.SceneWidgets;

namespace Voltaro.Game.Scenes;

// The controls screen opened from the settings panel, and its editor of the on-screen buttons' layout.
public sealed partial class MenuScene
{
    // Columns of the controls table: the action, then two key slots and two gamepad slots.
    private const float ActionX = -395, ActionW = 330, SlotW = 178, SlotH = 38, ControlsRowTop = -200, ControlsRowStep = 42;
    // The bottom row of buttons: evenly spaced, centred, clear of the box's lower edge and its shadow.
    private const float BottomButtonsY = 280, BottomButtonGap = 40, ControlsStatusY = 222;
    /// <summary>
    /// Slot centres, key pair first. Within a pair they are 185 apart, which leaves 7 between slots
    /// of width 178; the step from 55 to 265 leaves 32, setting the two devices apart. The order
    /// matters, because the loop over the slots derives device and slot number from the index.
    /// </summary>
    private static readonly float[] SlotX = [-130, 55, 265, 450];

    private static void BuildControlsScreen(Runtime rt, GameObject canvas, GameObject settings, GameObject bg)
    {
        var words = GameTexts.For(rt.Language);
        var texts = words.Controls;
        // Sits at the canvas centre, so the table's coordinates below are measured from the
        // middle: -302 is near the top edge of the 700 high box, 280 near the bottom.
        var screen = Node(rt, MenuObjects.ControlsScreen, canvas, CenterX, CenterY);
        Shade(rt, "ControlsShade", screen);
        var box = Pic(rt, "ControlsBox", screen, 0, 0, ArtCatalog.UiPanel, 1200, 700, blocks: true).GameObject;
        // Created before the rows and buttons because they hold a reference to it. Its Slots,
        // Status and Editor are filled in further down.
        var logic = screen.Add(new ControlsScreen { Texts = texts, Words = words, Settings = settings });
        Text(rt, MenuObjects.ControlsTitle, box, 0, -302, texts.Title, 700, 60, 46, TextBlue, bold: true);
        Text(rt, "Head Action", box, ActionX, -248, texts.Action, ActionW, 32, 22, TextLight, bold: true, align: TextAlign.Left);
        // Each device heading is centred over its pair of slots: (-130 + 55) / 2 = -37.5 here, and
        // 357.5 for the gamepad.
        Text(rt, "Head Keyboard", box, (SlotX[0] + SlotX[1]) / 2f, -248, texts.Keyboard, 2 * SlotW, 32, 22, TextLight, bold: true);
        Text(rt, "Head Gamepad", box, (SlotX[2] + SlotX[3]) / 2f, -248, texts.Gamepad, 2 * SlotW, 32, 22, TextLight, bold: true);

        // Row a is centred at -200 + 42a. The tenth row is at 178 and ends at 197, just above the
        // status line, whose box starts at 205; an eleventh, at 220, would run into it.
        for (int a = 0; a < ControlBindings.Actions.Count; a++)
        {
            string action = ControlBindings.Actions[a];
            float y = ControlsRowTop + a * ControlsRowStep;
            Pic(rt, "Row " + action, box, 0, y, ArtCatalog.UiWhite, 1130, ControlsRowStep - 4, a % 2 == 0 ? RowTint : RowTintAlt);
            Text(rt, "Action " + action, box, ActionX, y, texts.Actions[action], ActionW, SlotH, 24, TextGrey, bold: true, align: TextAlign.Left);
            for (int c = 0; c < SlotX.Length; c++)
            {
                // The column index splits into device and slot. With two slots per device, column
                // 2 is not below Slots, so it becomes a Pad, and 2 % 2 gives slot 0, shown as 1 in
                // the object's name.
                var kind = c < ControlBindings.Slots ? BindingKind.Key : BindingKind.Pad;
                int slot = c % ControlBindings.Slots;
                var face = Pic(rt, $"Slot {action} {kind} {slot + 1}", box, SlotX[c], y, ArtCatalog.ButtonPrefix + (kind == BindingKind.Key ? "blue" : "grey"), SlotW, SlotH);
                face.GameObject.AddComponent<HitArea>();
                var label = Text(rt, "Label", face.GameObject, 0, -2, "", SlotW - 16, SlotH - 6, 22, Color.White, bold: true);
                // The label starts empty and is handed over for the slot to fill. IdleSprite
                // records the blue or grey face chosen above, so the slot still knows it if the
                // face's sprite is changed.
                logic.Slots.Add(face.GameObject.Add(new BindingSlot { Screen = logic, ActionName = action, Kind = kind, Slot = slot, Label = label, Face = face, IdleSprite = face.SpriteName }));
            }
        }
        logic.Status = Text(rt, MenuObjects.ControlsStatus, box, 0, ControlsStatusY, texts.Idle, 1100, 34, 22, TextGrey);

        (string Name, string Colour, string Caption, float W, ControlsButton.Kind Op)[] bottom =
        [
            (MenuObjects.BtnMoveButtons, "blue", texts.MoveButtons, 300, ControlsButton.Kind.MoveButtons),
            (MenuObjects.BtnControlsReset, "orange", texts.Reset, 240, ControlsButton.Kind.ResetBindings),
            (MenuObjects.BtnControlsBack, "green", texts.Back, 240, ControlsButton.Kind.Back),
        ];
        // Left edge of the centred row. The widths 300, 240 and 240 with two gaps of 40 make 860,
        // so x starts at -430 and the button centres fall at -280, 30 and 310.
        float x = -(bottom.Sum(b => b.W) + BottomButtonGap * (bottom.Length - 1)) / 2f;
        foreach (var b in bottom)
        {
            ControlsTextButton(rt, b.Name, box, x + b.W / 2f, BottomButtonsY, b.Colour, b.Caption, b.W).Add(new ControlsButton { Operation = b.Op, Screen = logic });
            x += b.W + BottomButtonGap;
        }

        // The editor is a child of the screen but is switched off separately, so that activating
        // the screen shows the table without the editor on top.
        logic.Editor = BuildLayoutEditor(rt, screen, texts);
        logic.Editor.SetActive(false);
        screen.SetActive(false);

        // The way in: a button under the settings panel's two switches, beside the graphics button.
        var open = ControlsTextButton(rt, MenuObjects.BtnControlsScreen, bg, -168, SettingsButtonY, "blue", texts.Open, SettingsButtonW, SettingsButtonH);
        // This button hangs from the settings panel, not from the screen it opens, so it stays
        // available while that screen is inactive.
        open.Add(new ControlsScreenClick { Screen = screen, Settings = settings });
    }

    private static GameObject ControlsTextButton(Runtime rt, string name, GameObject parent, float x, float y, string colour, string caption, float w, float h = 70)
    {
        var button = Button(rt, name, parent, x, y, ArtCatalog.ButtonPrefix + colour, w, h);
        // The face has to stretch to whatever width the caller asks for, from 90 to 300 here;
        // keeping the aspect would stop it filling the button.
        button.GetComponent<Sprite>()!.PreserveAspect = false;
        Text(rt, "Caption", button, 0, -3, caption, w - 24, h - 22, h < 70 ? 26 : 28, Color.White, bold: true, outline: TextOutline);
        return button;
    }

    /// <summary>
    /// Returns the editor still active; the caller hides it. Its buttons carry a reference to the
    /// LayoutEditor, where those of the table's bottom row carry the ControlsScreen.
    /// </summary>
    private static GameObject BuildLayoutEditor(Runtime rt, GameObject screen, ControlsTexts texts)
    {
        // Pinned widgets need a parent at the canvas origin: the editor sits there, not at the screen's centre.
        var editor = Node(rt, MenuObjects.ControlsEditor, screen, -CenterX, -CenterY);
        var logic = editor.AddComponent<LayoutEditor>();
        // The pitch as a match shows it behind the controls, so they are placed where they will be seen.
        var backdrop = Pic(rt, "Editor Backdrop", editor, CenterX, CenterY, ArtCatalog.BgPitch, ScreenW, ScreenH, blocks: true);
        backdrop.GameObject.AddComponent<CoverWindow>();
        // The pause button and the score bar stand where a match has them, for reference; they do not move.
        var pause = Pic(rt, "Editor Pause", editor, ScreenW - 56, 52, ArtCatalog.RoundIconPrefix + "pause", 78, 78).GameObject;
        pause.GetComponent<Sprite>()!.PreserveAspect = true;
        Pin(pause, 1f, 0f);
        var score = Node(rt, "Editor Score", editor, CenterX, 44);
        Pic(rt, "Editor Score Back", score, 0, 0, ArtCatalog.UiPanelDark, 640, 66);
        Text(rt, "Editor Score Label", score, 0, 0, "0  -  0", 450, 50, 30, Color.White, bold: true);
        Pin(score, 0.5f, 0f);

        var bar = Node(rt, "Editor Bar", editor, CenterX, 190);
        Pin(bar, 0.5f, 0f);
        Pic(rt, "Editor Bar Back", bar, 0, 0, ArtCatalog.UiPanelDark, 860, 150);
        Text(rt, "Editor Tip", bar, 0, -42, texts.EditorTip, 820, 36, 24, Color.White, bold: true);
        ControlsTextButton(rt, MenuObjects.BtnSmaller, bar, -330, 28, "blue", "−", 90).Add(new ControlsButton { Operation = ControlsButton.Kind.Smaller, Editor = logic });
        ControlsTextButton(rt, MenuObjects.BtnBigger, bar, -230, 28, "blue", "+", 90).Add(new ControlsButton { Operation = ControlsButton.Kind.Bigger, Editor = logic });
        ControlsTextButton(rt, MenuObjects.BtnLayoutReset, bar, 30, 28, "orange", texts.Reset, 220).Add(new ControlsButton { Operation = ControlsButton.Kind.EditorReset, Editor = logic });
        ControlsTextButton(rt, MenuObjects.BtnLayoutDone, bar, 280, 28, "green", texts.Done, 220).Add(new ControlsButton { Operation = ControlsButton.Kind.EditorDone, Editor = logic });

        // Look and size of each movable control, keyed by its layout name. A name in
        // ControlLayout.Controls without an entry here makes the lookup in the loop below throw. A
        // null Icon means no separate picture is laid over the sprite, and its size of 0 goes
        // unused.
        var sprites = new Dictionary<string, (string Sprite, Vector2 Size, string? Icon, float IconSize)>
        {
            [ControlLayout.Gas] = (ArtCatalog.UiPedalThrottle, new Vector2(150, 230), null, 0),
            [ControlLayout.Brake] = (ArtCatalog.UiPedalBrake, new Vector2(140, 140), null, 0),
            [ControlLayout.Boost] = (ArtCatalog.RoundIconPrefix + "boost", new Vector2(112, 112), null, 0),
            [ControlLayout.Handbrake] = (ArtCatalog.RoundButtonPrefix + "grey", new Vector2(96, 96), ArtCatalog.IconName("handbrake"), 60),
            [ControlLayout.Wheel] = (ArtCatalog.UiSteeringWheel, new Vector2(260, 260), null, 0),
            [ControlLayout.Left] = (ArtCatalog.RoundIconPrefix + "left", new Vector2(140, 140), null, 0),
            [ControlLayout.Right] = (ArtCatalog.RoundIconPrefix + "right", new Vector2(140, 140), null, 0),
            [ControlLayout.Respawn] = (ArtCatalog.RoundIconPrefix + "restart", new Vector2(64, 64), null, 0),
            [ControlLayout.BallCam] = (ArtCatalog.RoundButtonPrefix + "grey", new Vector2(72, 72), ArtCatalog.IconName("car"), 46),
        };
        foreach (var (name, bounds, _, _) in ControlLayout.Controls)
        {
            var (sprite, size, icon, iconSize) = sprites[name];
            // Created at 0, 0 with no layout position worked out here; the control's bounds go to
            // its SafeAreaAnchor below.
            var go = Pic(rt, LayoutEditor.MovablePrefix + name, editor, 0, 0, sprite, size.X, size.Y).GameObject;
            go.GetComponent<Sprite>()!.PreserveAspect = true;
            go.AddComponent<HitArea>();
            if (icon != null) Pic(rt, "Icon", go, 0, 0, icon, iconSize, iconSize);
            // The track spans 61 to 75 below the button's centre, outside the 112 high sprite that
            // ends at 56, so the control's bounds must allow for more than the sprite.
            if (name == ControlLayout.Boost) Pic(rt, "Boost Track", go, 0, 68, ArtCatalog.UiBarTrack, 100, 14);
            var picked = PickFrame(rt, go, bounds);
            go.Add(new SafeAreaAnchor { Bounds = bounds });
            // Added last because it needs the finished frame. Control carries the layout name,
            // which ties the object back to its entry in ControlLayout.
            logic.Controls.Add(go.Add(new MovableControl { Editor = logic, Control = name, Picked = picked }));
        }
        return editor;
    }

    // The picked control's outline with a handle at each corner; scaled with the control.
    private const float PickLine = 4, PickHandle = 16, PickMargin = 8;
    private static readonly Color PickColour = Color.FromBytes(255, 214, 64);

    /// <summary>
    /// Builds the outline as a child of the control, sized from the layout bounds and not from the
    /// sprite. Extra height in the bounds is taken to lie below: with bounds 140 high on a sprite
    /// 112 high, cy is 14, so the unpadded box runs from -56, the sprite's top, to 84.
    /// </summary>
    private static GameObject PickFrame(Runtime rt, GameObject control, Vector2 bounds)
    {
        var frame = Node(rt, "Picked", control, 0, 0);
        float w = bounds.X + 2 * PickMargin, h = bounds.Y + 2 * PickMargin;
        // The boost button's meter hangs under it: its box is not centred on the button.
        float cy = (bounds.Y - control.GetComponent<Sprite>()!.Size.Y) / 2f;
        var dark = new Color(0.05f, 0.08f, 0.2f, 0.8f);
        // Each entry is an edge's centre, width and height. The shadow is 4 larger both ways, so 2
        // shows on every side, and it is created first to lie beneath the coloured edge.
        foreach (var (x, y, fw, fh) in new[] { (0f, -h / 2f, w, PickLine), (0f, h / 2f, w, PickLine), (-w / 2f, 0f, PickLine, h), (w / 2f, 0f, PickLine, h) })
        {
            Pic(rt, "Edge Shadow", frame, x, y + cy, ArtCatalog.UiWhite, fw + 4, fh + 4, dark);
            Pic(rt, "Edge", frame, x, y + cy, ArtCatalog.UiWhite, fw, fh, PickColour);
        }
        // Handles come after the edges so that they cover the joins at the corners.
        foreach (var (x, y) in new[] { (-w / 2f, -h / 2f), (w / 2f, -h / 2f), (-w / 2f, h / 2f), (w / 2f, h / 2f) })
        {
            Pic(rt, "Handle Shadow", frame, x, y + cy, ArtCatalog.UiWhite, PickHandle + 4, PickHandle + 4, dark);
            Pic(rt, "Handle", frame, x, y + cy, ArtCatalog.UiWhite, PickHandle, PickHandle, Color.White);
        }
        // Starts hidden; the caller passes the frame to MovableControl as Picked.
        frame.SetActive(false);
        return frame;
    }

}
