using Voltaro.Engine;

namespace Voltaro.Game;

/// <summary>The art and sound built once per process and shared by every runtime.</summary>
public static class GameResources
{
    public static void Install(Runtime runtime)
    {
        // Filled as the art catalogue and the sound bank land.
    }
}
