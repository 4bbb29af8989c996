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
internal sealed unsafe class TextRenderer
{
    // Line pitch as a multiple of the font size.
    private const float LineSpacing = 1.12f;
    // Outline and fake-bold thickness as a fraction of the drawn size.
    private const float OutlineFraction = 0.07f;
    private const float BoldFraction = 0.035f;
    private const float ThinOutlinePixels = 2.5f;
    // Labels are never shrunk below this fraction of their font size.
    private const float MinShrink = 0.25f;

    private sealed class Layout
    {
        public string? Text;
        public int[] Codepoints = new int[16];
        public int Count;
        public int[] LineStarts = new int[4];
        public int Lines;
        // per atlas: glyph slots and each line's width in atlas pixels
        public readonly int[][] Glyphs = new int[FontSet.Sizes.Length][];
        public readonly float[][] LineWidths = new float[FontSet.Sizes.Length][];
        public readonly int[] Generation = new int[FontSet.Sizes.Length];
    }

    private readonly FontSet _fonts;
    private readonly ConditionalWeakTable<Label, Layout> _layouts = new();

    public TextRenderer(FontSet fonts) => _fonts = fonts;

    /// <summary>Registers every character of a text with the font set ahead of drawing (scene load).</summary>
    public void Prepare(string text) => _fonts.RequestAll(text);

    private Layout LayoutOf(Label label)
    {
        if (!_layouts.TryGetValue(label, out var layout))
        {
            layout = new Layout();
            _layouts.Add(label, layout);
        }
        string text = label.Text ?? "";
        if (!ReferenceEquals(layout.Text, text) && layout.Text != text) Relayout(layout, text);
        layout.Text = text;
        return layout;
    }

    private void Relayout(Layout l, string text)
    {
        l.Count = 0;
        l.Lines = 1;
        l.LineStarts[0] = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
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
        Array.Clear(l.Generation);
    }

    private void EnsureGlyphs(Layout l, int size)
    {
        if (l.Generation[size] == _fonts.Generation && l.Glyphs[size] != null) return;
        ref readonly Font font = ref _fonts.FontAt(size);
        var glyphs = l.Glyphs[size];
        if (glyphs == null || glyphs.Length < l.Count) l.Glyphs[size] = glyphs = new int[Math.Max(l.Count, 8)];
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

    private static float Advance(in Font font, int g)
    {
        int adv = font.Glyphs[g].AdvanceX;
        return adv != 0 ? adv : font.Recs[g].Width;
    }

    /// <summary>Draws a label into a window-pixel rectangle; <paramref name="pixelsPerUnit"/> is the canvas scale.</summary>
    public void Draw(Label label, Rectangle rect, float pixelsPerUnit, float alpha)
    {
        var l = LayoutOf(label);
        if (l.Count == 0) return;
        float pixels = MathF.Max(1f, label.FontSize * pixelsPerUnit);
        int size = _fonts.PickSize(pixels);
        _fonts.Ensure(size);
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
        var color = Convert.ToRay(label.Color, alpha);
        float bold = label.Bold ? MathF.Max(1f, pixels * BoldFraction) : 0f;

        if (label.Outline is { } outline)
        {
            var oc = Convert.ToRay(outline, alpha);
            float o = MathF.Max(1f, pixels * OutlineFraction);
            // Thin outlines look the same from four copies as from eight, at half the fill.
            int copies = o < ThinOutlinePixels ? 4 : 8;
            for (int k = 0; k < copies; k++)
            {
                float ang = (k + 0.5f) * MathF.Tau / copies;
                var off = new Vector2(MathF.Cos(ang) * o, MathF.Sin(ang) * o);
                DrawLines(l, size, font, rect, label.Align, top, lineHeight, scale, off, bold, oc);
            }
        }
        DrawLines(l, size, font, rect, label.Align, top, lineHeight, scale, Vector2.Zero, bold, color);
    }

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
                if (l.Codepoints[i] != ' ')
                {
                    Rectangle src = font.Recs[g];
                    var srcPadded = new Rectangle(src.X - pad, src.Y - pad, src.Width + 2 * pad, src.Height + 2 * pad);
                    var dst = new Rectangle(x + (info.OffsetX - pad) * scale, y + (info.OffsetY - pad) * scale,
                        srcPadded.Width * scale, srcPadded.Height * scale);
                    Raylib.DrawTexturePro(font.Texture, srcPadded, dst, Vector2.Zero, 0f, color);
                    if (bold > 0f)
                    {
                        dst.X += bold;
                        Raylib.DrawTexturePro(font.Texture, srcPadded, dst, Vector2.Zero, 0f, color);
                    }
                }
                x += Advance(font, g) * scale;
            }
        }
    }
}
