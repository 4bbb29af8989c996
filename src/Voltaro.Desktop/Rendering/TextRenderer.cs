using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Voltaro.Engine.Ui;
using RColor = Raylib_cs.Color;

namespace Voltaro.Desktop.Rendering;

/// <summary>
/// Lays labels out and draws them glyph by glyph from the font atlases. A label's characters and line widths are
/// kept until its text or the atlases change, so steady frames do no text work beyond the quads.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    // Line pitch as a multiple of the font size.
    private const float LineSpacing = 1.12f;
    // Outline and fake-bold thickness as a fraction of the drawn size.
    private const float OutlineFraction = 0.07f;
    private const float BoldFraction = 0.035f;
    /// <summary>
    /// At 0.07 of the drawn size, an outline passes this width at about 36 pixels (36 * 0.07 =
    /// 2.52).
    /// </summary>
    private const float ThinOutlinePixels = 2.5f;
    // Labels are never shrunk below this fraction of their font size.
    private const float MinShrink = 0.25f;

    private const int MinCapacity = 32;

    private sealed class Layout
    {
        public string? Text;
        // Room for a longer text later (a score line, a result) without growing.
        public int[] Codepoints = new int[MinCapacity];
        public int Count;
        /// <summary>
        /// Index into Codepoints where each line begins; a line ends where the next begins, or at
        /// Count. "ab\nc" is stored as a, b, c with starts 0 and 2.
        /// </summary>
        public int[] LineStarts = new int[4];
        public int Lines;
        // per atlas: glyph slots and each line's width in atlas pixels
        public readonly int[][] Glyphs = new int[FontSet.Sizes.Length][];
        public readonly float[][] LineWidths = new float[FontSet.Sizes.Length][];
        /// <summary>
        /// Font set generation each atlas size was resolved against; a mismatch makes EnsureGlyphs
        /// look the glyphs up again.
        /// </summary>
        public readonly int[] Generation = new int[FontSet.Sizes.Length];
        // the label drawn once into a texture of its own, and what it was drawn with
        public RenderTexture2D Baked;
        public int BakedW, BakedH, BakedSize, BakedGeneration;
        public float BakedPixels;
        public RColor BakedColor, BakedOutline;
        public bool BakedHasOutline, BakedBold;
        public TextAlign BakedAlign;
        public string? BakedText;
        /// <summary>
        /// Last text entered in the change history below, so one text is not counted again on every
        /// frame it is drawn.
        /// </summary>
        public string? SeenText;
        public long LastUsed;
        /// <summary>
        /// Frames of the last three bakes or text changes, newest first; 0 means there have been
        /// fewer than three.
        /// </summary>
        public long BakedAt1, BakedAt2, BakedAt3;
    }

    // Baking: labels that change more often than this are drawn glyph by glyph instead.
    private const int VolatileWithinFrames = 90;
    private const int UnbakedFrames = 1;
    // Textures of labels not drawn for this long are given back.
    private const int ReleaseAfterFrames = 300;
    private const int SweepEveryFrames = 120;
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly FontSet _fonts;
    private readonly ConditionalWeakTable<Label, Layout> _layouts = new();
    // Room for every label of a scene, so a banner baked mid-match does not grow the list.
    private readonly List<Layout> _baked = new(64);
    private long _frame;

    /// <summary>Called once per frame before any label is drawn.</summary>
    public void BeginFrame()
    {
        // The first frame is 1, which leaves 0 free to mean "no entry" in the bake history.
        _frame++;
        if (_frame % SweepEveryFrames != 0) return;
        // Walking backwards lets the last entry fill the gap, since that entry has already been
        // checked. With a sweep every 120 frames, a texture goes 300 to 419 frames after its last
        // use.
        for (int i = _baked.Count - 1; i >= 0; i--)
        {
            var l = _baked[i];
            if (_frame - l.LastUsed < ReleaseAfterFrames) continue;
            Release(l);
            _baked[i] = _baked[^1];
            _baked.RemoveAt(_baked.Count - 1);
        }
    }

    /// <summary>
    /// Leaves Baked.Id at 0, which the other methods read as "no texture", so a second call does
    /// nothing more. The caller decides whether the layout stays in the list.
    /// </summary>
    private static void Release(Layout l)
    {
        if (l.Baked.Id != 0) Raylib.UnloadRenderTexture(l.Baked);
        l.Baked = default;
        l.BakedText = null;
    }

    /// <summary>
    /// Unloads GPU textures, so the graphics context must still be open.
    /// </summary>
    public void Dispose()
    {
        foreach (var l in _baked) Release(l);
        _baked.Clear();
    }

    public TextRenderer(FontSet fonts) => _fonts = fonts;

    /// <summary>Registers every character of a text with the font set ahead of drawing (scene load).</summary>
    public void Prepare(string text) => _fonts.RequestAll(text);

    /// <summary>
    /// Lays a label out and makes the atlases it would be drawn from (a little larger too, for labels that pulse),
    /// ahead of its first showing: a label that first appears mid-match then costs no managed bytes.
    /// </summary>
    public void Warm(Label label, float pixelsPerUnit)
    {
        var l = LayoutOf(label);
        float pixels = MathF.Max(1f, label.FontSize * pixelsPerUnit);
        int low = FontSet.PickSize(pixels), high = FontSet.PickSize(pixels * WarmScaleUp);
        for (int size = low; size <= high; size++)
        {
            _fonts.Ensure(size, l.Codepoints.AsSpan(0, l.Count));
            EnsureGlyphs(l, size);
        }
    }

    /// <summary>
    /// Draws from every atlas made so far as a label is drawn, straight and baked into a texture, so the
    /// rasteriser has made its code for them now (the caller keeps the draws out of sight and clears them).
    /// </summary>
    public void WarmStates()
    {
        var scratch = Raylib.LoadRenderTexture(4, 4);
        var dst = new Rectangle(0, 0, 1, 1);
        for (int size = 0; size < FontSet.Sizes.Length; size++)
        {
            if (!_fonts.IsBuilt(size)) continue;
            ref readonly Font font = ref _fonts.FontAt(size);
            var src = new Rectangle(0, 0, font.Texture.Width, font.Texture.Height);
            Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, RColor.White);
            if (scratch.Id == 0) continue;
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(scratch);
            Raylib.ClearBackground(RColor.Blank);
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, RColor.White);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }
        if (scratch.Id == 0) return;
        Raylib.DrawTexturePro(scratch.Texture, new Rectangle(0, 0, 4, -4), dst, Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadRenderTexture(scratch);
    }

    // How far above its font size a warmed label may be drawn (a banner's pop and pulse).
    private const float WarmScaleUp = 1.1f;

    private Layout LayoutOf(Label label)
    {
        if (!_layouts.TryGetValue(label, out var layout))
        {
            layout = new Layout();
            _layouts.Add(label, layout);
        }
        string text = label.Text ?? "";
        // The reference test settles the steady case without reading characters; an equal text in
        // a new string keeps its layout as well. A new layout has a null Text, so even an empty
        // text is laid out once.
        if (!ReferenceEquals(layout.Text, text) && layout.Text != text) Relayout(layout, text);
        layout.Text = text;
        return layout;
    }

    /// <summary>
    /// Splits the text into code points and lines and requests each character from the font set.
    /// Widths are not known yet; EnsureGlyphs measures them per atlas size.
    /// </summary>
    private void Relayout(Layout l, string text)
    {
        l.Count = 0;
        l.Lines = 1;
        l.LineStarts[0] = 0;
        // Runes rather than chars, so a surrogate pair becomes one code point and one glyph.
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            // Dropping the carriage return makes "\r\n" count as a single line break.
            if (cp == '\r') continue;
            if (cp == '\n')
            {
                if (l.Lines == l.LineStarts.Length) Array.Resize(ref l.LineStarts, l.Lines * 2);
                l.LineStarts[l.Lines++] = l.Count;
                continue;
            }
            if (l.Count == l.Codepoints.Length) Array.Resize(ref l.Codepoints, l.Count * 2);
            l.Codepoints[l.Count++] = cp;
            _fonts.Request(cp);
        }
        // Marks each size as stale. This relies on the font set's generation not being 0 when the
        // glyphs are next resolved.
        Array.Clear(l.Generation);
    }

    private void EnsureGlyphs(Layout l, int size)
    {
        if (l.Generation[size] == _fonts.Generation && l.Glyphs[size] != null) return;
        ref readonly Font font = ref _fonts.FontAt(size);
        var glyphs = l.Glyphs[size];
        if (glyphs == null || glyphs.Length < l.Count) l.Glyphs[size] = glyphs = new int[Math.Max(l.Count, MinCapacity)];
        var widths = l.LineWidths[size];
        if (widths == null || widths.Length < l.Lines) l.LineWidths[size] = widths = new float[Math.Max(l.Lines, 2)];
        for (int line = 0; line < l.Lines; line++)
        {
            int start = l.LineStarts[line], end = line + 1 < l.Lines ? l.LineStarts[line + 1] : l.Count;
            float w = 0;
            for (int i = start; i < end; i++)
            {
                int g = _fonts.GlyphIndex(size, l.Codepoints[i]);
                glyphs[i] = g;
                w += Advance(font, g);
            }
            widths[line] = w;
        }
        l.Generation[size] = _fonts.Generation;
    }

    /// <summary>
    /// Step to the next glyph in atlas pixels, falling back to the glyph's width when the font
    /// gives no advance. Measuring and drawing both use it; if they differed, centred and
    /// right-aligned lines would drift.
    /// </summary>
    private static float Advance(in Font font, int g)
    {
        int adv = font.Glyphs[g].AdvanceX;
        return adv != 0 ? adv : font.Recs[g].Width;
    }

    /// <summary>Draws a label into a window-pixel rectangle; <paramref name="pixelsPerUnit"/> is the canvas scale.</summary>
    public void Draw(Label label, Rectangle rect, float pixelsPerUnit, float alpha)
    {
        var l = LayoutOf(label);
        float pixels = MathF.Max(1f, label.FontSize * pixelsPerUnit);
        int size = FontSet.PickSize(pixels);
        _fonts.Ensure(size, l.Codepoints.AsSpan(0, l.Count));
        EnsureGlyphs(l, size);
        ref readonly Font font = ref _fonts.FontAt(size);
        float baseSize = font.BaseSize;

        float widest = 0;
        var widths = l.LineWidths[size];
        for (int i = 0; i < l.Lines; i++) widest = MathF.Max(widest, widths[i]);
        float scale = pixels / baseSize;
        if (label.ShrinkToFit)
        {
            float fit = 1f;
            if (widest * scale > rect.Width && widest > 0) fit = rect.Width / (widest * scale);
            float height = l.Lines * pixels * LineSpacing;
            if (height > rect.Height * 1.05f && l.Lines > 1) fit = MathF.Min(fit, rect.Height / height);
            fit = MathF.Max(fit, MinShrink);
            if (fit < 1f)
            {
                pixels *= fit;
                scale *= fit;
            }
        }

        float lineHeight = pixels * LineSpacing;
        float top = rect.Y + (rect.Height - lineHeight * l.Lines) / 2f + (lineHeight - pixels) / 2f;
        float bold = label.Bold ? MathF.Max(1f, pixels * BoldFraction) : 0f;
        float outlineWidth = label.Outline != null ? MathF.Max(1f, pixels * OutlineFraction) : 0f;
        var color = Convert.ToRay(label.Color);
        var outline = label.Outline is { } oc ? Convert.ToRay(oc) : default;

        // Most labels stay the same for many frames: draw them once into a texture and show that.
        float blockW = widest * scale;
        float margin = MathF.Ceiling(font.GlyphPadding * scale + outlineWidth + bold + 2f);
        float blockX = label.Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width - blockW,
            _ => rect.X + (rect.Width - blockW) / 2f,
        };
        if (Bake(l, size, font, label.Align, pixels, scale, lineHeight, blockW, margin, bold, outlineWidth, label.Outline != null, color, outline))
        {
            l.LastUsed = _frame;
            byte a = (byte)(Math.Clamp(alpha, 0f, 1f) * 255f + 0.5f);
            var dst = new Rectangle(MathF.Round(blockX - margin), MathF.Round(top - margin), l.BakedW, l.BakedH);
            Raylib.DrawTexturePro(l.Baked.Texture, new Rectangle(0, 0, l.BakedW, -l.BakedH), dst, Vector2.Zero, 0f, new RColor(a, a, a, a));
            return;
        }

        if (label.Outline != null)
            DrawOutline(l, size, font, rect, label.Align, top, lineHeight, scale, outlineWidth, bold, Fade(outline, alpha));
        DrawLines(l, size, font, rect, label.Align, top, lineHeight, scale, Vector2.Zero, bold, Fade(color, alpha));
    }

    // Field by field: a struct's own Equals would box.
    private static bool Same(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private static RColor Fade(RColor c, float alpha) => c with { A = (byte)(c.A * Math.Clamp(alpha, 0f, 1f) + 0.5f) };

    private static void DrawOutline(Layout l, int size, in Font font, Rectangle rect, TextAlign align, float top,
        float lineHeight, float scale, float o, float bold, RColor color)
    {
        // Thin outlines look the same from four copies as from eight, at half the fill.
        int copies = o < ThinOutlinePixels ? 4 : 8;
        for (int k = 0; k < copies; k++)
        {
            // The half step puts four copies on the diagonals (45, 135, 225 and 315 degrees). An
            // outline 2 wide then shifts each by about 1.41 both ways.
            float ang = (k + 0.5f) * MathF.Tau / copies;
            var off = new Vector2(MathF.Cos(ang) * o, MathF.Sin(ang) * o);
            DrawLines(l, size, font, rect, align, top, lineHeight, scale, off, bold, color);
        }
    }

    /// <summary>
    /// Makes sure the label's texture shows what is asked; false when the label changes too often to be worth it.
    /// The texture holds straight (not premultiplied) colour, cleared to the colour of its outermost ink, so its
    /// soft edges blend like the glyphs would have.
    /// </summary>
    private bool Bake(Layout l, int size, in Font font, TextAlign align, float pixels, float scale, float lineHeight,
        float blockW, float margin, float bold, float outlineWidth, bool hasOutline, RColor color, RColor outline)
    {
        // The run's first picture draws its labels straight: a texture each (and a switch of target each) would
        // hold the first frame up.
        if (_frame <= UnbakedFrames) return false;
        if (l.Baked.Id != 0 && ReferenceEquals(l.BakedText, l.Text) && l.BakedSize == size && l.BakedPixels == pixels &&
            l.BakedGeneration == _fonts.Generation && l.BakedAlign == align && l.BakedBold == (bold > 0f) &&
            l.BakedHasOutline == hasOutline && Same(l.BakedColor, color) && (!hasOutline || Same(l.BakedOutline, outline)))
            return true;
        if (l.BakedAt3 != 0 && _frame - l.BakedAt3 < VolatileWithinFrames)
        {
            // changing all the time (a clock, a counter): not worth a texture until it settles
            if (!ReferenceEquals(l.SeenText, l.Text))
            {
                l.SeenText = l.Text;
                l.BakedAt3 = l.BakedAt2;
                l.BakedAt2 = l.BakedAt1;
                l.BakedAt1 = _frame;
            }
            if (l.Baked.Id != 0) Release(l);
            return false;
        }
        int w = (int)MathF.Ceiling(blockW + 2f * margin);
        int h = (int)MathF.Ceiling(l.Lines * lineHeight + 2f * margin + pixels * 0.25f);
        if (w <= 0 || h <= 0 || w > 4096 || h > 4096) return false;
        if (l.Baked.Id == 0 || l.BakedW != w || l.BakedH != h)
        {
            if (l.Baked.Id != 0) Raylib.UnloadRenderTexture(l.Baked);
            else _baked.Add(l);
            l.Baked = Raylib.LoadRenderTexture(w, h);
            if (l.Baked.Id == 0) { _baked.Remove(l); return false; }
            l.BakedW = w;
            l.BakedH = h;
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(l.Baked);
        var ink = hasOutline ? outline : color;
        Raylib.ClearBackground(ink with { A = 0 });
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var box = new Rectangle(margin, margin, blockW, 0f);
        if (hasOutline) DrawOutline(l, size, font, box, align, margin, lineHeight, scale, outlineWidth, bold, outline);
        DrawLines(l, size, font, box, align, margin, lineHeight, scale, Vector2.Zero, bold, color);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        l.BakedText = l.Text;
        l.SeenText = l.Text;
        l.BakedSize = size;
        l.BakedPixels = pixels;
        l.BakedGeneration = _fonts.Generation;
        l.BakedAlign = align;
        l.BakedBold = bold > 0f;
        l.BakedHasOutline = hasOutline;
        l.BakedColor = color;
        l.BakedOutline = outline;
        l.BakedAt3 = l.BakedAt2;
        l.BakedAt2 = l.BakedAt1;
        l.BakedAt1 = _frame;
        return true;
    }

    /// <summary>
    /// Draws the whole label once, shifted by offset; the outline is this same pass repeated. Each
    /// line is aligned by its own width, and the pen then moves by scaled advances.
    /// </summary>
    private static void DrawLines(Layout l, int size, in Font font, Rectangle rect, TextAlign align, float top,
        float lineHeight, float scale, Vector2 offset, float bold, RColor color)
    {
        var glyphs = l.Glyphs[size];
        var widths = l.LineWidths[size];
        float pad = font.GlyphPadding;
        for (int line = 0; line < l.Lines; line++)
        {
            float w = widths[line] * scale;
            float x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - w,
                _ => rect.X + (rect.Width - w) / 2f,
            };
            x += offset.X;
            float y = top + line * lineHeight + offset.Y;
            int start = l.LineStarts[line], end = line + 1 < l.Lines ? l.LineStarts[line + 1] : l.Count;
            for (int i = start; i < end; i++)
            {
                int g = glyphs[i];
                ref GlyphInfo info = ref font.Glyphs[g];
                // A space has no ink, so its quad is skipped, but the pen still advances.
                if (l.Codepoints[i] != ' ')
                {
                    Rectangle src = font.Recs[g];
                    // Source and target grow by the same padding, so soft edges are not cut off
                    // and the glyph stays in place. With padding 4 and scale 0.5, the quad starts
                    // 2 pixels earlier and is 4 wider.
                    var srcPadded = new Rectangle(src.X - pad, src.Y - pad, src.Width + 2 * pad, src.Height + 2 * pad);
                    var dst = new Rectangle(x + (info.OffsetX - pad) * scale, y + (info.OffsetY - pad) * scale,
                        srcPadded.Width * scale, srcPadded.Height * scale);
                    Raylib.DrawTexturePro(font.Texture, srcPadded, dst, Vector2.Zero, 0f, color);
                    if (bold > 0f)
                    {
                        // Bold is a second copy slightly to the right; the advance is unchanged,
                        // so bold text measures the same as plain.
                        dst.X += bold;
                        Raylib.DrawTexturePro(font.Texture, srcPadded, dst, Vector2.Zero, 0f, color);
                    }
                }
                x += Advance(font, g) * scale;
            }
        }
    }
}
