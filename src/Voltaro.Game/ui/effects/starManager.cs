// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Scenes;

namespace Voltaro.Game.Ui.Effects;

/// <summary>Two stars that appear one after the other.</summary>
public class starManager : Behaviour
{
    public const float FirstStarDelay = 0.3f;
    public const float SecondStarDelay = 0.5f;

    public GameObject starObj01 = null!;
    public GameObject starObj02 = null!;

    protected override void OnStart()
    {
        Invoke("StarObj01", FirstStarDelay);
        Invoke("StarObj02", SecondStarDelay);
    }

    public void StarObj01() => starObj01.SetActive(true);
    public void StarObj02() => starObj02.SetActive(true);
}
