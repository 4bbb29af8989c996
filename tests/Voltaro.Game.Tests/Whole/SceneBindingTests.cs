using System.Reflection;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Play;
using Voltaro.Game.Tests.Play;
using Voltaro.Game.Tests.Tournament;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Tests.Whole;

/// <summary>
/// Widgets are bound by name: a name that drifts between a scene builder and the code that binds it leaves a
/// field null, and the feature behind it silently does nothing. Every bound field is checked, not a sample.
/// </summary>
public class SceneBindingTests
{
    // The manager's fields the arena fills when a match starts; the menu binds the others.
    private static readonly string[] ArenaBound =
    [
        nameof(MainManager.m_Canvas), nameof(MainManager.btnPause), nameof(MainManager.m_Black), nameof(MainManager.btnPlay),
        nameof(MainManager.btnControls), nameof(MainManager.m_WheelCanvas), nameof(MainManager.m_RacePanel), nameof(MainManager.m_ControlsPanel),
    ];

    private static IEnumerable<FieldInfo> WidgetFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => typeof(GameObject).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType));

    private static List<string> Unbound(object target, IEnumerable<FieldInfo> fields) =>
        fields.Where(f => f.GetValue(target) == null).Select(f => f.Name).ToList();

    [Fact]
    public void Every_widget_field_the_menu_binds_is_set_once_the_menu_has_loaded()
    {
        using var h = new MenuHost();
        var menuBound = WidgetFields(typeof(MainManager)).Where(f => !ArenaBound.Contains(f.Name)).ToList();
        Assert.True(menuBound.Count > 60, "the manager's widget fields were not found");
        Assert.Empty(Unbound(h.Manager, menuBound));
    }

    [Fact]
    public void Every_widget_field_the_arena_binds_is_set_once_the_match_has_started()
    {
        using var m = new MatchHost(state: MainManager.GameState.Groups);
        var arenaBound = WidgetFields(typeof(MainManager)).Where(f => ArenaBound.Contains(f.Name)).ToList();
        Assert.Equal(ArenaBound.Length, arenaBound.Count);
        Assert.Empty(Unbound(m.Manager, arenaBound));

        var game = m.Runtime.FindObjectOfType<GameScript>()!;
        Assert.Empty(Unbound(game, WidgetFields(typeof(GameScript))));
    }
}
