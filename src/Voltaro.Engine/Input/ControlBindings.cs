using System.Text.Json;
using Voltaro.Engine.Diagnostics;
using Voltaro.Engine.Storage;

namespace Voltaro.Engine.Input;

public enum BindingKind
{
    Key,
    Pad,
}

/// <summary>
/// Which keys and gamepad inputs drive each action. Every action has two keyboard slots and two gamepad
/// slots; a slot may be empty. No key or gamepad input is ever bound twice: rebinding one that is taken
/// swaps the two slots. Kept in the settings store under one key, as a JSON object.
/// </summary>
public sealed class ControlBindings
{
    public const string SettingsKey = "ControlBindings";
    public const int Slots = 2;

    /// <summary>Every rebindable action, in the order the controls screen lists them.</summary>
    public static readonly IReadOnlyList<string> Actions =
    [
        InputNames.Throttle, InputNames.Brake, InputNames.SteerLeft, InputNames.SteerRight, InputNames.Handbrake,
        InputNames.Boost, InputNames.BallCamera, InputNames.ResetRotation, InputNames.ResetPosition, InputNames.Pause,
    ];

    private static readonly Dictionary<string, (string[] Keys, string[] Pads)> Defaults = new(StringComparer.Ordinal)
    {
        [InputNames.Throttle] = (["W", "Up"], ["RT", "A"]),
        [InputNames.Brake] = (["S", "Down"], ["LT", ""]),
        [InputNames.SteerLeft] = (["A", "Left"], ["LStickLeft", ""]),
        [InputNames.SteerRight] = (["D", "Right"], ["LStickRight", ""]),
        [InputNames.Handbrake] = (["Space", ""], ["B", ""]),
        [InputNames.Boost] = (["LeftShift", "RightShift"], ["X", ""]),
        [InputNames.BallCamera] = (["C", ""], ["Y", ""]),
        [InputNames.ResetRotation] = (["R", ""], ["LB", ""]),
        [InputNames.ResetPosition] = (["T", ""], ["RB", ""]),
        [InputNames.Pause] = (["Escape", ""], ["Start", ""]),
    };

    private readonly SettingsStore? _store;
    // Per action, in Actions order: Slots keys then Slots pads.
    private readonly string[][] _keys;
    private readonly string[][] _pads;

    private ControlBindings(SettingsStore? store)
    {
        _store = store;
        _keys = new string[Actions.Count][];
        _pads = new string[Actions.Count][];
        for (int i = 0; i < Actions.Count; i++) SetDefault(i);
    }

    /// <summary>Grows by one each time a binding changes, so screens know to redraw.</summary>
    public int Version { get; private set; }

    public static ControlBindings CreateDefault() => new(null);

    /// <summary>The stored bindings; a binding that names an unknown key or button falls back to its default, logged once.</summary>
    public static ControlBindings Load(SettingsStore store, Log log)
    {
        var b = new ControlBindings(store);
        string json = store.GetString(SettingsKey);
        if (json.Length > 0) b.Read(json, log);
        return b;
    }

    public string Get(string action, BindingKind kind, int slot) => Table(kind)[IndexOf(action)][slot];

    public static string Default(string action, BindingKind kind, int slot) =>
        kind == BindingKind.Key ? Defaults[action].Keys[slot] : Defaults[action].Pads[slot];

    /// <summary>The action and slot a key or gamepad input is bound to, or null.</summary>
    public (string Action, int Slot)? Holder(BindingKind kind, string name)
    {
        if (name.Length == 0) return null;
        var table = Table(kind);
        for (int a = 0; a < table.Length; a++)
            for (int s = 0; s < Slots; s++)
                if (table[a][s] == name) return (Actions[a], s);
        return null;
    }

    /// <summary>Binds a slot; the slot that held the name before gets this slot's old one. False if the name is not known.</summary>
    public bool Rebind(string action, BindingKind kind, int slot, string name)
    {
        if (!IsKnown(kind, name)) return false;
        var table = Table(kind);
        int a = IndexOf(action);
        string old = table[a][slot];
        if (old == name) return true;
        if (Holder(kind, name) is { } held) table[IndexOf(held.Action)][held.Slot] = old;
        table[a][slot] = name;
        Changed();
        return true;
    }

