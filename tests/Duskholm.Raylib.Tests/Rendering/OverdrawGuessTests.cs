using System.Numerics;
using Duskholm.Platform;
using Duskholm.Raylib.Rendering;

namespace Duskholm.Raylib.Tests.Rendering;

// The guess picks whether the walls' depth goes first: a far wall drawn before the near one that
// covers it must read as lit twice, the near one first as once, or the pass goes on where it only
// costs and stays off where it pays.
public class OverdrawGuessTests
{
    static readonly Material Stone = new("stone");
    static readonly Mesh Unused = new("unused");

    // Walls across the whole view, the eye at the origin looking down +z.
    static readonly StaticBatch Near = Piece(new Vector3(-50, -50, 5), new Vector3(50, 50, 5.2f));
    static readonly StaticBatch Far = Piece(new Vector3(-50, -50, 20), new Vector3(50, 50, 20.2f));
    static readonly StaticBatch Behind = Piece(new Vector3(-50, -50, -20), new Vector3(50, 50, -19.8f));
    // A hollow room round the eye: what is met from inside is its far side.
    static readonly StaticBatch Room = Piece(new Vector3(-30, -30, -30), new Vector3(30, 30, 30));
    // A piece whose box holds the eye and whose nearer part stands before the near wall: met at that
    // part, not at the box's far side.
    static readonly StaticBatch Merged = Piece(new Vector3(-50, -50, -40), new Vector3(50, 50, 40),
        [new Bounds(new Vector3(-50, -50, 3), new Vector3(50, 50, 3.2f)), new Bounds(new Vector3(-50, -50, -40), new Vector3(50, 50, -39.8f))]);

    static readonly Dictionary<string, StaticBatch[]> Orders = new()
    {
        ["the near wall first"] = [Near, Far],
        ["the far wall first"] = [Far, Near],
        ["behind the eye, then the near wall"] = [Behind, Near],
        ["the room round the eye, then a wall in it"] = [Room, Near],
        ["a wall in the room, then the room"] = [Near, Room],
        ["a piece merged from a wall before the near one and one behind the eye, then the near wall"] = [Merged, Near],
        ["only what is behind the eye"] = [Behind],
    };

    [Theory]
    [InlineData("the near wall first", 1)]
    [InlineData("the far wall first", 2)]
    [InlineData("behind the eye, then the near wall", 1)]
    [InlineData("the room round the eye, then a wall in it", 2)]
    [InlineData("a wall in the room, then the room", 1)]
    [InlineData("a piece merged from a wall before the near one and one behind the eye, then the near wall", 1)]
    [InlineData("only what is behind the eye", 1)]
    public void A_pixel_is_lit_again_by_each_piece_met_nearer_than_all_before_it(string order, float lit)
    {
        var guessed = OverdrawGuess.Of(Orders[order], Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, 16 / 9f, 500);
        Assert.True(MathF.Abs(guessed - lit) < 1e-4f, $"{order}: {guessed}, not {lit}");
    }

    static StaticBatch Piece(Vector3 min, Vector3 max, Bounds[]? parts = null) => new(Stone, Unused, min, max, parts);
}
