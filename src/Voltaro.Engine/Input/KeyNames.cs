/*
 * Holds the fixed vocabulary of input names that control bindings are checked against and shown
 * with. The static constructor of the keyboard class passes each key through one helper that fills
 * three tables together, so lookups by name, by code and for display agree. The gamepad class
 * needs only one table, from name to display text, since it keeps no codes. ControlBindings asks
 * both classes whether a name is known before accepting it, and takes its on-screen labels from
 * them. Names match by exact case and are what the settings store keeps, so renaming one makes a
 * stored action that uses it fall back to its default.
 */
namespace Voltaro.Engine.Input;

/// <summary>
/// The keyboard keys a binding may name, with their key codes (the desktop's keyboard codes, which name the
/// physical key of a US layout) and what a screen shows for them.
/// </summary>
public static class KeyNames
{
    // Kept for the window itself, never bound: fullscreen and screenshot.
    public static readonly IReadOnlySet<string> Reserved = new HashSet<string>(StringComparer.Ordinal) { "F11", "F12" };

    private static readonly Dictionary<string, int> Codes = new(StringComparer.Ordinal);
    private static readonly Dictionary<int, string> Names = new();
    private static readonly Dictionary<string, string> Labels = new(StringComparer.Ordinal);

    /// <summary>
    /// The field initialisers above run before this body, so the tables exist when the first key is
    /// added.
    /// </summary>
    static KeyNames()
    {
        // The char converts to its own code: 'A' gives name "A", code 65 and label "A".
        for (char c = 'A'; c <= 'Z'; c++) Add(c.ToString(), c, c.ToString());
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        for (int i = 0; i < 10; i++)
        {
            // Digit names are words while labels are numerals: i = 7 adds "Seven" with code 55 and
            // label "7", then "Kp7" with code 327 and label "NUM 7".
            Add(digits[i], '0' + i, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Add("Kp" + i, 320 + i, "NUM " + i);
        }
        Add("Space", 32, "SPACE");
        Add("Apostrophe", 39, "'");
        Add("Comma", 44, ",");
        Add("Minus", 45, "-");
        Add("Period", 46, ".");
        Add("Slash", 47, "/");
        Add("Semicolon", 59, ";");
        Add("Equal", 61, "=");
        Add("LeftBracket", 91, "[");
        Add("Backslash", 92, "\\");
        Add("RightBracket", 93, "]");
        Add("Grave", 96, "`");
        Add("Escape", 256, "ESC");
        Add("Enter", 257, "ENTER");
        Add("Tab", 258, "TAB");
        Add("Backspace", 259, "BACKSPACE");
        Add("Insert", 260, "INSERT");
        Add("Delete", 261, "DELETE");
        Add("Right", 262, "→");
        Add("Left", 263, "←");
        Add("Down", 264, "↓");
        Add("Up", 265, "↑");
        Add("PageUp", 266, "PAGE UP");
        Add("PageDown", 267, "PAGE DOWN");
        Add("Home", 268, "HOME");
        Add("End", 269, "END");
        Add("CapsLock", 280, "CAPS LOCK");
        // F1 gets code 290 and F12 gets 301.
        for (int i = 1; i <= 12; i++) Add("F" + i, 289 + i, "F" + i);
        Add("KpDecimal", 330, "NUM .");
        Add("KpDivide", 331, "NUM /");
        Add("KpMultiply", 332, "NUM *");
        Add("KpSubtract", 333, "NUM -");
        Add("KpAdd", 334, "NUM +");
        Add("KpEnter", 335, "NUM ENTER");
        Add("LeftShift", 340, "L-SHIFT");
        Add("LeftControl", 341, "L-CTRL");
        Add("LeftAlt", 342, "L-ALT");
        Add("RightShift", 344, "R-SHIFT");
        Add("RightControl", 345, "R-CTRL");
        Add("RightAlt", 346, "R-ALT");
    }

    /// <summary>
    /// Names and codes must both be unique: the indexers overwrite silently, so a reused code would
    /// make NameOf return only the later name.
    /// </summary>
    private static void Add(string name, int code, string label)
    {
        Codes[name] = code;
        Names[code] = name;
        Labels[name] = label;
    }

    public static IEnumerable<string> All => Codes.Keys;

    public static bool IsKnown(string name) => Codes.ContainsKey(name);

    /// <summary>
    /// Zero means an unknown name; no key in the table has that code.
    /// </summary>
    public static int Code(string name) => Codes.TryGetValue(name, out int c) ? c : 0;

    /// <summary>The key's name for a key code, or null for a key no binding may name.</summary>
    public static string? NameOf(int code) => Names.TryGetValue(code, out var n) ? n : null;

    public static string Label(string name) => Labels.TryGetValue(name, out var l) ? l : "";
}

/// <summary>The gamepad's buttons, triggers and stick directions a binding may name.</summary>
public static class PadNames
{
    /// <summary>
    /// Keys are the names bindings store, values the text shown, and the two can differ: "LS" shows
    /// as "L3".
    /// </summary>
    private static readonly Dictionary<string, string> Labels = new(StringComparer.Ordinal)
    {
        ["A"] = "A", ["B"] = "B", ["X"] = "X", ["Y"] = "Y",
        ["LB"] = "LB", ["RB"] = "RB", ["LT"] = "LT", ["RT"] = "RT",
        ["Back"] = "BACK", ["Start"] = "START", ["LS"] = "L3", ["RS"] = "R3",
        ["DPadUp"] = "D-PAD ↑", ["DPadDown"] = "D-PAD ↓", ["DPadLeft"] = "D-PAD ←", ["DPadRight"] = "D-PAD →",
        ["LStickUp"] = "L-STICK ↑", ["LStickDown"] = "L-STICK ↓", ["LStickLeft"] = "L-STICK ←", ["LStickRight"] = "L-STICK →",
        ["RStickUp"] = "R-STICK ↑", ["RStickDown"] = "R-STICK ↓", ["RStickLeft"] = "R-STICK ←", ["RStickRight"] = "R-STICK →",
    };

    public static IEnumerable<string> All => Labels.Keys;

    public static bool IsKnown(string name) => Labels.ContainsKey(name);

    /// <summary>
    /// An unknown name gives an empty label instead of throwing.
    /// </summary>
    public static string Label(string name) => Labels.TryGetValue(name, out var l) ? l : "";
}
