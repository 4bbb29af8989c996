using Voltaro.Engine.Input;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Ui;

/// <summary>
/// Every screen's focusable controls in one table: the Tab order (the arrows go by the controls' places on the
/// screen), the control focused when the screen is shown and the one cancel (Esc, the pad's B) presses. A
/// question opens on the answer that changes nothing. The keys and pad inputs are <see cref="UiKeys.Table"/>.
/// </summary>
public static class FocusOrder
{
    /// <param name="Root">The object the screen is shown and hidden by; its controls are looked up under it, then under its canvas.</param>
    /// <param name="CancelFocuses">Cancel only moves the focus to the cancel control (its press would throw the tournament away).</param>
    /// <param name="Scene">The scene it is built in, or <see cref="PlatformLayer"/> for the platform's overlays.</param>
    public sealed record Screen(string Name, string Scene, string Root, string[] Controls, string? Initial, string? Cancel, bool CancelFocuses = false);

    public const string PlatformLayer = "(platform)";
    private const string M = MenuScene.Name, G = GameScene.Name, P = PlatformLayer;

    private static readonly string[] Teams = Numbered("Team", 1, 32);

    private static readonly string[] BindingSlots = ControlBindings.Actions
        .SelectMany(a => new[] { $"Slot {a} Key 1", $"Slot {a} Key 2", $"Slot {a} Pad 1", $"Slot {a} Pad 2" }).ToArray();

    private static readonly string[] MovableControls = ControlLayout.Controls.Select(c => LayoutEditor.MovablePrefix + c.Name).ToArray();

    public static readonly IReadOnlyList<Screen> Screens =
    [
        new("title", M, MenuObjects.Menu,
            [MenuObjects.BtnStart, MenuObjects.BtnMore, MenuObjects.BtnSettings, MenuObjects.BtnLeaderboard, MenuObjects.BtnQuit],
            MenuObjects.BtnStart, MenuObjects.BtnQuit),
        new("quit question", M, QuitPopup.ObjectName, [MenuObjects.BtnQuitYes, MenuObjects.BtnQuitNo], MenuObjects.BtnQuitNo, MenuObjects.BtnQuitNo),
        new("settings", M, MenuObjects.Settings,
            [MenuObjects.ToggleOn, MenuObjects.ToggleOn2, MenuObjects.BtnControlsScreen, MenuScene.BtnGraphicsScreen, MenuObjects.BtnClose],
            MenuObjects.ToggleOn, MenuObjects.BtnClose),
        new("graphics", M, MenuScene.GraphicsScreenName, MenuScene.GraphicsControls(), "btn_graphics_Quality", MenuScene.BtnGraphicsBack),
        new("controls", M, MenuObjects.ControlsScreen,
            [.. BindingSlots, MenuObjects.BtnMoveButtons, MenuObjects.BtnControlsReset, MenuObjects.BtnControlsBack],
            BindingSlots[0], MenuObjects.BtnControlsBack),
        new("move buttons", M, MenuObjects.ControlsEditor,
            [.. MovableControls, MenuObjects.BtnSmaller, MenuObjects.BtnBigger, MenuObjects.BtnLayoutReset, MenuObjects.BtnLayoutDone],
            null, MenuObjects.BtnLayoutDone),
        new("team choice", M, MenuObjects.Teams, [.. Teams, MenuObjects.BtnBack], Teams[0], MenuObjects.BtnBack),
        new("group table", M, MenuObjects.Groups, [MenuObjects.BtnPlay, MenuObjects.BtnHome], MenuObjects.BtnPlay, MenuObjects.BtnHome, CancelFocuses: true),
        new("round of 16", M, MenuObjects.Round16, [MenuObjects.BtnPlay], MenuObjects.BtnPlay, null),
        new("quarter-finals", M, MenuObjects.Quarter, [MenuObjects.BtnPlay], MenuObjects.BtnPlay, null),
        new("semi-finals", M, MenuObjects.Semi, [MenuObjects.BtnPlay], MenuObjects.BtnPlay, null),
        new("final", M, MenuObjects.Final, [MenuObjects.BtnPlay], MenuObjects.BtnPlay, null),
        new("tournament end", M, MenuObjects.Endpopup,
            [MenuObjects.BtnHome, MenuObjects.BtnRestart, MenuObjects.BtnShare, MenuObjects.BtnLeaderboard], MenuObjects.BtnRestart, MenuObjects.BtnHome),
        new("pause", G, ArenaObjects.Black, [ArenaObjects.BtnPlay, ArenaObjects.BtnControls], ArenaObjects.BtnPlay, ArenaObjects.BtnPlay),
        new("control chooser", G, ArenaObjects.ControlsPanel, [ArenaObjects.BtnTilt, ArenaObjects.BtnTouch, ArenaObjects.BtnWheel], ArenaObjects.BtnTilt, null),
        new("match end", G, ArenaObjects.Endpopup, [ArenaObjects.BtnReplay, ArenaObjects.BtnNext], ArenaObjects.BtnNext, null),
        // The platform's overlays, by the names the platform gives them.
        new("alert", P, "Platform Alert", ["Platform Alert Button"], "Platform Alert Button", "Platform Alert Button"),
        new("leaderboard", P, "Platform Leaderboard", ["Platform Leaderboard Close"], "Platform Leaderboard Close", "Platform Leaderboard Close"),
        new("share sheet", P, "Platform Share", ["Platform Share Save", "Platform Share Done", "Platform Share Cancel"], "Platform Share Save", "Platform Share Cancel"),
        new("rating prompt", P, "Platform Review",
            [.. Numbered("Platform Review Star", 1, 5), "Platform Review Later", "Platform Review Submit"], "Platform Review Later", "Platform Review Later"),
        new("full-screen ad", P, "Platform Ad", ["Platform Ad Close", "Platform Ad Skip", "Platform Ad Action"], "Platform Ad Close", "Platform Ad Close"),
    ];

