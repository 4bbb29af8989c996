// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Ui;

/// <summary>The end popup's next button: back to the menu, where the tournament takes its next step.</summary>
public class NextClick : Behaviour
{
    public const string MenuScene = "Menu";

    private MainManager? m_MainManager;

    protected override void OnStart() => m_MainManager = MainManager.Instance;

    public void OnClick()
    {
        Runtime.Log.Write("NextClick");
        var mm = m_MainManager ??= MainManager.Instance;
        Time.TimeScale = 1f;
        Runtime.Scenes.Load(MenuScene);
        mm.ShowFullAd();
    }
}
