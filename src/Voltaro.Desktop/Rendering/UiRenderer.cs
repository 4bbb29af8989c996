using System.Numerics;
using Raylib_cs;
using Voltaro.Engine;
using Voltaro.Engine.Resources;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using RColor = Raylib_cs.Color;

namespace Voltaro.Desktop.Rendering;

/// <summary>
/// Draws the canvases over the world: lowest sort order first, tree order within, alpha groups multiplying down.
/// A sprite covering the whole canvas is the backdrop and is stretched, keeping its aspect, over the bars too.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    // How close to the canvas edges a sprite must reach to count as the backdrop.
    private const float BackdropSlack = 1f;
    /// <summary>
    /// About half a step of an 8-bit alpha (0.002 * 255 = 0.51); anything at or below it is
    /// skipped.
    /// </summary>
    private const float MinVisibleAlpha = 0.002f;

    private readonly TextureCache _sprites;
    private readonly TextRenderer _text;
    private CanvasScaler _view;
    private bool _backdropDrawn;
    private GameObject? _focused;

    // The focus ring: its gap round the control, its line, its dark rim and its slow pulse (canvas pixels, seconds).
    private const float FocusGap = 4f, FocusLine = 6f, FocusRim = 2.5f, FocusPulseSeconds = 1.2f;
    private static readonly RColor FocusColour = new(255, 200, 0, 255), FocusRimColour = new(14, 22, 52, 220);

    public UiRenderer(ResourceStore resources, FontSet fonts)
    {
        _sprites = new TextureCache(resources.GetImage, repeat: false);
        // When the store drops an image, its texture is freed and its name forgotten, so a later
        // use looks it up afresh. The handler makes a graphics call, so the event has to be raised
        // on the rendering thread.
        resources.ImageRemoved += _sprites.Forget;
        _text = new TextRenderer(fonts);
    }

    public TextRenderer Text => _text;

    /// <summary>Makes a sprite's texture ahead of its first draw.</summary>
    public void Upload(string? sprite)
    {
        // Called for its side effect: the lookup uploads the texture and keeps it, and the entry
        // itself is not needed here.
        if (!string.IsNullOrEmpty(sprite)) _sprites.TryGet(sprite, out _);
    }

    /// <summary>Lays a label out ahead of its first draw, at the scale of the last frame drawn.</summary>
    public void Warm(Label label) => _text.Warm(label, _view.Scale);

    /// <summary>
    /// Draws each sprite named (hidden ones too), a flat panel and the text's atlases once, blended, and the
    /// opaque sprites unblended as a backdrop is, so the rasteriser has made its code for them now; the caller
    /// keeps the draws out of sight and clears them.
    /// </summary>
    public void WarmStates(List<string> sprites)
    {
        var dst = new Rectangle(0, 0, 1, 1);
        for (int i = 0; i < sprites.Count; i++)
            if (_sprites.TryGet(sprites[i], out var e))
                Raylib.DrawTexturePro(e.Texture, new Rectangle(0, 0, e.Image.Width, e.Image.Height), dst, Vector2.Zero, 0f, RColor.White);
        Raylib.DrawRectangleRec(dst, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (int i = 0; i < sprites.Count; i++)
            if (_sprites.TryGet(sprites[i], out var e) && e.Opaque)
                Raylib.DrawTexturePro(e.Texture, new Rectangle(0, 0, e.Image.Width, e.Image.Height), dst, Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        _text.WarmStates();
    }

    /// <summary>Draws the canvases; <paramref name="withFocus"/> false leaves the focus ring out (a picture of the game).</summary>
    public void Draw(Runtime runtime, CanvasScaler view, bool withFocus = true)
    {
        _view = view;
        _backdropDrawn = false;
        var focus = runtime.Ui.Focus;
        _focused = withFocus && focus.Visible ? focus.Current : null;
        _text.BeginFrame();
        var canvases = runtime.Ui.SortedCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var root = canvases[i].GameObject;
            _ringPending = false;
            Visit(root, Vector2.Zero, Vector2.One, 1f, 0f, isRoot: true, FirstShown(root));
            // Over the whole of the focused control's canvas (a table's next row must not cover it), under the canvases above.
            if (_ringPending) DrawRing();
        }
    }

    /// <summary>
    /// The first child of a canvas worth drawing: one that covers the whole window with opaque pixels hides
    /// every layer before it (a menu's backdrop laid over another). With bars round the canvas, the layers
    /// under it show in the bars, so then all are drawn.
    /// </summary>
    private int FirstShown(GameObject root)
    {
        if (MathF.Abs(_view.Offset.X) > 0.5f || MathF.Abs(_view.Offset.Y) > 0.5f) return 0;
        // A faded root makes its children see-through, so none of them can hide another.
        if (root.GetComponent<AlphaGroup>() is { } rootGroup && rootGroup.Alpha < 1f) return 0;
        var ch = root.Transform.Children;
        // Searches from the topmost child down, so the first hit skips the most. Child 0 needs no
        // test: there is no child below it, and 0 is the default answer.
        for (int i = ch.Count - 1; i > 0; i--)
            if (HidesAllBelow(ch[i].GameObject)) return i;
        return 0;
    }

    /// <summary>
    /// Each test rules out a way for lower layers to show through: hidden or faded object,
    /// rotation, gaps left by a kept aspect, see-through tint, partial fill, missing artwork. The
    /// texture lookup comes last because it may upload the image.
    /// </summary>
    private bool HidesAllBelow(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return false;
        if (go.GetComponent<AlphaGroup>() is { } group && group.Alpha < 1f) return false;
        var t = go.Transform;
        if (t.LocalRotation != Quaternion.Identity) return false;
        var s = go.GetComponent<Sprite>();
        if (s == null || !s.Enabled || s.PreserveAspect || s.Color.A < 1f || s.FillAmount < 1f || string.IsNullOrEmpty(s.SpriteName)) return false;
        var lp = t.LocalPosition;
        // Matches the rectangle Visit computes for a direct child of the root, where the parent's
        // scale is 1 and its centre is (0, 0). A 200 by 100 sprite at (100, 50) spans 0 to 200 and
        // 0 to 100.
        var size = s.Size * new Vector2(MathF.Abs(t.LocalScale.X), MathF.Abs(t.LocalScale.Y));
        if (!CoversCanvas(new CanvasRect(lp.X - size.X / 2f, lp.Y - size.Y / 2f, size.X, size.Y))) return false;
        return _sprites.TryGet(s.SpriteName, out var e) && e.Opaque;
    }

    private void Visit(GameObject go, Vector2 center, Vector2 scale, float alpha, float angle, bool isRoot, int firstChild = 0)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var group = go.GetComponent<AlphaGroup>();
        if (group != null) alpha *= Math.Clamp(group.Alpha, 0f, 1f);
        if (alpha <= MinVisibleAlpha) return;
        var t = go.Transform;
        if (!isRoot)
        {
            var lp = t.LocalPosition;
            var ls = t.LocalScale;
            // Children of a turned widget turn about its centre with it (an arrow's tip goes round its marker).
            center += UiSystem.Turn(scale * new Vector2(lp.X, lp.Y), angle);
            scale *= new Vector2(ls.X, ls.Y);
            angle += UiSystem.TurnOf(t);
        }
        if (MathF.Abs(scale.X) < 1e-4f || MathF.Abs(scale.Y) < 1e-4f) return;

        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || !w.Enabled || w.IsDestroyed) continue;
            var size = w.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var canvasRect = new CanvasRect(center.X - size.X / 2f, center.Y - size.Y / 2f, size.X, size.Y);
            SampleCounter.DrawBegins();
            switch (w)
            {
                case Sprite s: DrawSprite(s, canvasRect, alpha, angle, go.Parent != null && go.Parent.GetComponent<Canvas>() != null); break;
                case Label l: DrawLabel(l, canvasRect, alpha); break;
                case Slider sl: DrawSlider(sl, canvasRect, alpha); break;
            }
            SampleCounter.DrawEnds(go.Name, (w as Sprite)?.SpriteName);
        }
        var ch = t.Children;
        for (int i = firstChild; i < ch.Count; i++) Visit(ch[i].GameObject, center, scale, alpha, angle, isRoot: false);
        // Over the focused control and its caption, under whatever is drawn after it.
        if (go == _focused) PlaceFocus(go, center, scale, alpha);
    }

    private bool _ringPending, _ringRound;
    private Rectangle _ring;
    private float _ringAlpha;

    private void PlaceFocus(GameObject go, Vector2 center, Vector2 scale, float alpha)
    {
        var hit = go.GetComponent<HitArea>();
        var size = hit != null && hit.Size != Vector2.Zero ? hit.Size : FittedSize(go);
        var abs = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        size *= abs;
        if (hit != null) center += hit.Offset * scale;
        float x0 = center.X - size.X / 2f, y0 = center.Y - size.Y / 2f, x1 = x0 + size.X, y1 = y0 + size.Y;
        // A caption hung under a round button (RESUME, CONTROLS) belongs to it: the ring takes it in.
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i].GameObject;
            if (!c.ActiveSelf || c.GetComponent<Label>() is not { } label || string.IsNullOrEmpty(label.Text)) continue;
            var lp = c.Transform.LocalPosition;
            var lc = center + new Vector2(lp.X, lp.Y) * scale;
            var half = label.Size * abs / 2f;
            x0 = MathF.Min(x0, lc.X - half.X);
            y0 = MathF.Min(y0, lc.Y - half.Y);
            x1 = MathF.Max(x1, lc.X + half.X);
            y1 = MathF.Max(y1, lc.Y + half.Y);
        }
        _ring = ToWindow(new CanvasRect(x0 - FocusGap, y0 - FocusGap, x1 - x0 + 2f * FocusGap, y1 - y0 + 2f * FocusGap));
        // Round buttons get a round ring; everything else a rounded box.
        _ringRound = (hit == null || hit.Size == Vector2.Zero) && LooksRound(go);
        _ringAlpha = alpha;
        _ringPending = true;
    }

    private void DrawRing()
    {
        var r = _ring;
        float k = _view.Scale;
        float pulse = 0.9f + 0.1f * MathF.Cos((float)(Raylib.GetTime() * 2.0 * Math.PI / FocusPulseSeconds));
        float roundness = _ringRound ? 1f : MathF.Min(1f, 28f * k / MathF.Max(1f, MathF.Min(r.Width, r.Height)));
        var rim = new Rectangle(r.X - FocusRim * k, r.Y - FocusRim * k, r.Width + 2 * FocusRim * k, r.Height + 2 * FocusRim * k);
        int segments = _ringRound ? 24 : 12;
        Raylib.DrawRectangleRoundedLinesEx(rim, roundness, segments, (FocusLine + 2 * FocusRim) * k, Fade(FocusRimColour, _ringAlpha));
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, segments, FocusLine * k, Fade(FocusColour, _ringAlpha * pulse));
    }

    // A sprite that keeps its artwork's shape is outlined round what is drawn, not round its box.
    private Vector2 FittedSize(GameObject go)
    {
        var w = go.GetComponent<Widget>();
        if (w == null) return Vector2.Zero;
        if (w is not Sprite { PreserveAspect: true } s || string.IsNullOrEmpty(s.SpriteName) || !_sprites.TryGet(s.SpriteName, out var e)
            || e.Image.SliceBorder > 0) return w.Size;
        float aspect = e.Image.Width / (float)e.Image.Height;
        return w.Size.X / w.Size.Y > aspect ? new Vector2(w.Size.Y * aspect, w.Size.Y) : new Vector2(w.Size.X, w.Size.X / aspect);
    }

    // A square picture clear in its corners (a round button) rather than a box with rounded corners.
    // Asked once per picture: reading its pixels again every frame could load them back.
    private readonly Dictionary<string, bool> _round = new(StringComparer.Ordinal);

    private bool LooksRound(GameObject go)
    {
        if (go.GetComponent<Sprite>() is not { } s || string.IsNullOrEmpty(s.SpriteName)) return false;
        if (_round.TryGetValue(s.SpriteName, out bool known)) return known;
        if (!_sprites.TryGet(s.SpriteName, out var e)) return false;
        var img = e.Image;
        bool round = false;
        if (img.SliceBorder == 0 && img.Width == img.Height)
        {
            var px = img.Rgba;
            int p = (int)(img.Width * 0.15f);
            round = px.Length >= img.Width * img.Height * 4 && px[(p * img.Width + p) * 4 + 3] < 16;
        }
        _round[s.SpriteName] = round;
        return round;
    }

    private static RColor Fade(RColor c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * Math.Clamp(alpha, 0f, 1f)));

    private Rectangle ToWindow(CanvasRect r)
    {
        var w = _view.ToWindow(r);
        return new Rectangle(w.X, w.Y, w.Width, w.Height);
    }

    private void DrawSprite(Sprite s, CanvasRect rect, float alpha, float angle, bool onCanvasRoot)
    {
        var tint = Convert.ToRay(s.Color, alpha);
        if (tint.A == 0) return;
        float fill = Math.Clamp(s.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        if (string.IsNullOrEmpty(s.SpriteName))
        {
            // A sprite without artwork is a flat panel of its colour.
            var flat = rect with { Width = rect.Width * fill };
            DrawRect(ToWindow(flat), tint, angle);
            return;
        }
        if (!_sprites.TryGet(s.SpriteName, out var e)) return;
        var img = e.Image;

        if (onCanvasRoot && !_backdropDrawn && fill >= 1f && angle == 0f && img.SliceBorder == 0 && CoversCanvas(rect))
        {
            _backdropDrawn = true;
            // An opaque backdrop replaces the pixels under it: no need to blend the whole window.
            bool solid = e.Opaque && tint.A == 255;
            if (solid)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
            }
            DrawCover(e.Texture, img.Width, img.Height, tint);
            if (solid)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            return;
        }

        if (s.PreserveAspect && img.SliceBorder == 0)
        {
            float aspect = img.Width / (float)img.Height;
            float w = rect.Width, h = rect.Height;
            if (w / h > aspect) w = h * aspect;
            else h = w / aspect;
            rect = new CanvasRect(rect.X + (rect.Width - w) / 2f, rect.Y + (rect.Height - h) / 2f, w, h);
        }
        var dst = ToWindow(rect);
        if (img.SliceBorder > 0)
        {
            DrawNineSlice(e.Texture, img, dst, fill, tint);
            return;
        }
        if (fill >= 1f && e.Outline is { } outline)
        {
            DrawOutlined(e.Texture, outline, img.Width, img.Height, dst, tint, angle);
            return;
        }
        var src = new Rectangle(0, 0, img.Width * fill, img.Height);
        dst.Width *= fill;
        DrawTexture(e.Texture, src, dst, tint, angle);
    }

    /// <summary>
    /// A whole sprite drawn as its outline instead of its box: the same texels land on the same pixels, and what is
    /// left out is clear. The outline grows by a window pixel so a multisampled pixel partly inside it is whole.
    /// </summary>
    private static void DrawOutlined(Texture2D tex, float[] outline, int iw, int ih, Rectangle dst, RColor tint, float angle)
    {
        float sx = dst.Width / iw, sy = dst.Height / ih;
        if (sx <= 0f || sy <= 0f)
        {
            DrawTexture(tex, new Rectangle(0, 0, iw, ih), dst, tint, angle);
            return;
        }
        Span<Vector2> uv = stackalloc Vector2[SpriteOutline.MaxCorners];
        int n = SpriteOutline.Corners(outline, 1f / MathF.Min(sx, sy), iw, ih, uv);
        if (n < 3) return;
        Span<Vector2> at = stackalloc Vector2[n];
        // As DrawTexturePro places a quad turned about its centre (the engine's angles turn the other way).
        float r = -angle * MathF.PI / 180f, cos = MathF.Cos(r), sin = MathF.Sin(r);
        float ox = dst.Width / 2f, oy = dst.Height / 2f;
        for (int i = 0; i < n; i++)
        {
            float lx = uv[i].X * sx, ly = uv[i].Y * sy;
            at[i] = angle == 0f
                ? new Vector2(dst.X + lx, dst.Y + ly)
                : new Vector2(dst.X + ox + (lx - ox) * cos - (ly - oy) * sin, dst.Y + oy + (lx - ox) * sin + (ly - oy) * cos);
        }
        // The quad's own winding (top left, bottom left, bottom right, ...), so culling keeps it.
        bool flip = Winding(at) > 0f;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // A fan of triangles, two to a quad (the last one's fourth corner repeated when odd).
        for (int i = 1; i + 1 < n; i += 2)
        {
            int c = Math.Min(i + 2, n - 1);
            Corner(uv, at, 0, flip, iw, ih); Corner(uv, at, i, flip, iw, ih);
            Corner(uv, at, i + 1, flip, iw, ih); Corner(uv, at, c, flip, iw, ih);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(ReadOnlySpan<Vector2> uv, ReadOnlySpan<Vector2> at, int i, bool flip, int iw, int ih)
    {
        int k = flip ? (at.Length - i) % at.Length : i;
        Rlgl.TexCoord2f(uv[k].X / iw, uv[k].Y / ih);
        Rlgl.Vertex2f(at[k].X, at[k].Y);
    }

    private static float Winding(ReadOnlySpan<Vector2> p)
    {
        float s = 0f;
        for (int i = 0; i < p.Length; i++) s += p[i].X * p[(i + 1) % p.Length].Y - p[(i + 1) % p.Length].X * p[i].Y;
        return s;
    }

    /// <summary>
    /// Takes canvas units, not window pixels; each edge may fall short by up to the slack.
    /// </summary>
    private static bool CoversCanvas(CanvasRect r) =>
        r.X <= BackdropSlack && r.Y <= BackdropSlack &&
        r.X + r.Width >= UiSystem.CanvasWidth - BackdropSlack && r.Y + r.Height >= UiSystem.CanvasHeight - BackdropSlack;

    /// <summary>The backdrop over the whole window: scaled to cover it, cropped evenly, never squashed.</summary>
    private void DrawCover(Texture2D tex, int iw, int ih, RColor tint)
    {
        float ww = _view.WindowWidth, wh = _view.WindowHeight;
        // The larger ratio leaves no gap. For a 1000 by 1000 image in a 1600 by 900 window it is
        // 1.6, so a source area of 1000 by 562.5 is shown, starting 218.75 down.
        float scale = MathF.Max(ww / iw, wh / ih);
        float sw = ww / scale, sh = wh / scale;
        var src = new Rectangle((iw - sw) / 2f, (ih - sh) / 2f, sw, sh);
        Raylib.DrawTexturePro(tex, src, new Rectangle(0, 0, ww, wh), Vector2.Zero, 0f, tint);
    }

    /// <summary>Corners keep their size (scaled with the canvas), edges stretch one way, the middle both.</summary>
    private void DrawNineSlice(Texture2D tex, ImageData img, Rectangle dst, float fill, RColor tint)
    {
        float b = img.SliceBorder;
        float bx = MathF.Min(b, img.Width / 2f), by = MathF.Min(b, img.Height / 2f);
        // Opposite corners may meet but not overlap: a 20 pixel border at scale 2 wants 40, but a
        // target 60 wide caps it at 30.
        float dbx = MathF.Min(bx * _view.Scale, dst.Width / 2f), dby = MathF.Min(by * _view.Scale, dst.Height / 2f);
        // The cells are laid out for the full width and then cut here, so a bar's corners keep
        // their shape as it fills.
        float clipRight = dst.X + dst.Width * fill;
        Span<float> sx = [0, bx, img.Width - bx, img.Width];
        Span<float> sy = [0, by, img.Height - by, img.Height];
        Span<float> dx = [dst.X, dst.X + dbx, dst.X + dst.Width - dbx, dst.X + dst.Width];
        Span<float> dy = [dst.Y, dst.Y + dby, dst.Y + dst.Height - dby, dst.Y + dst.Height];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            float x0 = dx[col], x1 = dx[col + 1];
            // Empty cells come up when the corners meet; skipping them also keeps the division
            // below away from zero.
            if (x1 - x0 <= 0f || dy[row + 1] - dy[row] <= 0f) continue;
            float u0 = sx[col], u1 = sx[col + 1];
            if (x0 >= clipRight) continue;
            // For a cell from 100 to 200 with source 10 to 50 and the cut at 150, the source ends
            // at 30 and the cell at 150.
            if (x1 > clipRight)
            {
                // a bar filled part-way: cut the cell and its source alike
                u1 = u0 + (u1 - u0) * (clipRight - x0) / (x1 - x0);
                x1 = clipRight;
            }
            var src = new Rectangle(u0, sy[row], u1 - u0, sy[row + 1] - sy[row]);
            var d = new Rectangle(x0, dy[row], x1 - x0, dy[row + 1] - dy[row]);
            Raylib.DrawTexturePro(tex, src, d, Vector2.Zero, 0f, tint);
        }
    }

    private static void DrawTexture(Texture2D tex, Rectangle src, Rectangle dst, RColor tint, float angle)
    {
        if (angle == 0f)
        {
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
            return;
        }
        // Rotation about the centre; positive engine angles turn counter-clockwise on screen.
        var origin = new Vector2(dst.Width / 2f, dst.Height / 2f);
        // raylib puts the origin point at the rectangle's X and Y, so these must name the centre.
        // A target at 100 with width 40 is passed as 120 with origin 20 and covers the same pixels
        // when unturned.
        var centred = new Rectangle(dst.X + origin.X, dst.Y + origin.Y, dst.Width, dst.Height);
        Raylib.DrawTexturePro(tex, src, centred, origin, -angle, tint);
    }

    private static void DrawRect(Rectangle r, RColor c, float angle)
    {
        if (angle == 0f)
        {
            Raylib.DrawRectangleRec(r, c);
            return;
        }
        var origin = new Vector2(r.Width / 2f, r.Height / 2f);
        // Same shift to the centre and same change of sign as in DrawTexture.
        Raylib.DrawRectanglePro(new Rectangle(r.X + origin.X, r.Y + origin.Y, r.Width, r.Height), origin, -angle, c);
    }

    /// <summary>
    /// Skips labels that would not show before any layout is done; the text colour's alpha decides
    /// for the outline too. The view's scale turns the font size into window pixels.
    /// </summary>
    private void DrawLabel(Label l, CanvasRect rect, float alpha)
    {
        if (l.Color.A * alpha <= MinVisibleAlpha || string.IsNullOrEmpty(l.Text)) return;
        _text.Draw(l, ToWindow(rect), _view.Scale, alpha);
    }

    /// <summary>
    /// The background is drawn at full width and the fill over it, cut at the slider's value from
    /// the left. At 0 there is no fill to draw.
    /// </summary>
    private void DrawSlider(Slider s, CanvasRect rect, float alpha)
    {
        var dst = ToWindow(rect);
        float t = Math.Clamp(s.Normalized, 0f, 1f);
        DrawPart(s.BackgroundSprite, dst, 1f, Convert.ToRay(s.Color, alpha));
        if (t > 0f) DrawPart(s.FillSprite, dst, t, Convert.ToRay(s.FillColor, alpha));
    }

    /// <summary>
    /// Works on a rectangle already in window pixels, unlike DrawSprite. No sprite name means a
    /// flat bar in the tint; a name without an image draws nothing.
    /// </summary>
    private void DrawPart(string? sprite, Rectangle dst, float fill, RColor tint)
    {
        if (tint.A == 0) return;
        if (string.IsNullOrEmpty(sprite))
        {
            Raylib.DrawRectangleRec(dst with { Width = dst.Width * fill }, tint);
            return;
        }
        if (!_sprites.TryGet(sprite, out var e)) return;
        if (e.Image.SliceBorder > 0) DrawNineSlice(e.Texture, e.Image, dst, fill, tint);
        else Raylib.DrawTexturePro(e.Texture, new Rectangle(0, 0, e.Image.Width * fill, e.Image.Height), dst with { Width = dst.Width * fill }, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Frees the textures owned here, so it must run before the window closes. The font set was
    /// passed in and is left alone.
    /// </summary>
    public void Dispose()
    {
        _sprites.Dispose();
        _text.Dispose();
    }
}
