/*
 * Checks that masks of cells are merged into rectangles that cover each set cell once and nothing
 * else, and that the rectangles are few. Small drawn masks go to RectMerger directly, real level
 * floors through LevelBuilder.WallRects, and both results pass through AssertExactCover.
 */
using Duskholm.Content.Levels;

namespace Duskholm.Content.Tests.Levels;

public class RectMergerTests
{
    /// <summary>
    /// Indexed [x, row]; the longest row sets the width, and cells past a shorter row's end stay
    /// false.
    /// </summary>
    static bool[,] Mask(params string[] rows)
    {
        var m = new bool[rows.Max(r => r.Length), rows.Length];
        for (var r = 0; r < rows.Length; r++)
            for (var x = 0; x < rows[r].Length; x++) m[x, r] = rows[r][x] == '#';
        return m;
    }

    /// <summary>
    /// Counting hits per cell exposes gaps (0), overlaps (2 or more) and spill onto unset cells
    /// alike.
    /// </summary>
    static void AssertExactCover(bool[,] mask, List<CellRect> rects)
    {
        var hits = new int[mask.GetLength(0), mask.GetLength(1)];
        foreach (var r in rects)
            for (var row = r.Row; row < r.Row + r.Height; row++)
                for (var x = r.X; x < r.X + r.Width; x++) hits[x, row]++;
        for (var row = 0; row < mask.GetLength(1); row++)
            for (var x = 0; x < mask.GetLength(0); x++)
                Assert.True(hits[x, row] == (mask[x, row] ? 1 : 0), $"cell {x},{row} covered {hits[x, row]} times");
    }

    /// <summary>
    /// The ring, for example, needs 4: its top row, its bottom row and one single cell on each
    /// side.
    /// </summary>
    [Theory]
    [InlineData(1, "####", "####", "####")]
    [InlineData(4, "#####", "#...#", "#####")]
    [InlineData(2, "##..", "##..", "####")]
    [InlineData(4, "#.#", ".#.", "..#")]
    [InlineData(0, "...", "...")]
    public void Masks_are_covered_exactly_by_few_rectangles(int expected, params string[] rows)
    {
        var mask = Mask(rows);
        var rects = RectMerger.Merge(mask);
        AssertExactCover(mask, rects);
        Assert.Equal(expected, rects.Count);
    }

    [Theory]
    [MemberData(nameof(LevelFileTests.LevelNames), MemberType = typeof(LevelFileTests))]
    public void Level_walls_merge_into_far_fewer_boxes_than_cells(string scene)
    {
        var level = LevelLibrary.Plan(scene).Level;
        foreach (var floor in level.Floors)
        {
            var mask = new bool[level.Width, level.Depth];
            var cells = 0;
            for (var row = 0; row < level.Depth; row++)
            {
                for (var x = 0; x < level.Width; x++)
                {
                    mask[x, row] = floor[x, row] == Cells.Wall;
                    if (mask[x, row]) cells++;
                }
            }
            var rects = LevelBuilder.WallRects(level, floor);
            AssertExactCover(mask, rects);
            // At least four wall cells per box on average: 200 cells allow 50 boxes at most.
            Assert.True(rects.Count * 4 <= cells, $"{rects.Count} boxes for {cells} wall cells");
        }
    }
}
