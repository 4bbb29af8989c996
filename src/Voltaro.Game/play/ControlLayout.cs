using System.Numerics;
using System.Text.Json;
using Voltaro.Engine.Diagnostics;
using Voltaro.Engine.Storage;
using Voltaro.Engine.Ui;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Play;

/// <summary>
/// Where the player put the movable on-screen controls and how large: each is pinned to the corner of the
/// window's safe area it was left nearest, so a layout made in one window shape holds in another. Kept in
/// the settings store under one key, as a JSON object.
/// </summary>
public sealed class ControlLayout
{
    public const string SettingsKey = "ControlsLayout";
    public const float MinScale = 0.6f, MaxScale = 1.6f;

    public const string Gas = ArenaObjects.BtnGas, Brake = "btn_brake", Boost = ArenaObjects.BtnBoost, Handbrake = ArenaObjects.BtnHandbrake, Wheel = "SteeringWheel";
    public const string Left = ArenaObjects.BtnLeft, Right = ArenaObjects.BtnRight, Respawn = "btn_respawn", BallCam = ArenaObjects.BtnBallcam;

    /// <summary>A control's corner of the safe area (0 or 1 across and down), its centre's offset from it, and its scale.</summary>
    public readonly record struct Place(Vector2 Anchor, Vector2 Offset, float Scale)
    {
        public Vector2 CentreIn(CanvasRect area) => new Vector2(area.X + area.Width * Anchor.X, area.Y + area.Height * Anchor.Y) + Offset;

        /// <summary>The place of a centre in the area, pinned to the nearest corner.</summary>
        public static Place At(Vector2 centre, float scale, CanvasRect area)
        {
            var anchor = new Vector2(centre.X > area.X + area.Width / 2f ? 1f : 0f, centre.Y > area.Y + area.Height / 2f ? 1f : 0f);
            var corner = new Vector2(area.X + area.Width * anchor.X, area.Y + area.Height * anchor.Y);
            return new Place(anchor, centre - corner, scale);
        }
    }

    private static readonly Vector2 BottomRight = new(1f, 1f), BottomLeft = new(0f, 1f), TopRight = new(1f, 0f);

    /// <summary>The movable controls: name, size on the canvas (the box kept inside the safe area), default corner and centre.</summary>
    public static readonly IReadOnlyList<(string Name, Vector2 Bounds, Vector2 Corner, Vector2 Centre)> Controls =
    [
        (Gas, new Vector2(150, 230), BottomRight, new Vector2(1170, 570)),
        (Brake, new Vector2(140, 140), BottomRight, new Vector2(1010, 615)),
        // The boost button's meter hangs under it.
        (Boost, new Vector2(112, 154), BottomRight, new Vector2(1168, 360)),
        (Handbrake, new Vector2(96, 96), BottomRight, new Vector2(1010, 400)),
        (Wheel, new Vector2(260, 260), BottomLeft, new Vector2(175, 545)),
        (Left, new Vector2(140, 140), BottomLeft, new Vector2(100, 610)),
        (Right, new Vector2(140, 140), BottomLeft, new Vector2(265, 610)),
        (Respawn, new Vector2(64, 64), TopRight, new Vector2(1224, 142)),
        (BallCam, new Vector2(72, 72), TopRight, new Vector2(1132, 52)),
    ];

    /// <summary>Whether a control is on screen under a control scheme ("Touch", "Tilt", "Wheel"; none chosen shows the buttons).</summary>
    public static bool ShownUnder(string name, string scheme) => name switch
    {
        Wheel => scheme == GameScript.Wheel,
        Left or Right => scheme != GameScript.Wheel && scheme != GameScript.Tilt,
        _ => true,
    };

    private static readonly CanvasRect Canvas = new(0f, 0f, UiSystem.CanvasWidth, UiSystem.CanvasHeight);

    private readonly SettingsStore? _store;
    private readonly Place[] _places = new Place[Controls.Count];

    private ControlLayout(SettingsStore? store)
    {
        _store = store;
        for (int i = 0; i < _places.Length; i++) _places[i] = DefaultOf(i);
    }

