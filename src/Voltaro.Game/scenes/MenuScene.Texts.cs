namespace Voltaro.Game.Scenes;

// The menu's own captions that the tournament never rewrites (column heads, settings). Japanese keeps
// the English screen texts, as the tournament's captions do.
internal sealed record SceneTexts(string Team, string Win, string Draw, string Lose, string Adv, string Point,
    string Music, string Sound, string QuitQuestion, string Yes, string No)
{
    private static readonly SceneTexts English = new("TEAM", "W", "D", "L", "GD", "PTS", "MUSIC", "SOUND", "Quit VOLTARO?", "YES", "NO");
    private static readonly SceneTexts Turkish = new("TAKIM", "G", "B", "M", "AV", "P", "MUZIK", "SES", "VOLTARO'dan çıkılsın mı?", "EVET", "HAYIR");

    public static SceneTexts For(string? language) => language == "Turkish" ? Turkish : English;
}
