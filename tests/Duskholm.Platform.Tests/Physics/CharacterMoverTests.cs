/*
 * Tests how CharacterMover moves a capsule among boxes: standing, sliding, stepping, falling off
 * edges, and what may block it. The scenes come from Fixture, where a walker has radius 0.4,
 * height 1.8 and step offset 0.35 and its position lies 0.9 above its feet. Expected stopping
 * places are therefore a wall face minus 0.4. Contact state such as IsGrounded is refreshed by
 * Move, so some tests make a zero move before reading it.
 */
using System.Numerics;
using Duskholm.Platform;
using static Duskholm.Platform.Tests.Physics.Fixture;
using P = Duskholm.Platform.Physics;

namespace Duskholm.Platform.Tests.Physics;

public class CharacterMoverTests
{
    public CharacterMoverTests() => Engine.Reset();

    // Walks in 0.1-unit moves, as the player does at 5 units per second.
    static void Walk(CharacterMover m, Vector3 direction, float distance, float fall = 0)
    {
        // Rounds to whole moves: 2.83 gives 28. The direction is normalized, so its length has no
        // effect, and fall is added to each move on top of the distance.
        var steps = (int)MathF.Round(distance / 0.1f);
        for (var i = 0; i < steps; i++) m.Move(Vector3.Normalize(direction) * 0.1f + new Vector3(0, fall, 0));
    }

    [Fact]
    public void StandsOnAFloorAndFallsOntoIt()
    {
        Floor();
        var standing = Walker(Vector3.Zero);
        Assert.False(standing.IsGrounded); // nothing known before the first move
        standing.Move(Vector3.Zero);
        Assert.True(standing.IsGrounded);
        Assert.Equal(0, Feet(standing).Y, 3);

        var falling = Walker(new Vector3(5, 3, 0), "Faller");
        // The 3-unit drop takes about 15 moves of 0.2; the limit of 40 ends the loop if no ground
        // is ever found.
        for (var i = 0; i < 40 && !falling.IsGrounded; i++) falling.Move(new Vector3(0, -0.2f, 0));
        Assert.True(falling.IsGrounded);
        Assert.Equal(0, Feet(falling).Y, 2);
        Assert.True((falling.LastFlags & CollisionFlags.Below) != 0);
    }

    [Fact]
    public void SlidesAlongAWallAndStopsInACorner()
    {
        Floor();
        Box("WallX", new Vector3(2.5f, 1, 0), new Vector3(1, 2, 20));  // face at x = 2
        Box("WallZ", new Vector3(0, 1, 4.5f), new Vector3(20, 2, 1));  // face at z = 4
        var m = Walker(Vector3.Zero);

        // Into the wall at 45°: stopped in x, keeps the along-wall part of every move.
        Walk(m, new Vector3(1, 0, 1), 2.83f);
        // The 28 moves carry about 1.98 along each axis, so x is cut short at the wall while z
        // runs on past 1.9.
        Assert.Equal(2 - 0.4f, m.Transform.Position.X, 2);
        Assert.True(m.Transform.Position.Z > 1.9f, $"slid to {m.Transform.Position}");
        Assert.True((m.LastFlags & CollisionFlags.Sides) != 0);

        Walk(m, new Vector3(1, 0, 1), 6);
        Assert.Equal(2 - 0.4f, m.Transform.Position.X, 2);
        Assert.Equal(4 - 0.4f, m.Transform.Position.Z, 2);
        Assert.Equal(0, Feet(m).Y, 2);
        Assert.True(m.IsGrounded);
    }

