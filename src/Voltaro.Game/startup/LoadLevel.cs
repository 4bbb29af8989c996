// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Scenes;

namespace Voltaro.Game.Startup;

/// <summary>Click targets that load the UI kit's scenes.</summary>
public class LoadLevel : Behaviour
{
    public void LoadTitle()
    {
        // The gallery can be left while a popup has paused time.
        Runtime.Time.TimeScale = 1f;
        Runtime.Scenes.Load("01_Title");
    }

    public void LoadPlay() => Runtime.Scenes.Load("02_Play");
    public void LoadStage() => Runtime.Scenes.Load("03_Stage");
    public void LoadEndpopup() => Runtime.Scenes.Load("04_Endpopup");
    public void LoadAnimation() => Runtime.Scenes.Load("05_Animation");
}
