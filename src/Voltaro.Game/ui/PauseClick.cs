// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Ui;

/// <summary>The match's pause button: freezes the match and shows the pause overlay.</summary>
public class PauseClick : Behaviour
{
    private MainManager? m_MainManager;

    protected override void OnStart() => m_MainManager = MainManager.Instance;

    public void OnClick()
    {
        Runtime.Log.Write("Pause Click");
        PauseOverlay.Set(Runtime, m_MainManager ??= MainManager.Instance, paused: true);
    }
}
