using System.Numerics;
using Duskholm.Content.Levels;
using Duskholm.Platform;

namespace Duskholm.Content.Tests.Levels;

public sealed class FloorGeometryTests
{
    // A yard (open ground) east of a roofed room; a drum stands in each.
    const string Yard = """
        name: T
        floors:
          - base: 0
            height: 3.2
            grid: |
              ##########
              #.P.#,,,,#
              #.d.D,,d,#
              #...#,,,,#
              ##########
        """;

    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(7, 2, false)]
    [InlineData(6, 1, false)]
    [InlineData(2, 1, true)]
    public void Props_and_the_start_take_their_roof_from_their_neighbours(int column, int row, bool roofed)
    {
        Engine.Reset();
        Scenes.Register("T", () => LevelBuilder.Build(LevelReader.Read("T.yaml", Yard)));
        Scenes.LoadNow("T");
        new HeadlessHost().Run(1);
        var above = new Vector3(column * 2 + 1, 2.5f, (5 - row - 1) * 2 + 1);
        Assert.Equal(roofed, Physics.Raycast(above, Vector3.UnitY, out _, 5f));
    }

    [Fact]
    public void An_upper_floor_stands_on_the_ceiling_slab_below_unless_its_base_is_given()
    {
        const string twoFloors = """
            name: T
            floors:
              - height: 3.2
                grid: |
                  ###
                  #P#
                  ###
              - grid: |
                  ###
                  #.#
                  ###
              - base: 9
                grid: |
                  ###
                  #.#
                  ###
            """;
        var floors = LevelReader.Read("T.yaml", twoFloors).Level.Floors;
        Assert.Equal([0f, 3.4f, 9f], floors.Select(f => MathF.Round(f.Base, 3)));
    }
}
