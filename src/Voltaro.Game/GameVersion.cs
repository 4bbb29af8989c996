using System.Reflection;

namespace Voltaro.Game;

/// <summary>The build's version, set once in Directory.Build.props: the version option, the title screen and the settings panel show it.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
