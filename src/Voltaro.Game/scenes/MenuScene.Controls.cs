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
    private const float ActionX = -395, ActionW = 330, SlotW = 178, SlotH = 40, ControlsRowTop = -190, ControlsRowStep = 44;
    private static readonly float[] SlotX = [-130, 55, 265, 450];

    private static void BuildControlsScreen(Runtime rt, GameObject canvas, GameObject settings, GameObject bg)
    {
        var words = GameTexts.For(rt.Language);
        var texts = words.Controls;
        var screen = Node(rt, MenuObjects.ControlsScreen, canvas, CenterX, CenterY);
        Shade(rt, "ControlsShade", screen);
        var box = Pic(rt, "ControlsBox", screen, 0, 0, ArtCatalog.UiPanel, 1200, 700, blocks: true).GameObject;
        var logic = screen.Add(new ControlsScreen { Texts = texts, Words = words, Settings = settings });
        Text(rt, MenuObjects.ControlsTitle, box, 0, -300, texts.Title, 700, 60, 46, TextBlue, bold: true);
        Text(rt, "Head Action", box, ActionX, -240, texts.Action, ActionW, 32, 22, TextLight, bold: true, align: TextAlign.Left);
        Text(rt, "Head Keyboard", box, (SlotX[0] + SlotX[1]) / 2f, -240, texts.Keyboard, 2 * SlotW, 32, 22, TextLight, bold: true);
        Text(rt, "Head Gamepad", box, (SlotX[2] + SlotX[3]) / 2f, -240, texts.Gamepad, 2 * SlotW, 32, 22, TextLight, bold: true);

        for (int a = 0; a < ControlBindings.Actions.Count; a++)
        {
            string action = ControlBindings.Actions[a];
            float y = ControlsRowTop + a * ControlsRowStep;
            Pic(rt, "Row " + action, box, 0, y, ArtCatalog.UiWhite, 1130, ControlsRowStep - 4, a % 2 == 0 ? RowTint : RowTintAlt);
            Text(rt, "Action " + action, box, ActionX, y, texts.Actions[action], ActionW, SlotH, 24, TextGrey, bold: true, align: TextAlign.Left);
            for (int c = 0; c < SlotX.Length; c++)
            {
                var kind = c < ControlBindings.Slots ? BindingKind.Key : BindingKind.Pad;
                int slot = c % ControlBindings.Slots;
                var face = Pic(rt, $"Slot {action} {kind} {slot + 1}", box, SlotX[c], y, ArtCatalog.ButtonPrefix + (kind == BindingKind.Key ? "blue" : "grey"), SlotW, SlotH);
                face.GameObject.AddComponent<HitArea>();
                var label = Text(rt, "Label", face.GameObject, 0, -2, "", SlotW - 16, SlotH - 6, 22, Color.White, bold: true);
                logic.Slots.Add(face.GameObject.Add(new BindingSlot { Screen = logic, ActionName = action, Kind = kind, Slot = slot, Label = label, Face = face, IdleSprite = face.SpriteName }));
            }
        }
        logic.Status = Text(rt, MenuObjects.ControlsStatus, box, 0, 250, texts.Idle, 1100, 34, 22, TextGrey);

        ControlsTextButton(rt, "btn_move_buttons", box, -300, 305, "blue", texts.MoveButtons, 300).Add(new ControlsButton { Operation = ControlsButton.Kind.MoveButtons, Screen = logic });
        ControlsTextButton(rt, "btn_controls_reset", box, 0, 305, "orange", texts.Reset, 240).Add(new ControlsButton { Operation = ControlsButton.Kind.ResetBindings, Screen = logic });
        ControlsTextButton(rt, "btn_controls_back", box, 300, 305, "green", texts.Back, 240).Add(new ControlsButton { Operation = ControlsButton.Kind.Back, Screen = logic });

        logic.Editor = BuildLayoutEditor(rt, screen, texts);
        logic.Editor.SetActive(false);
        screen.SetActive(false);

        // The way in: a button under the settings panel's two switches, beside the graphics button.
        var open = ControlsTextButton(rt, "btn_controls_screen", bg, -150, 178, "blue", texts.Open, 280);
        open.Add(new ControlsScreenClick { Screen = screen, Settings = settings });
    }

    private static GameObject ControlsTextButton(Runtime rt, string name, GameObject parent, float x, float y, string colour, string caption, float w)
    {
        var button = Button(rt, name, parent, x, y, ArtCatalog.ButtonPrefix + colour, w, 70);
        button.GetComponent<Sprite>()!.PreserveAspect = false;
        Text(rt, "Caption", button, 0, -3, caption, w - 24, 48, 28, Color.White, bold: true, outline: TextOutline);
        return button;
    }

    private static GameObject BuildLayoutEditor(Runtime rt, GameObject screen, ControlsTexts texts)
    {
        // Pinned widgets need a parent at the canvas origin: the editor sits there, not at the screen's centre.
        var editor = Node(rt, MenuObjects.ControlsEditor, screen, -CenterX, -CenterY);
        var logic = editor.AddComponent<LayoutEditor>();
        var backdrop = Pic(rt, "Editor Backdrop", editor, CenterX, CenterY, ArtCatalog.BgMenu, ScreenW, ScreenH, EditorBackdropTint, blocks: true);
        backdrop.GameObject.AddComponent<CoverWindow>();
        // The pause button and the score bar stand where a match has them, for reference; they do not move.
        var pause = Pic(rt, "Editor Pause", editor, ScreenW - 56, 52, ArtCatalog.RoundIconPrefix + "pause", 78, 78, new Color(1f, 1f, 1f, 0.5f)).GameObject;
        Pin(pause, 1f, 0f);

        var bar = Node(rt, "Editor Bar", editor, CenterX, 120);
        Pin(bar, 0.5f, 0f);
        Pic(rt, "Editor Bar Back", bar, 0, 0, ArtCatalog.UiPanelDark, 860, 150);
        Text(rt, "Editor Tip", bar, 0, -42, texts.EditorTip, 820, 36, 24, Color.White, bold: true);
        ControlsTextButton(rt, "btn_smaller", bar, -330, 28, "blue", "−", 90).Add(new ControlsButton { Operation = ControlsButton.Kind.Smaller, Editor = logic });
        ControlsTextButton(rt, "btn_bigger", bar, -230, 28, "blue", "+", 90).Add(new ControlsButton { Operation = ControlsButton.Kind.Bigger, Editor = logic });
        ControlsTextButton(rt, "btn_layout_reset", bar, 30, 28, "orange", texts.Reset, 220).Add(new ControlsButton { Operation = ControlsButton.Kind.EditorReset, Editor = logic });
        ControlsTextButton(rt, "btn_layout_done", bar, 280, 28, "green", texts.Done, 220).Add(new ControlsButton { Operation = ControlsButton.Kind.EditorDone, Editor = logic });

        var sprites = new Dictionary<string, (string Sprite, Vector2 Size)>
        {
            [ControlLayout.Gas] = (ArtCatalog.UiPedalThrottle, new Vector2(150, 230)),
            [ControlLayout.Brake] = (ArtCatalog.UiPedalBrake, new Vector2(140, 140)),
            [ControlLayout.Boost] = (ArtCatalog.RoundIconPrefix + "boost", new Vector2(112, 112)),
            [ControlLayout.Handbrake] = (ArtCatalog.RoundButtonPrefix + "grey", new Vector2(96, 96)),
            [ControlLayout.Wheel] = (ArtCatalog.UiSteeringWheel, new Vector2(260, 260)),
        };
        foreach (var (name, bounds, _, _) in ControlLayout.Controls)
        {
            var (sprite, size) = sprites[name];
            var go = Pic(rt, "Move " + name, editor, 0, 0, sprite, size.X, size.Y).GameObject;
            go.GetComponent<Sprite>()!.PreserveAspect = true;
            go.AddComponent<HitArea>();
            if (name == ControlLayout.Handbrake) Pic(rt, "Icon", go, 0, 0, ArtCatalog.IconName("handbrake"), 60, 60);
            if (name == ControlLayout.Boost) Pic(rt, "Boost Track", go, 0, 68, ArtCatalog.UiBarTrack, 100, 14);
            go.Add(new SafeAreaAnchor { Bounds = bounds });
            logic.Controls.Add(go.Add(new MovableControl { Editor = logic, Control = name }));
        }
        return editor;
    }

    private static readonly Color EditorBackdropTint = Color.FromBytes(120, 150, 120);
}
