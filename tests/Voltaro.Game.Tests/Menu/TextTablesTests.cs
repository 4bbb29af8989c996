/*
 * Checks the text tables directly and then through the scenes that show them. The direct tests
 * cover the choice of table, its completeness against the English one and the names of keys and
 * pad buttons. The scene tests start a menu or a match with a device language and read the labels
 * it built. A wrong text in a table and a label that ignores its table therefore fail in different
 * tests.
 */
using System.Reflection;
using Voltaro.Engine.Input;
using Voltaro.Engine.Ui;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tests.Play;
using Voltaro.Game.Tests.Tournament;
using Voltaro.Game.Texts;
using Voltaro.Game.Ui;

namespace Voltaro.Game.Tests.Menu;

/// <summary>The game's own texts: one table per language, each complete, chosen from the device language.</summary>
public class TextTablesTests
{
    /// <summary>
    /// A language without a table, like German, and an unknown one (null) both fall back to
    /// English.
    /// </summary>
    [Theory]
    [InlineData("English", "English")]
    [InlineData("Turkish", "Turkish")]
    [InlineData("Japanese", "Japanese")]
    [InlineData("German", "English")]
    [InlineData(null, "English")]
    public void The_device_language_picks_its_table_and_any_other_gets_english(string? language, string table) =>
        Assert.Equal(table, GameTexts.For(language).Language);

    /// <summary>
    /// A text counts as untranslated when it equals the English one, so a word that is rightly the
    /// same in both languages would also fail here.
    /// </summary>
    [Theory]
    [InlineData("Turkish")]
    [InlineData("Japanese")]
    public void Every_text_of_the_game_is_given_in_each_language(string language)
    {
        var english = GameTexts.English;
        var table = GameTexts.For(language);
        // Names are gathered rather than asserted one by one, so a single failure lists every text
        // still to be translated.
        var untranslated = new List<string>();
        // Reflection picks up a newly added string property by itself. Properties of other types
        // are passed over, which is why the controls texts need their own loop.
        foreach (var p in typeof(GameTexts).GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.PropertyType == typeof(string) && p.Name != nameof(GameTexts.Language) && Equals(p.GetValue(table), p.GetValue(english)))
                untranslated.Add(p.Name);
        foreach (var p in typeof(ControlsTexts).GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.PropertyType == typeof(string) && Equals(p.GetValue(table.Controls), p.GetValue(english.Controls)))
                untranslated.Add("Controls." + p.Name);
        // Action captions sit in a lookup, not in properties. The walk follows the English
        // actions, so an extra action in the other table goes unnoticed.
        foreach (var (action, caption) in english.Controls.Actions)
            if (table.Controls.Actions[action] == caption) untranslated.Add("Controls.Actions." + action);
        Assert.Empty(untranslated);
    }

    // Key faces come from one table: the same spelling in every language, in the language's words where it has them.
    [Theory]
    [InlineData("English", BindingKind.Key, "Space", "SPACE")]
    [InlineData("English", BindingKind.Key, "LeftShift", "L-SHIFT")]
    [InlineData("English", BindingKind.Pad, "LStickUp", "L-STICK ↑")]
    [InlineData("Turkish", BindingKind.Key, "Space", "BOŞLUK")]
    [InlineData("Turkish", BindingKind.Key, "LeftShift", "SOL SHIFT")]
    [InlineData("Turkish", BindingKind.Pad, "Start", "BAŞLAT")]
    [InlineData("Turkish", BindingKind.Pad, "LStickLeft", "SOL ÇUBUK ←")]
    [InlineData("Japanese", BindingKind.Key, "Space", "スペース")]
    [InlineData("Japanese", BindingKind.Key, "LeftShift", "左SHIFT")]
    [InlineData("Japanese", BindingKind.Pad, "Start", "スタート")]
    [InlineData("Japanese", BindingKind.Pad, "LStickDown", "左スティック↓")]
    [InlineData("Japanese", BindingKind.Key, "W", "W")]
    [InlineData("German", BindingKind.Key, "Space", "SPACE")]
    public void Keys_are_named_in_the_language_where_it_has_a_word(string language, BindingKind kind, string name, string shown) =>
        Assert.Equal(shown, GameTexts.For(language).KeyLabel(kind, name));

    [Theory]
    [InlineData("English", "MUSIC", "SOUND")]
    [InlineData("Turkish", "MÜZİK", "SES")]
    [InlineData("Japanese", "音楽", "効果音")]
    public void The_settings_panel_names_its_switches_in_the_device_language(string language, string music, string sound)
    {
        using var h = new MenuHost(language: language);
        // The settings panel is never opened here; the labels must already carry the right
        // language once the menu has loaded.
        Assert.Equal(music, Caption(h, MenuObjects.ToggleOn + "_label"));
        Assert.Equal(sound, Caption(h, MenuObjects.ToggleOn2 + "_label"));
        h.AssertNoExceptions();
    }

    [Theory]
    [InlineData("Turkish", "EL FRENİ  (BOŞLUK)", "Devam etmek için ESC")]
    [InlineData("Japanese", "サイドブレーキ  (スペース)", "ESCで再開")]
    public void The_match_names_its_keys_in_the_device_language(string language, string handbrake, string pauseTip)
    {
        using var m = new MatchHost(language: language);
        // The hint joins the action's caption and the key's face, so Turkish shows the same BOŞLUK
        // that the key table gives for Space.
        Assert.Equal(handbrake, m.LabelText(ArenaObjects.HintHandbrake));
        // The match is not paused, so the tip is looked up among inactive objects as well.
        Assert.Equal(pauseTip, m.Runtime.FindIncludingInactive("Pause Tip")!.GetComponent<Label>()!.Text);
    }

    private static string Caption(MenuHost h, string name) => h.Runtime.FindIncludingInactive(name)!.GetComponent<Label>()!.Text;
}
