namespace Voltaro.Desktop.Rendering;

/// <summary>
/// The parts of a sprite worth drawing: rectangles in texels covering every texel a bilinear sample could
/// see with any alpha, leaving out the fully transparent cells. A software rasteriser blends every sample a
/// quad covers, so a soft round sprite drawn this way costs only the samples it can change.
/// </summary>
internal sealed class SpriteCells
{
    // Cells per side at most, and the smallest cell in texels.
    private const int MaxCellsPerSide = 64;
    private const int MinCellTexels = 4;
    // Fitting pays only when it leaves out at least this share of the sprite's area.
    private const float MinSaving = 0.1f;

    /// <summary>A rectangle in texels, x0/y0 inclusive, x1/y1 exclusive, top row first.</summary>
    public readonly record struct Rect(int X0, int Y0, int X1, int Y1)
    {
        public int Area => (X1 - X0) * (Y1 - Y0);
    }

    private SpriteCells(Rect[] rects, int width, int height, int cell)
    {
        Rects = rects;
        Width = width;
        Height = height;
        Cell = cell;
    }

    /// <summary>Side of a cell in texels; rectangles are whole cells (cut at the image's edge).</summary>
    public int Cell { get; }

    public Rect[] Rects { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Share of the sprite's area the rectangles cover.</summary>
    public float Coverage
    {
        get
        {
            long a = 0;
            foreach (var r in Rects) a += r.Area;
            return a / (float)((long)Width * Height);
        }
    }

    /// <summary>
    /// Fits cells to an RGBA image; null when nearly every cell shows something (one quad is then cheaper to
    /// hand over and covers about the same).
    /// </summary>
    public static SpriteCells? Fit(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return null;
        int cell = Math.Max(MinCellTexels, (Math.Max(width, height) + MaxCellsPerSide - 1) / MaxCellsPerSide);
        int cols = (width + cell - 1) / cell, rows = (height + cell - 1) / cell;
        var shown = new bool[cols * rows];
        for (int y = 0; y < height; y++)
        {
            int row = y * width * 4;
            for (int x = 0; x < width; x++)
            {
                if (rgba[row + x * 4 + 3] == 0) continue;
                // Bilinear filtering reads a texel into samples up to one texel away, so the cells beside it show it too.
                int cx0 = Math.Max(0, x - 1) / cell, cx1 = Math.Min(width - 1, x + 1) / cell;
                int cy0 = Math.Max(0, y - 1) / cell, cy1 = Math.Min(height - 1, y + 1) / cell;
                for (int cy = cy0; cy <= cy1; cy++)
                for (int cx = cx0; cx <= cx1; cx++)
                    shown[cy * cols + cx] = true;
            }
        }

        // Runs along each row, then a run stacked on the same run of the row above grows that rectangle down.
        var rects = new List<Rect>();
        var open = new Dictionary<(int, int), int>();
        var next = new Dictionary<(int, int), int>();
        long covered = 0;
        for (int cy = 0; cy < rows; cy++)
        {
            next.Clear();
            int y0 = cy * cell, y1 = Math.Min(height, y0 + cell);
            for (int cx = 0; cx < cols;)
            {
                if (!shown[cy * cols + cx]) { cx++; continue; }
                int start = cx;
                while (cx < cols && shown[cy * cols + cx]) cx++;
                int x0 = start * cell, x1 = Math.Min(width, cx * cell);
                covered += (long)(x1 - x0) * (y1 - y0);
                if (open.TryGetValue((x0, x1), out int i))
                    rects[i] = rects[i] with { Y1 = y1 };
                else
                {
                    i = rects.Count;
                    rects.Add(new Rect(x0, y0, x1, y1));
                }
                next[(x0, x1)] = i;
            }
            (open, next) = (next, open);
        }
        if (covered > (1f - MinSaving) * width * (long)height) return null;
        return new SpriteCells(rects.ToArray(), width, height, cell);
    }
}
