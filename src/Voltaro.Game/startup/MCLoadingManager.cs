// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using System.Collections;
using Voltaro.Engine.Animation;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Timing;

namespace Voltaro.Game.Startup;

/// <summary>The splash screen: the logo panel opens, a text shows, the panel closes and the loading scene follows.</summary>
public class MCLoadingManager : Behaviour
{
    // The splash timeline, in scaled seconds from start-up.
    public const float ShowTextDelay = 0.5f;
    public const float FadeOutDelay = 2.8f;
    public const float NextSceneDelay = 0.2f;

    public Animator logoAnimator = null!;
    public readonly string panelFadeIn = "Panel Open";
    public readonly string panelFadeOut = "Panel Close";
    public readonly string nextScene = "Loading2";
    public GameObject textObject = null!;

    protected override void OnStart()
    {
        logoAnimator.Play(panelFadeIn);
        Invoke("FadeOut", FadeOutDelay);
        Invoke("ShowText", ShowTextDelay);
    }

    public void ShowText() => textObject.SetActive(true);

    public void FadeOut()
    {
        logoAnimator.Play(panelFadeOut);
        StartSequence(GoNextScene(NextSceneDelay));
    }

    public IEnumerator GoNextScene(float delayTime)
    {
        yield return Wait.Seconds(delayTime);
        var load = Runtime.Scenes.LoadAsync(nextScene);
        while (!load.IsDone) yield return null;
    }
}
