/*
 * Tests the walk grid by itself on small hand-drawn maps, then once as the level reader makes it.
 * Maps are drawn north row first, while grid z grows northwards, so the Grid helper flips the rows
 * and every expected coordinate counts z from the south. Lookups turn a world point into a cell,
 * and neighbour and path queries then start from such cells.
 */
using System.Numerics;
using Duskholm.Content.Levels;
using Duskholm.Platform;

namespace Duskholm.Content.Tests.Levels;

public class NavGridTests
{
    // Rows north to south as in a level file; '#' blocks. Cell size 2, so cell (x, z) spans [2x, 2x + 2).
    static NavGrid Grid(float height, params string[] rows)
    {
        int w = rows[0].Length, d = rows.Length;
        var walk = new bool[w * d];
        // Cells are stored row by row from the south, at x + z * w. In Room the '#' is in drawn
        // row 1 at x 1, so z is 3 - 1 - 1 = 1 and the index 1 + 1 * 4 = 5. Rows must be at least
        // as long as the first, since its length sets the width.
        for (var r = 0; r < d; r++)
            for (var x = 0; x < w; x++) walk[x + (d - 1 - r) * w] = rows[r][x] != '#';
        return new NavGrid(2f, Vector2.Zero, [new NavFloor(height, w, d, walk)]);
    }

    static readonly NavGrid Room = Grid(0,
        "....",
        ".#..",
        "....");

    [Theory]
    [InlineData(0.1f, 0.5f, 0.1f, true, 0, 0)]
    [InlineData(7.9f, 1f, 5.9f, true, 3, 2)]
    [InlineData(3f, 1f, 3f, false, 0, 0)] // the blocked cell
    [InlineData(-0.1f, 1f, 1f, false, 0, 0)] // west of the grid
    [InlineData(9f, 1f, 1f, false, 0, 0)] // east of the grid
    [InlineData(1f, 5f, 1f, false, 0, 0)] // far above the floor
    [InlineData(1f, -1f, 1f, false, 0, 0)] // below it
    public void World_points_find_their_cell(float x, float y, float z, bool found, int cx, int cz)
    {
        // Cells are 2 wide, so x 7.9 and z 5.9 fall in cell (3, 2), whose centre is (7, 0, 5). The
        // point at x -0.1 catches a lookup that truncates: -0.05 cut towards zero would land in
        // column 0, though it lies outside.
        Assert.Equal(found, Room.TryFindCell(new Vector3(x, y, z), out var cell));
        if (!found) return;
        Assert.Equal((cx, cz), (cell.X, cell.Z));
        Assert.Equal(new Vector3(cx * 2 + 1, 0, cz * 2 + 1), cell.Center);
    }

    [Theory]
    [InlineData(0, 0, "1,0 0,1")] // the diagonal to 1,1 is blocked itself
    [InlineData(0, 1, "0,0 0,2")] // both diagonals pass the block's corner
    [InlineData(2, 1, "2,0 2,2 3,0 3,1 3,2")] // the diagonals on the block's side are cut off
    [InlineData(3, 2, "2,1 3,1 2,2")]
    public void Neighbours_are_the_walkable_sides_and_uncut_diagonals(int x, int z, string expected)
    {
        // A diagonal counts only if both cells beside it are open. From (2, 1) the way to (1, 0)
        // passes the blocked (1, 1), so it is left out, while (3, 0) passes (2, 0) and (3, 1) and
        // stays.
        Assert.True(Room.TryGetCell(0, x, z, out var cell));
        var into = new List<NavCell>();
        Room.GetNeighbours(cell, into);
        // Both sides are sorted because the order in which neighbours are listed is not part of
        // the rule.
        var got = into.Select(c => $"{c.X},{c.Z}").Order();
        Assert.Equal(expected.Split(' ').Order(), got);
    }

    [Fact]
    public void Paths_go_round_walls_and_fail_between_closed_rooms()
    {
        // Column 2 is open only in the southern row, z 0, so any path between the sides must cross
        // the cell centred at (5, 0, 1). The path holds cell centres and includes both ends.
        var split = Grid(0,
            "..#..",
            "..#..",
            ".....");
        split.TryGetCell(0, 0, 2, out var west);
        split.TryGetCell(0, 4, 2, out var east);
        var path = new List<Vector3>();
        Assert.True(split.FindPath(west, east, path));
        Assert.Equal(west.Center, path[0]);
        Assert.Equal(east.Center, path[^1]);
        Assert.Contains(new Vector3(5, 0, 1), path); // through the gap south of the wall

        // The same wall without the open row leaves no way across, and FindPath must report that
        // by returning false.
        var closed = Grid(0, "..#..", "..#..");
        closed.TryGetCell(0, 0, 0, out var a);
        closed.TryGetCell(0, 4, 0, out var b);
        Assert.False(closed.FindPath(a, b, path));
    }

    [Fact]
    public void Stacked_floors_pick_the_one_under_the_point()
    {
        // Both floors share one all-open 2 by 2 map and differ only in height. Points at y 1 and y
        // 5 are each 1 above a floor, so the lookup must choose by height alone.
        var walk = Enumerable.Repeat(true, 4).ToArray();
        var grid = new NavGrid(2f, Vector2.Zero, [new NavFloor(0, 2, 2, walk), new NavFloor(4, 2, 2, walk)]);
        Assert.True(grid.TryFindCell(new Vector3(1, 1, 1), out var low));
        Assert.True(grid.TryFindCell(new Vector3(1, 5, 1), out var high));
        Assert.Equal((0, 1), (low.Floor, high.Floor));
        Assert.Equal(4, high.Center.Y);
        var n = new List<NavCell>();
        grid.GetNeighbours(high, n);
        // Neighbours never cross floors, even where cells lie directly above each other.
        Assert.All(n, c => Assert.Equal(1, c.Floor));
    }

    [Fact]
    public void A_level_grid_blocks_walls_and_props_but_not_pipes_along_a_wall()
    {
        var plan = LevelReader.Read("T.yaml", """
            name: T
            floors:
              - grid: |
                  #######
                  #P.c.p#
                  #######
            objects:
              - kind: prop
                model: drum
                at: [2, 1]
            """);
        var nav = plan.Nav;
        bool Walk(int x) => nav.IsWalkable(0, x, 1); // the middle row is z 1 from the south
        // Columns 0 and 6 are walls, column 2 holds the drum and column 3 the 'c' cell. The start,
        // the plain floor and the 'p' cell stay walkable, which gives the 3 counted below.
        Assert.Equal([false, true, false, false, true, true, false], Enumerable.Range(0, 7).Select(Walk));
        Assert.Equal(3, nav.WalkableCount);
    }
}
