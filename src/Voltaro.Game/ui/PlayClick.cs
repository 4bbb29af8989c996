using Voltaro.Engine.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Ui;

/// <summary>The start and play buttons: one tournament step.</summary>
public class PlayClick : Behaviour
{
    private MainManager? m_MainManager;

    protected override void OnStart() => m_MainManager = MainManager.Instance;

    public void OnClick()
    {
        Runtime.Log.Write("PlayClick");
        (m_MainManager ??= MainManager.Instance).PlayNext();
    }
}
