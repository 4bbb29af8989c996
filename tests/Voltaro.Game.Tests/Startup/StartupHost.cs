using Voltaro.Engine;

namespace Voltaro.Game.Tests.Startup;

/// <summary>A stand-in for the menu scene, so start-up and the UI kit are tested on their own.</summary>
internal sealed class StubMenuScene : ISceneBuilder
{
    public string SceneName => "Menu";
    public void Build(Runtime runtime) => runtime.CreateObject("Menu Stub");
}

internal static class StartupHost
{
    public const int Fps = 60;

    /// <summary>A seeded headless host with the game installed and the stand-in menu.</summary>
    public static TestHost Create(string language = "English", bool stubMenu = true)
    {
        var host = new TestHost(seed: 7, language: language);
        GameSetup.Install(host.Runtime, GameResources.OnDemand(), stubMenu ? [new StubMenuScene()] : null);
        return host;
    }

    /// <summary>No fault so far, and no missing art or sound.</summary>
    public static void AssertNoFaults(TestHost host)
    {
        host.AssertNoFaults();
        Assert.DoesNotContain(host.LogLines, l => l.StartsWith("Missing", StringComparison.Ordinal));
    }
}
