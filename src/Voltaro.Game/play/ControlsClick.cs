// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Play;

/// <summary>The pause overlay's controls button: swaps the overlay for the control-scheme chooser.</summary>
public class ControlsClick : Behaviour
{
    private MainManager? m_MainManager;

    protected override void OnStart() => m_MainManager = MainManager.Instance;

    public void OnClick()
    {
        Runtime.Log.Write("Controls Click");
        var mm = m_MainManager ??= MainManager.Instance;
        mm.m_Black?.SetActive(false);
        mm.btnPlay?.SetActive(false);
        mm.btnControls?.SetActive(false);
        mm.m_ControlsPanel?.SetActive(true);
    }
}
