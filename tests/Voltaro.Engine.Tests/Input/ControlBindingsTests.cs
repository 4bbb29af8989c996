/*
 * Checks how controls are rebound, stored and read back. Each action has a fixed number of slots
 * per kind, keys and gamepad apart, and the rule behind these tests is that one name fills at most
 * one slot within a kind. Rebinding keeps that rule by swapping, and loading keeps it by leaving a
 * returning default empty when its name is taken. Stored bindings live as one JSON string under
 * ControlBindings.SettingsKey, so tests plant a string in Settings before they ask for Bindings.
 */
using Voltaro.Engine.Input;

namespace Voltaro.Engine.Tests.Input;

public class ControlBindingsTests
{
    /// <summary>
    /// The seed is fixed, and hosts given the same data directory share stored settings, which is
    /// how a restart is imitated.
    /// </summary>
    private static TestHost Host(string? dataDir = null) => new(seed: 3, dataDir: dataDir);

    [Fact]
    public void Rebinding_a_taken_key_swaps_the_two_slots_and_nothing_is_bound_twice()
    {
        using var h = Host();
        var b = h.Runtime.Bindings;
        // S belongs to the brake; the throttle's W goes to the brake in its place.
        Assert.True(b.Rebind(InputNames.Throttle, BindingKind.Key, 0, "S"));
        Assert.Equal("S", b.Get(InputNames.Throttle, BindingKind.Key, 0));
        Assert.Equal("W", b.Get(InputNames.Brake, BindingKind.Key, 0));
        // Into an empty slot: the holder is left empty rather than clashing.
        Assert.True(b.Rebind(InputNames.Handbrake, BindingKind.Key, 1, "Up"));
        // The handbrake's second slot was empty, so the swap hands that emptiness to the
        // throttle's second slot, which held Up.
        Assert.Equal("", b.Get(InputNames.Throttle, BindingKind.Key, 1));
        // Gamepad slots swap among themselves and never with keys.
        Assert.True(b.Rebind(InputNames.Boost, BindingKind.Pad, 0, "A"));
        // Boost held X and took A from the throttle's second pad slot, so X moves there.
        Assert.Equal("X", b.Get(InputNames.Throttle, BindingKind.Pad, 1));
        Assert.False(b.Rebind(InputNames.Boost, BindingKind.Key, 0, "NoSuchKey"));

        foreach (var kind in new[] { BindingKind.Key, BindingKind.Pad })
        {
            // The set is new for each kind because a key and a gamepad button may share a name,
            // such as A. Empty slots are skipped, since several may be empty at once.
            var seen = new HashSet<string>();
            foreach (var action in ControlBindings.Actions)
                for (int s = 0; s < ControlBindings.Slots; s++)
                {
                    string name = b.Get(action, kind, s);
                    if (name.Length > 0) Assert.True(seen.Add(name), $"{name} bound twice");
                }
        }

        b.ResetToDefaults();
        foreach (var action in ControlBindings.Actions)
            for (int s = 0; s < ControlBindings.Slots; s++)
                Assert.Equal(ControlBindings.Default(action, BindingKind.Key, s), b.Get(action, BindingKind.Key, s));
    }

    [Fact]
    public void Bindings_survive_a_restart_under_one_settings_key()
    {
        string dir = Path.Combine(Path.GetTempPath(), "voltaro-bind-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The first host is disposed at the end of this block, before the second one opens the
            // same directory.
            using (var h = Host(dir))
            {
                h.Runtime.Bindings.Rebind(InputNames.BallCamera, BindingKind.Key, 0, "V");
                h.Runtime.Bindings.Rebind(InputNames.Pause, BindingKind.Pad, 0, "Back");
            }
            // Disposed when the try block is left, which comes before the finally deletes the
            // directory it uses.
            using var again = Host(dir);
            var b = again.Runtime.Bindings;
            Assert.Equal("V", b.Get(InputNames.BallCamera, BindingKind.Key, 0));
            Assert.Equal("Back", b.Get(InputNames.Pause, BindingKind.Pad, 0));
            // The stored value has to parse as a single JSON object, and loading it must not log
            // any line that begins with Controls.
            using var doc = System.Text.Json.JsonDocument.Parse(again.Runtime.Settings.GetString(ControlBindings.SettingsKey));
            Assert.Equal(System.Text.Json.JsonValueKind.Object, doc.RootElement.ValueKind);
            Assert.DoesNotContain(again.LogLines, l => l.StartsWith("Controls", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    // An unknown key: that action alone falls back; the player's other change stays.
    [InlineData("""{"Throttle":{"keys":["Banana","Up"],"pad":["RT","A"]},"Boost":{"keys":["Q",""],"pad":["X",""]}}""", 1)]
    // An unknown gamepad input, and an entry of the wrong shape.
    [InlineData("""{"Throttle":{"keys":["W","Up"],"pad":["Trigger9",""]},"Boost":{"keys":["Q",""],"pad":["X",""]},"Pause":7}""", 2)]
    // Not JSON at all: every default, one line.
    [InlineData("{not json", 1)]
    public void A_stored_binding_naming_an_unknown_key_falls_back_to_its_default_with_one_log_line(string stored, int lines)
    {
        using var h = Host();
        h.Runtime.Settings.SetString(ControlBindings.SettingsKey, stored);
        var b = h.Runtime.Bindings;
        // One line per entry that fell back: the second row has two, the unknown gamepad name and
        // Pause given as a number, while unreadable JSON counts as one for the whole string.
        Assert.Equal(lines, h.LogLines.Count(l => l.StartsWith("Controls:", StringComparison.Ordinal)));
        Assert.Equal("W", b.Get(InputNames.Throttle, BindingKind.Key, 0));
        Assert.Equal("RT", b.Get(InputNames.Throttle, BindingKind.Pad, 0));
        Assert.Equal("Escape", b.Get(InputNames.Pause, BindingKind.Key, 0));
        // Only rows that open with a quoted name are real JSON and carry Boost on Q. The
        // unreadable row has n as its second character and is left out, because there Boost is
        // back on its default.
        if (stored.StartsWith('{') && stored.Length > 10 && stored[1] == '"')
            Assert.Equal("Q", b.Get(InputNames.Boost, BindingKind.Key, 0));
    }

    [Fact]
    public void A_default_that_comes_back_gives_way_to_a_stored_binding_of_the_same_key()
    {
        using var h = Host();
        // The brake was given W; the throttle's entry is corrupt and its default W would clash.
        h.Runtime.Settings.SetString(ControlBindings.SettingsKey,
            """{"Throttle":{"keys":["??",""],"pad":["RT",""]},"Brake":{"keys":["W","Down"],"pad":["LT",""]}}""");
        var b = h.Runtime.Bindings;
        Assert.Equal("W", b.Get(InputNames.Brake, BindingKind.Key, 0));
        Assert.Equal("", b.Get(InputNames.Throttle, BindingKind.Key, 0));
        // The stored entry had an empty second slot, yet Up is expected: one bad name sends the
        // action's whole key list back to defaults, and just the clashing W is then left out.
        Assert.Equal("Up", b.Get(InputNames.Throttle, BindingKind.Key, 1));
    }
}
