// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Services;

/// <summary>The leaderboard button.</summary>
public sealed class ScoreClick : Behaviour
{
    public MainManager? m_MainManager;

    protected override void OnStart() => m_MainManager = MainManager.Instance;

    public void OnClick()
    {
        Runtime.Log.Write("Score Click");
        MCGameServicesManager.Instance.ShowLeaderboards();
    }
}