    public void ResetToDefaults()
    {
        for (int i = 0; i < Actions.Count; i++) SetDefault(i);
        Changed();
    }

    public static bool IsKnown(BindingKind kind, string name) =>
        kind == BindingKind.Key ? KeyNames.IsKnown(name) : PadNames.IsKnown(name);

    /// <summary>What a screen shows for a slot: "W", "↑", "SPACE", "RT"; empty for an empty slot.</summary>
    public static string Label(BindingKind kind, string name) =>
        kind == BindingKind.Key ? KeyNames.Label(name) : PadNames.Label(name);

    /// <summary>The action's keyboard keys as a hint names them: "W" or "W / ↑".</summary>
    public string KeyText(string action, bool both = false)
    {
        var keys = _keys[IndexOf(action)];
        string first = keys[0].Length > 0 ? keys[0] : keys[1];
        if (!both || keys[0].Length == 0 || keys[1].Length == 0) return KeyNames.Label(first);
        return KeyNames.Label(keys[0]) + " / " + KeyNames.Label(keys[1]);
    }

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            for (int i = 0; i < Actions.Count; i++)
            {
                w.WriteStartObject(Actions[i]);
                w.WriteStartArray("keys");
                foreach (var k in _keys[i]) w.WriteStringValue(k);
                w.WriteEndArray();
                w.WriteStartArray("pad");
                foreach (var p in _pads[i]) w.WriteStringValue(p);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    private void Changed()
    {
        Version++;
        _store?.SetString(SettingsKey, ToJson());
    }

    private string[][] Table(BindingKind kind) => kind == BindingKind.Key ? _keys : _pads;

    private static int IndexOf(string action)
    {
        for (int i = 0; i < Actions.Count; i++)
            if (Actions[i] == action) return i;
        throw new ArgumentException("not a rebindable action: " + action, nameof(action));
    }

    private void SetDefault(int i)
    {
        var d = Defaults[Actions[i]];
        _keys[i] = (string[])d.Keys.Clone();
        _pads[i] = (string[])d.Pads.Clone();
    }

    private void Read(string json, Log log)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            log.Write($"Controls: stored bindings could not be read ({ex.Message}); using the defaults");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Write("Controls: stored bindings are not an object; using the defaults");
                return;
            }
            var fellBack = new bool[Actions.Count];
            for (int i = 0; i < Actions.Count; i++)
            {
                if (!doc.RootElement.TryGetProperty(Actions[i], out var entry)) continue;
                var keys = Slot(entry, "keys", BindingKind.Key, out string? badKey);
                var pads = Slot(entry, "pad", BindingKind.Pad, out string? badPad);
                if (keys == null || pads == null)
                {
                    fellBack[i] = true;
                    log.Write($"Controls: {Actions[i]} is bound to unknown '{badKey ?? badPad}'; using its default");
                    continue;
                }
                _keys[i] = keys;
                _pads[i] = pads;
            }
            Untangle(_keys, fellBack);
            Untangle(_pads, fellBack);
        }
    }

    // Null (with the offending name) when the slots are not a list of known names.
    private static string[]? Slot(JsonElement entry, string property, BindingKind kind, out string? bad)
    {
        bad = null;
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty(property, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            bad = entry.ToString();
            return null;
        }
        var slots = new string[Slots];
        Array.Fill(slots, "");
        int n = 0;
        foreach (var item in list.EnumerateArray())
        {
            string name = item.ValueKind == JsonValueKind.String ? item.GetString()! : item.ToString();
            if (name.Length > 0 && !IsKnown(kind, name))
            {
                bad = name;
                return null;
            }
            if (n < Slots) slots[n++] = name;
        }
        return slots;
    }

    // A default that came back, or a hand-edited file, may bind a name twice: the stored binding keeps it.
    private static void Untangle(string[][] table, bool[] fellBack)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int pass = 0; pass < 2; pass++)
            for (int a = 0; a < table.Length; a++)
            {
                if (fellBack[a] != (pass == 1)) continue;
                for (int s = 0; s < Slots; s++)
                    if (table[a][s].Length > 0 && !seen.Add(table[a][s])) table[a][s] = "";
            }
    }
}