    [Theory]
    [InlineData(0.05f)] // thinner than one move
    [InlineData(0.5f)]
    public void NeverPassesThroughAThinWallEvenInOneLongMove(float thickness)
    {
        Floor();
        Box("Wall", new Vector3(0, 1, 2 + thickness / 2), new Vector3(10, 2, thickness));
        var m = Walker(Vector3.Zero);
        // A move of 6 would end well beyond the wall, so checking the end position alone would
        // miss it.
        m.Move(new Vector3(0, 0, 6));
        Assert.Equal(2 - 0.4f, m.Transform.Position.Z, 2);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.3f, true)]  // within StepOffset 0.35
    [InlineData(0.45f, false)] // above StepOffset though the rounded foot could ride onto it
    [InlineData(0.6f, false)]
    [InlineData(1.0f, false)]
    public void StepsUpSmallStepsButNotTallOnes(float height, bool climbs)
    {
        Floor();
        Box("Step", new Vector3(0, height / 2, 4), new Vector3(10, height, 4)); // front face at z = 2
        var m = Walker(Vector3.Zero);
        m.Move(Vector3.Zero);
        // Thirty moves would reach z = 3, with a slight downward push in each; a blocked walker
        // stays at 1.6.
        Walk(m, Vector3.UnitZ, 3, fall: -0.02f);
        if (climbs)
        {
            Assert.True(m.Transform.Position.Z > 2.7f, $"stuck at {m.Transform.Position}");
            Assert.Equal(height, Feet(m).Y, 2);
            Assert.True(m.IsGrounded);
        }
        else
        {
            Assert.Equal(2 - 0.4f, m.Transform.Position.Z, 2);
            Assert.Equal(0, Feet(m).Y, 2);
        }
    }

    [Fact]
    public void WalkingOffALedgeLeavesTheGround()
    {
        Box("Ledge", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4)); // edge at z = 2
        Box("Below", new Vector3(0, -3.5f, 0), new Vector3(40, 1, 40)); // top at -3
        var m = Walker(Vector3.Zero);
        m.Move(Vector3.Zero);
        Assert.True(m.IsGrounded);
        var wasGroundedAt = 0f;
        while (m.IsGrounded && m.Transform.Position.Z < 5)
        {
            // Keeps the z from before the move, so after the loop it holds the last place that
            // counted as grounded.
            wasGroundedAt = m.Transform.Position.Z;
            m.Move(new Vector3(0, 0, 0.1f));
        }
        Assert.False(m.IsGrounded);
        // Still standing while the foot sphere rests on the edge, gone soon after the centre passes it.
        Assert.InRange(wasGroundedAt, 2f, 2.4f);
        // Falling past the edge (it may catch the foot on the way down) to the floor below.
        for (var i = 0; i < 60; i++) m.Move(new Vector3(0, -0.1f, 0.05f));
        Assert.True(m.IsGrounded);
        Assert.Equal(-3, Feet(m).Y, 2);
    }

    [Fact]
    public void TriggersDisabledCollidersOwnChildrenAndIgnoredLayersDoNotBlock()
    {
        Floor();
        var trigger = Box("Trigger", new Vector3(0, 1, 1.5f), new Vector3(4, 2, 1));
        trigger.IsTrigger = true;
        Box("Off", new Vector3(0, 1, 3), new Vector3(4, 2, 0.5f)).Enabled = false;
        Box("Ghost", new Vector3(0, 1, 4), new Vector3(4, 2, 0.5f), layer: 9);
        P.IgnoreLayerCollision(0, 9);
        var m = Walker(Vector3.Zero);
        var held = new SceneObject("Held", m.SceneObject);
        // The held box spans 0.45 to 0.75 ahead of the centre, outside the 0.4 capsule, so it
        // would be in the way if it counted.
        held.Transform.LocalPosition = new Vector3(0, 0, 0.6f);
        held.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.3f, 0.3f) });
        Box("Wall", new Vector3(0, 1, 6.5f), new Vector3(4, 2, 1));

        // Asks for 8 units; ending at 5.6 shows that the trigger, the disabled box, the ghost and
        // the held box let it through while the real wall did not.
        Walk(m, Vector3.UnitZ, 8);
        Assert.Equal(6 - 0.4f, m.Transform.Position.Z, 2);
    }

    [Fact]
    public void ADisabledMoverNeitherMovesNorBlocksOthers()
    {
        Floor();
        var blocker = Walker(new Vector3(0, 0, 2), "Blocker");
        var m = Walker(Vector3.Zero);
        Walk(m, Vector3.UnitZ, 2);
        Assert.Equal(2 - 0.8f, m.Transform.Position.Z, 2); // capsule against capsule

        blocker.Enabled = false;
        // The ray reaches down to y = 1.5, below the blocker's top at 1.8 but above the floor, so
        // a miss means the disabled capsule is gone from queries.
        Assert.False(P.Raycast(new Vector3(0, 3, 2), -Vector3.UnitY, out var hit, 1.5f));
        Walk(m, Vector3.UnitZ, 2);
        Assert.Equal(3.2f, m.Transform.Position.Z, 2);
        var before = blocker.Transform.Position;
        blocker.Move(new Vector3(0, 0, 1));
        Assert.Equal(before, blocker.Transform.Position);
        _ = hit;
    }

    [Fact]
    public void IsPushedOutOfADoorThatClosesOnIt()
    {
        Floor();
        var m = Walker(Vector3.Zero);
        var door = Box("Door", new Vector3(0, 1, 5), new Vector3(4, 2, 0.2f), isStatic: false);
        // Puts the door at z 0.2 to 0.4, inside the capsule; the zero move that follows must push
        // the walker back to the near side.
        door.Transform.Position = new Vector3(0, 1, 0.3f);
        m.Move(Vector3.Zero);
        Assert.Equal(0.2f - 0.4f, m.Transform.Position.Z, 2);
    }
}