    public static ControlLayout CreateDefault() => new(null);

    /// <summary>The stored layout; an entry that cannot be read keeps its default, logged once.</summary>
    public static ControlLayout Load(SettingsStore store, Log log)
    {
        var layout = new ControlLayout(store);
        string json = store.GetString(SettingsKey);
        if (json.Length == 0) return layout;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            for (int i = 0; i < Controls.Count; i++)
            {
                if (!doc.RootElement.TryGetProperty(Controls[i].Name, out var e)) continue;
                if (Read(e) is { } place) layout._places[i] = place;
                else log.Write($"Controls layout: {Controls[i].Name} could not be read ({e}); using its default place");
            }
        }
        catch (JsonException ex)
        {
            log.Write($"Controls layout: stored layout could not be read ({ex.Message}); using the default layout");
        }
        return layout;
    }

    public Place Get(string name) => _places[IndexOf(name)];

    public static Place Default(string name) => DefaultOf(IndexOf(name));

    public static Vector2 BoundsOf(string name) => Controls[IndexOf(name)].Bounds;

    /// <summary>Moves or scales a control (the scale held to its range) and stores the layout.</summary>
    public void Set(string name, Place place)
    {
        _places[IndexOf(name)] = place with { Scale = Math.Clamp(place.Scale, MinScale, MaxScale) };
        Save();
    }

    public void ResetToDefaults()
    {
        for (int i = 0; i < _places.Length; i++) _places[i] = DefaultOf(i);
        _store?.DeleteKey(SettingsKey);
    }

    public static bool IsMovable(string name)
    {
        for (int i = 0; i < Controls.Count; i++)
            if (Controls[i].Name == name) return true;
        return false;
    }

    /// <summary>The centre of a control in an area, moved the least to keep it whole inside.</summary>
    public Vector2 CentreIn(string name, CanvasRect area)
    {
        var p = Get(name);
        return SafeAreaAnchor.Inside(p.CentreIn(area), BoundsOf(name) * p.Scale / 2f, area);
    }

    private void Save()
    {
        if (_store == null) return;
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            for (int i = 0; i < Controls.Count; i++)
            {
                var p = _places[i];
                w.WriteStartObject(Controls[i].Name);
                w.WriteNumber("ax", (int)p.Anchor.X);
                w.WriteNumber("ay", (int)p.Anchor.Y);
                w.WriteNumber("x", MathF.Round(p.Offset.X, 1));
                w.WriteNumber("y", MathF.Round(p.Offset.Y, 1));
                w.WriteNumber("s", MathF.Round(p.Scale, 2));
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        _store.SetString(SettingsKey, System.Text.Encoding.UTF8.GetString(ms.ToArray()));
    }

    private static Place? Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (!Number(e, "ax", out float ax) || !Number(e, "ay", out float ay) || !Number(e, "x", out float x)
            || !Number(e, "y", out float y) || !Number(e, "s", out float s)) return null;
        if ((ax != 0f && ax != 1f) || (ay != 0f && ay != 1f)) return null;
        // Offsets further than a very wide window from their corner are not a place anyone left a button.
        const float Far = 4f * UiSystem.CanvasWidth;
        if (MathF.Abs(x) > Far || MathF.Abs(y) > Far) return null;
        return new Place(new Vector2(ax, ay), new Vector2(x, y), Math.Clamp(s, MinScale, MaxScale));
    }

    private static bool Number(JsonElement e, string name, out float value)
    {
        value = 0f;
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d)) return false;
        value = (float)d;
        return true;
    }

    private static Place DefaultOf(int i)
    {
        var c = Controls[i];
        return new Place(c.Corner, c.Centre - new Vector2(Canvas.Width * c.Corner.X, Canvas.Height * c.Corner.Y), 1f);
    }

    private static int IndexOf(string name)
    {
        for (int i = 0; i < Controls.Count; i++)
            if (Controls[i].Name == name) return i;
        throw new ArgumentException("not a movable control: " + name, nameof(name));
    }
}
