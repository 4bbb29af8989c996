// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Ui;

/// <summary>The pause overlay's play button: back to the match.</summary>
public class ResumeClick : Behaviour
{
    private MainManager? m_MainManager;

    protected override void OnStart() => m_MainManager = MainManager.Instance;

    public void OnClick()
    {
        Runtime.Log.Write("Resume Click");
        PauseOverlay.Set(Runtime, m_MainManager ??= MainManager.Instance, paused: false);
    }
}
