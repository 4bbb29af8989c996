using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Ui.Effects;
using static Voltaro.Game.Scenes.SceneWidgets;

namespace Voltaro.Game.Scenes;

// Small builders for the menu's widgets; positions are relative to the parent's centre.
public sealed partial class MenuScene
{
    private static readonly Color TextBlue = Color.FromBytes(55, 110, 181);
    private static readonly Color TextLight = Color.FromBytes(130, 136, 146);
    private static readonly Color RowTint = Color.FromBytes(238, 242, 248);
    private static readonly Color RowTintAlt = Color.FromBytes(246, 248, 252);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color TextOutline = new(0.05f, 0.08f, 0.2f, 0.85f);

    // A sprite that takes clicks; the handler behaviours are added by the caller.
    private static GameObject Button(Runtime rt, string name, GameObject parent, float x, float y, string sprite, float w, float h)
    {
        var sp = Pic(rt, name, parent, x, y, sprite, w, h);
        sp.PreserveAspect = true;
        sp.GameObject.AddComponent<HitArea>();
        sp.GameObject.AddComponent<ButtonPress>();
        return sp.GameObject;
    }

    // A full-screen sprite that swallows presses, so nothing underneath can be clicked.
    private static Sprite Shade(Runtime rt, string name, GameObject parent)
    {
        var shade = Pic(rt, name, parent, 0, 0, Art.ArtCatalog.UiWhite, ScreenW, ScreenH, Dim, blocks: true);
        shade.GameObject.AddComponent<CoverWindow>();
        return shade;
    }
}
