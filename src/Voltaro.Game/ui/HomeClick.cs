// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Ui;

/// <summary>The home button: abandons the tournament and shows the title menu.</summary>
public class HomeClick : Behaviour
{
    private MainManager? m_MainManager;

    protected override void OnStart() => m_MainManager = MainManager.Instance;

    public void OnClick() => RestartClick.Restart(Runtime, m_MainManager ??= MainManager.Instance);
}
