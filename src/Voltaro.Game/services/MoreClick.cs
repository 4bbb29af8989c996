// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Scenes;

namespace Voltaro.Game.Services;

/// <summary>The more-games button: the publisher's catalogue in the device's language where there is a page for it.</summary>
public sealed class MoreClick : Behaviour
{
    internal static string PageFor(string language, PlatformSettings settings) => language switch
    {
        "Japanese" => settings.MoreGames.Japanese,
        "Turkish" => settings.MoreGames.Turkish,
        _ => settings.MoreGames.Default,
    };

    public void OnClick() => Runtime.OpenUrl(PageFor(Runtime.Language, PlatformSettings.Current));
}
