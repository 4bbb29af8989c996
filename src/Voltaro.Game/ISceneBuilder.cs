using Voltaro.Engine;

namespace Voltaro.Game;

/// <summary>Builds one scene of the game by name. Every public implementation in this assembly is registered.</summary>
public interface ISceneBuilder
{
    string SceneName { get; }
    void Build(Runtime rt);
}
