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
    public static HeadlessHost Create(string language = "English", bool stubMenu = true)
    {
        var host = HeadlessHost.CreateForTest(seed: 7, language: language);
        GameSetup.Install(host.Runtime, stubMenu ? [new StubMenuScene()] : null);
        return host;
    }

    public static void AssertNoFaults(HeadlessHost host) =>
        Assert.DoesNotContain(host.LogLines, l => l.StartsWith("EXCEPTION", StringComparison.Ordinal) || l.StartsWith("Missing", StringComparison.Ordinal));
}
