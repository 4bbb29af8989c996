// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Ui;

/// <summary>The restart button of the end popup: a new tournament from the title menu.</summary>
public class RestartClick : Behaviour
{
    private MainManager? m_MainManager;

    protected override void OnStart() => m_MainManager = MainManager.Instance;

    public void OnClick() => Restart(Runtime, m_MainManager ??= MainManager.Instance);

    // Home and restart do the same, with the same log line.
    internal static void Restart(Runtime runtime, MainManager manager)
    {
        runtime.Log.Write("Restart Click");
        manager.m_Endpopup?.SetActive(false);
        manager.Init();
    }
}
