/*
 * Shares one mode and a set of resettable numbers across the process.
 */
namespace Duskholm.Platform;
public static class AbToggle { public static int Mode; public static long Gathers, Columns, Scanned, Met, First, Kept, Large, StillCells, StillEntries;
 /// <summary>
 /// Mode keeps its value through a reset.
 /// </summary>
 public static void Clear() { Gathers = Columns = Scanned = Met = First = Kept = Large = StillCells = StillEntries = 0; } }
