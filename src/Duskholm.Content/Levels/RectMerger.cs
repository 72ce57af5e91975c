namespace Duskholm.Content.Levels;

/// <summary>A rectangle of grid cells: column, row (from the top), width and height in cells.</summary>
public readonly record struct CellRect(int X, int Row, int Width, int Height)
{
    /// <summary>Cells covered.</summary>
    public int Area => Width * Height;
}

/// <summary>Covers the set cells of a mask with few rectangles that do not overlap.</summary>
public static class RectMerger
{
    /// <summary>
    /// Greedy: from the first uncovered cell in reading order, grow right as far as the row allows,
    /// then down while the whole span stays set. Not the fewest rectangles, but close on level grids.
    /// </summary>
    public static List<CellRect> Merge(bool[,] mask)
    {
        int w = mask.GetLength(0), h = mask.GetLength(1);
        var taken = new bool[w, h];
        var rects = new List<CellRect>();
        for (var row = 0; row < h; row++)
        {
            for (var x = 0; x < w; x++)
            {
                if (!mask[x, row] || taken[x, row]) continue;
                var width = 1;
                while (x + width < w && mask[x + width, row] && !taken[x + width, row]) width++;
                var height = 1;
                while (row + height < h && SpanFree(mask, taken, x, width, row + height)) height++;
                for (var r = row; r < row + height; r++)
                    for (var c = x; c < x + width; c++) taken[c, r] = true;
                rects.Add(new CellRect(x, row, width, height));
            }
        }
        return rects;
    }

    static bool SpanFree(bool[,] mask, bool[,] taken, int x, int width, int row)
    {
        for (var c = x; c < x + width; c++)
            if (!mask[c, row] || taken[c, row]) return false;
        return true;
    }
}
