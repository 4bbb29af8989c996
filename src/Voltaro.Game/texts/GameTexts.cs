using System.Globalization;
using Voltaro.Engine.Input;

namespace Voltaro.Game.Texts;

/// <summary>
/// The game's own texts in one language. English.cs declares every text with its English value; each other
/// language is one file that gives its own values and keeps English for whatever it leaves out. The texts the
/// tournament and the match set themselves (the captions of <c>MainManager</c> and <c>GameScript</c>) are not here.
/// </summary>
public sealed partial record GameTexts
{
    /// <summary>The device language this table is for, as the engine names it ("English", "Turkish", ...).</summary>
    public string Language { get; init; } = "English";

    // Every table; a new language is its own file and one entry here. Built on first use: the tables are
    // static fields of other files, whose order of initialisation is not this file's.
    private static GameTexts[]? _tables;
    private static GameTexts[] Tables => _tables ??= [English, Turkish, Japanese];

    /// <summary>The table for a device language; English for any language without one.</summary>
    public static GameTexts For(string? language)
    {
        foreach (var table in Tables)
            if (table.Language == language) return table;
        return English;
    }

    public static IReadOnlyList<GameTexts> All => Tables;

    /// <summary>
    /// What a screen shows for a key or a pad button: the language's own word where it has one (KeyWords,
    /// PadWords), else the engine's face ("W", "↑", "F5"). Every screen names keys through here.
    /// </summary>
    public string KeyLabel(BindingKind kind, string name)
    {
        var words = kind == BindingKind.Key ? KeyWords : PadWords;
        return words.TryGetValue(name, out var word) ? word : ControlBindings.Label(kind, name);
    }

    /// <summary>The action's keyboard key as a hint names it: the first slot's, else the second's.</summary>
    public string KeyText(ControlBindings bindings, string action)
    {
        string first = bindings.Get(action, BindingKind.Key, 0);
        return KeyLabel(BindingKind.Key, first.Length > 0 ? first : bindings.Get(action, BindingKind.Key, 1));
    }

    /// <summary>A pad's words: its Start and Back buttons, its sticks and its D-pad, each direction with its arrow.</summary>
    private static Dictionary<string, string> Pad(string start, string back, string leftStick, string rightStick, string dpad)
    {
        var words = new Dictionary<string, string>(StringComparer.Ordinal) { ["Start"] = start, ["Back"] = back };
        foreach (var (dir, arrow) in new[] { ("Up", "↑"), ("Down", "↓"), ("Left", "←"), ("Right", "→") })
        {
            words["LStick" + dir] = leftStick + arrow;
            words["RStick" + dir] = rightStick + arrow;
            words["DPad" + dir] = dpad + arrow;
        }
        return words;
    }

    /// <summary>Fills a text's {0}, {1}, ... placeholders.</summary>
    public static string Fill(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);
}
