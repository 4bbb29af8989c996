/*
 * Writes the active scene and then the kept scene as one indented JSON document, with a short
 * header giving scene name, frame, time and window size. TryWrite wraps Write and turns the
 * expected file errors into a false result. Write prepares the folder and hands WriteTree to the
 * atomic file writer as a callback, and WriteTree walks the roots through the recursive
 * WriteObject. The class holds no state, so each dump reads the runtime as it stands at the call.
 */
using System.Numerics;
using System.Text.Json;
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Desktop;

/// <summary>The live object tree as JSON: what a test or a person needs to see what was on screen.</summary>
internal static class SceneDump
{
    public static void Write(Runtime runtime, string path, CanvasScaler view)
    {
        // A bare name such as "dump.json" gives an empty directory, and CreateDirectory throws on
        // an empty path, hence the test.
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Voltaro.Engine.Storage.SafeFile.WriteAtomic(path, stream => WriteTree(runtime, stream, view));
    }

    /// <summary>Writes the dump, or says in one line why it could not; false then.</summary>
    public static bool TryWrite(Runtime runtime, string path, CanvasScaler view, TextWriter error)
    {
        // Other exception types still reach the caller. ArgumentException also covers a NaN or
        // infinite number in the tree, which the JSON writer refuses.
        try
        {
            Write(runtime, path, view);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error.WriteLine($"voltaro: --dump-scene: could not write {path}: {ex.Message}");
            return false;
        }
    }

    private static void WriteTree(Runtime runtime, Stream stream, CanvasScaler view)
    {
        // Disposal at the end of the method flushes the buffered JSON, so the stream has it all
        // before the callback returns.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("scene", runtime.Scenes.ActiveSceneName);
        w.WriteNumber("frame", runtime.Time.FrameCount);
        w.WriteNumber("time", runtime.Time.UnscaledTime);
        w.WriteStartObject("window");
        w.WriteNumber("width", view.WindowWidth);
        w.WriteNumber("height", view.WindowHeight);
        w.WriteEndObject();
        w.WriteStartArray("objects");
        foreach (var root in runtime.ActiveScene.RootObjects) WriteObject(w, root, view, kept: false);
        foreach (var root in runtime.KeptScene.RootObjects) WriteObject(w, root, view, kept: true);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteObject(Utf8JsonWriter w, GameObject go, CanvasScaler view, bool kept)
    {
        // Skips the whole subtree, while inactive objects are still written with "active" false.
        if (go.IsDestroyed) return;
        w.WriteStartObject();
        w.WriteString("name", go.Name);
        w.WriteString("tag", go.Tag);
        w.WriteBoolean("active", go.ActiveInHierarchy);
        if (kept) w.WriteBoolean("kept", true);
        var p = go.Transform.Position;
        WriteVector(w, "position", p);
        bool isUi = IsUi(go);
        var comps = go.Components;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || c is not (Widget or HitArea or MeshRenderer)) continue;
            // The array opens at the first matching component, so an object without any has no
            // "widgets" key.
            if (!any) { w.WriteStartArray("widgets"); any = true; }
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            switch (c)
            {
                case Label l: w.WriteString("text", l.Text); break;
                case Sprite s: w.WriteString("sprite", s.SpriteName); break;
                case Slider sl: w.WriteNumber("value", sl.Value); break;
                case MeshRenderer m:
                    w.WriteString("mesh", m.Mesh.ToString());
                    if (m.Material.MainTexture != null) w.WriteString("texture", m.Material.MainTexture);
                    break;
            }
            // The pattern's "or" binds before "&&": both kinds need a Canvas above them, and a
            // mesh gets no rect.
            if (isUi && c is Widget or HitArea)
            {
                var size = c is Widget wd ? wd.Size : ((HitArea)c).Size;
                // A hit area of zero size reports the size of the first widget on its object.
                if (c is HitArea && size == Vector2.Zero) size = go.GetComponent<Widget>()?.Size ?? Vector2.Zero;
                var r = view.ToWindow(UiSystem.RectOf(go, size));
                w.WriteStartObject("rect");
                w.WriteNumber("x", Math.Round(r.X, 1));
                w.WriteNumber("y", Math.Round(r.Y, 1));
                w.WriteNumber("width", Math.Round(r.Width, 1));
                w.WriteNumber("height", Math.Round(r.Height, 1));
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        if (any) w.WriteEndArray();
        var ch = go.Transform.Children;
        if (ch.Count > 0)
        {
            w.WriteStartArray("children");
            // Only roots carry the "kept" mark; a child's is implied by its root.
            for (int i = 0; i < ch.Count; i++) WriteObject(w, ch[i].GameObject, view, kept: false);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// The search starts at the object itself, so the Canvas object counts as UI too.
    /// </summary>
    private static bool IsUi(GameObject go)
    {
        for (var g = go; g != null; g = g.Parent)
            if (g.GetComponent<Canvas>() != null) return true;
        return false;
    }

    /// <summary>
    /// Rounding as double drops the float's tail: 0.1f is written as 0.1.
    /// </summary>
    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Math.Round(v.X, 3));
        w.WriteNumberValue(Math.Round(v.Y, 3));
        w.WriteNumberValue(Math.Round(v.Z, 3));
        w.WriteEndArray();
    }
}
