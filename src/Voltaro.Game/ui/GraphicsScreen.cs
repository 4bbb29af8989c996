using System.Globalization;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Texts;

namespace Voltaro.Game.Ui;

/// <summary>
/// The graphics screen opened from the settings panel: one row a setting, each with its value between a
/// previous and a next button (a click on the value steps it on too). Changes are stored at once.
/// </summary>
public class GraphicsScreen : Behaviour
{
    public GameTexts Texts { get; set; } = GameTexts.English;
    // The settings panel it came from, shown again on the way back.
    public GameObject? Settings { get; set; }
    public Dictionary<GraphicsSettings.Choice, Label> Values { get; } = new();

    protected override void OnStart() => Refresh();

    protected override void OnActivated() => Refresh();

    public void Step(GraphicsSettings.Choice option, int by)
    {
        var g = GraphicsSettings.Of(Runtime);
        g.Step(option, by);
        Runtime.Log.Write("Graphics: " + option + " " + ValueText(option));
        Refresh();
    }

    public void Back()
    {
        Runtime.Log.Write("Graphics Back");
        GameObject.SetActive(false);
        Settings?.SetActive(true);
    }

    public void Refresh()
    {
        foreach (var (option, label) in Values) label.Text = ValueText(option);
    }

    public string ValueText(GraphicsSettings.Choice option)
    {
        var g = GraphicsSettings.Of(Runtime);
        return option switch
        {
            GraphicsSettings.Choice.Quality => g.Quality switch
            {
                GraphicsSettings.Level.Low => Texts.QualityLow,
                GraphicsSettings.Level.Medium => Texts.QualityMedium,
                _ => Texts.QualityHigh,
            },
            GraphicsSettings.Choice.RenderScale => g.RenderScale.ToString(CultureInfo.InvariantCulture) + " %",
            GraphicsSettings.Choice.VSync => g.VSync ? Texts.On : Texts.Off,
            GraphicsSettings.Choice.FrameCap => g.FrameCap == 0 ? Texts.NoCap : GameTexts.Fill(Texts.Fps, g.FrameCap),
            _ => g.Fullscreen ? Texts.On : Texts.Off,
        };
    }
}

/// <summary>A button of the graphics screen: steps one setting back or on, or leaves the screen.</summary>
public class GraphicsButton : Behaviour
{
    public GraphicsScreen? Screen { get; set; }
    public GraphicsSettings.Choice Setting { get; set; }
    /// <summary>+1 the next choice, −1 the previous; 0 leaves the screen.</summary>
    public int By { get; set; }

    public void OnClick()
    {
        if (Screen == null) return;
        if (By == 0) Screen.Back();
        else Screen.Step(Setting, By);
    }
}

/// <summary>The settings panel's "GRAPHICS" button.</summary>
public class GraphicsScreenClick : Behaviour
{
    public GameObject? Screen { get; set; }
    public GameObject? Settings { get; set; }

    public void OnClick()
    {
        Runtime.Log.Write("Graphics Screen Click");
        Settings?.SetActive(false);
        Screen?.SetActive(true);
    }
}