    /// <summary>The row for a screen's root object in a scene, or null.</summary>
    public static Screen? ForRoot(string scene, string root)
    {
        for (int i = 0; i < Screens.Count; i++)
            if (Screens[i].Scene == scene && Screens[i].Root == root) return Screens[i];
        return null;
    }

    /// <summary>Puts the row's focus on a built screen: its controls found by name under it, else under its canvas.</summary>
    public static FocusScope Attach(GameObject root, Screen screen)
    {
        var scope = root.Add(new FocusScope());
        var canvas = root;
        while (canvas.Parent != null) canvas = canvas.Parent;
        foreach (var name in screen.Controls)
        {
            var go = FindUnder(root, name) ?? FindUnder(canvas, name)
                ?? throw new InvalidOperationException($"focus order of the {screen.Name}: no control '{name}'");
            scope.Controls.Add(go);
        }
        scope.Initial = screen.Initial != null ? scope.Controls[Array.IndexOf(screen.Controls, screen.Initial)] : null;
        scope.Cancel = screen.Cancel != null ? scope.Controls[Array.IndexOf(screen.Controls, screen.Cancel)] : null;
        scope.CancelFocuses = screen.CancelFocuses;
        return scope;
    }

    /// <summary>Attaches every row of the scene whose root is <paramref name="canvas"/> or under it.</summary>
    public static void AttachAll(GameObject canvas, string scene)
    {
        foreach (var screen in Screens)
        {
            if (screen.Scene != scene) continue;
            var root = canvas.Name == screen.Root ? canvas : FindUnder(canvas, screen.Root);
            if (root != null) Attach(root, screen);
        }
    }

    private static GameObject? FindUnder(GameObject parent, string name)
    {
        var ch = parent.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var go = ch[i].GameObject;
            if (go.Name == name) return go;
            var below = FindUnder(go, name);
            if (below != null) return below;
        }
        return null;
    }

    private static string[] Numbered(string prefix, int first, int last) =>
        Enumerable.Range(first, last - first + 1).Select(i => prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
}
