using System.Globalization;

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

    /// <summary>Fills a text's {0}, {1}, ... placeholders.</summary>
    public static string Fill(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);
}
