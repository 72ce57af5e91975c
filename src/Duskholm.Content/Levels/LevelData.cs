using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Content.Levels;

/// <summary>The cell characters of a floor grid (docs/levels.md has the same table).</summary>
public static class Cells
{
    /// <summary>Nothing: outside the map, no floor.</summary>
    public const char Void = ' ';

    /// <summary>Wall from floor to ceiling.</summary>
    public const char Wall = '#';

    /// <summary>Floor under a ceiling.</summary>
    public const char Floor = '.';

    /// <summary>Ground in the open: no ceiling.</summary>
    public const char Ground = ',';

    /// <summary>Doorway: floor with a lintel over it.</summary>
    public const char Doorway = 'D';

    /// <summary>The player's start, on floor.</summary>
    public const char Start = 'P';

    /// <summary>A warm lamp over floor.</summary>
    public const char WarmLamp = 'L';

    /// <summary>A cold lamp over floor.</summary>
    public const char ColdLamp = 'C';

    /// <summary>Props standing on floor, by cell character.</summary>
    public static readonly IReadOnlyDictionary<char, string> Props = new Dictionary<char, string>
    {
        ['c'] = "crate",
        ['d'] = "drum",
        ['t'] = "table",
        ['p'] = "pipes",
        ['k'] = "car",
    };

    /// <summary>Every character a grid may hold.</summary>
    public static bool IsKnown(char c) => c is Void or Wall or Floor or Ground or Doorway or Start or WarmLamp or ColdLamp || Props.ContainsKey(c);

    /// <summary>Has a floor slab under it.</summary>
    public static bool HasFloor(char c) => c != Void;

    /// <summary>Has a ceiling over it (walls too, so ceilings merge into large slabs).</summary>
    public static bool HasCeiling(char c) => c is not (Void or Ground);

    /// <summary>Can be walked before props and placed objects block it.</summary>
    public static bool IsOpen(char c) => c is Floor or Ground or Doorway or Start or WarmLamp or ColdLamp || Props.ContainsKey(c);
}

/// <summary>A level file, read and checked: what the builder builds.</summary>
public sealed class LevelData
{
    /// <summary>The file it came from.</summary>
    public required string File { get; init; }

    /// <summary>The level's name.</summary>
    public required string Name { get; init; }

    /// <summary>Side of a grid cell in metres.</summary>
    public float CellSize { get; init; } = 2f;

    /// <summary>Cells along +X, the same for every floor.</summary>
    public int Width { get; init; }

    /// <summary>Cells along +Z (rows of text), the same for every floor.</summary>
    public int Depth { get; init; }

    /// <summary>Light everywhere before lamps.</summary>
    public Color Ambient { get; init; }

    /// <summary>Fog colour, also the view's background.</summary>
    public Color FogColor { get; init; }

    /// <summary>Exponential fog density per metre.</summary>
    public float FogDensity { get; init; }

    /// <summary>Looping background sound, or null.</summary>
    public string? Ambience { get; init; }

    /// <summary>Volume of <see cref="Ambience"/>.</summary>
    public float AmbienceVolume { get; init; }

    /// <summary>The storeys, bottom to top as written.</summary>
    public required IReadOnlyList<FloorData> Floors { get; init; }

    /// <summary>The placed objects in file order.</summary>
    public required IReadOnlyList<PlacedObject> Objects { get; init; }

    /// <summary>Floor, column and row (from the top) of the player start.</summary>
    public (int Floor, int X, int Row) Start { get; init; }

    /// <summary>Which way the player faces at the start, degrees (0 is north, +Z).</summary>
    public float StartYaw { get; init; }

    /// <summary>World point at the middle of a cell, on its floor. Rows count from the top, which is north.</summary>
    public Vector3 CellCenter(int floor, float x, float row) =>
        new((x + 0.5f) * CellSize, Floors[floor].Base, (Depth - row - 0.5f) * CellSize);
}

/// <summary>One storey: its height range and its grid of cells.</summary>
public sealed class FloorData
{
    internal FloorData(int index, float @base, float height, char[,] cells, int[] rowLine, int[] rowColumn,
        string wall, string floor, string ceiling)
    {
        Index = index;
        Base = @base;
        Height = height;
        Grid = cells;
        RowLine = rowLine;
        RowColumn = rowColumn;
        WallMaterial = wall;
        FloorMaterial = floor;
        CeilingMaterial = ceiling;
    }

    /// <summary>Position in the file's list.</summary>
    public int Index { get; }

    /// <summary>World height of the walking surface.</summary>
    public float Base { get; }

    /// <summary>Floor to ceiling.</summary>
    public float Height { get; }

    /// <summary>Cells by [column, row from the top].</summary>
    public char[,] Grid { get; }

    /// <summary>Wall material name.</summary>
    public string WallMaterial { get; }

    /// <summary>Floor material name.</summary>
    public string FloorMaterial { get; }

    /// <summary>Ceiling material name.</summary>
    public string CeilingMaterial { get; }

    internal int[] RowLine { get; }

    internal int[] RowColumn { get; }

    /// <summary>The cell at a column and row (void off the grid).</summary>
    public char this[int x, int row] =>
        x >= 0 && row >= 0 && x < Grid.GetLength(0) && row < Grid.GetLength(1) ? Grid[x, row] : Cells.Void;

    /// <summary>File line and column of a cell, for errors.</summary>
    public (int Line, int Column) Where(int x, int row) =>
        row < RowLine.Length ? (RowLine[row], RowColumn[row] + x) : (RowLine.Length > 0 ? RowLine[^1] : 0, 0);
}
