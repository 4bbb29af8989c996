// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using System.Collections;
using System.Globalization;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Startup;

/// <summary>The loading screen: pictures in the device language while "Menu" loads, the progress in the log.</summary>
public class LoadingScript : Behaviour
{
    public const string MenuScene = "Menu";

    protected override void OnStart()
    {
        // The load replaces this scene before its end can be seen; the script's own object rides through the
        // load so it can report it, and goes once it has.
        if (GameObject.Parent == null) Runtime.Keep(GameObject);
        StartSequence(LoadingSequence());
    }

    private IEnumerator LoadingSequence()
    {
        var log = Runtime.Log;
        log.Write("Loading Start");
        string language = Runtime.Language;
        Find(MenuObjects.Loading)!.GetComponent<Sprite>()!.SpriteName = "loading_" + language;
        Find(MenuObjects.Title)!.GetComponent<Sprite>()!.SpriteName = "menu_" + language;
        var load = Runtime.Scenes.LoadAsync(MenuScene);
        while (!load.IsDone)
        {
            yield return null;
            log.Write("Loading progress: " + load.Progress.ToString(CultureInfo.InvariantCulture));
        }
        log.Write("Loading done");
        Runtime.Destroy(GameObject);
    }
}
