namespace Voltaro.Game.Scenes;

/// <summary>
/// The names of the objects of the splash and loading scenes that code outside their builders looks up: the
/// builders and the tests share these, so each name is spelled once. The values are a contract.
/// </summary>
public static class StartupObjects
{
    public const string LoadingScript = "Loading Script";
    public const string LogoPanel = "Logo Panel";
    public const string Text = "Text";
}
