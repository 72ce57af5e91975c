using Duskholm.Content.Levels;

namespace Duskholm.Content.Tests.Levels;

public class InteractionKindTests
{
    // A corridor with a door in it, a nook off it and an exit behind; each case adds the objects it needs.
    static string Level(string objects) => $$"""
        name: T
        floors:
          - grid: |
              ########
              #P..D..#
              ##.#####
               ###
          - base: 3.4
            grid: |
              ########
              #......#
              ########
        objects:
          - { kind: exit, at: [6, 1] }
        {{objects}}
        """;

    static PuzzleSolver Solve(string objects) => PuzzleSolver.Solve(LevelReader.Read("T.yaml", Level(objects)));

    [Theory]
    [InlineData("  - { kind: lockedDoor, id: d, at: [4, 1], yaw: 90 }", "nothing opens it")]
    [InlineData("  - { kind: key, at: [2, 1], links: { door: t } }\n  - { kind: torch, id: t, at: [3, 1] }", "link 'door' must point to a 'lockedDoor', but 't' is a 'torch'")]
    [InlineData("  - { kind: canisterSwitch, id: s, at: [2, 1], links: { switchObject: t } }\n  - { kind: torch, id: t, at: [3, 1] }", "switchObject must point to a 'lever' or a 'lockedDoor', but 't' is a 'torch'")]
    [InlineData("  - { kind: liftStop, floor: 1, at: [2, 1] }", "no lift leads here")]
    [InlineData("  - { kind: setActiveOnTriggerEnter, at: [2, 1], objectsToSet: [ghost] }", "objectsToSet names 'ghost', but no object has that id")]
    [InlineData("  - { kind: destroyOnTriggerEnter, at: [2, 1] }", "needs 'objectsToDelete: [id, …]'")]
    [InlineData("  - { kind: toggleFloorLights, at: [2, 1] }", "needs a link 'floorToActivate' or 'floorToDeactivate'")]
    [InlineData("  - { kind: floorLights, at: [2, 1], lamps: [[0, 0]] }", "lamp [0, 0] hangs over no floor")]
    [InlineData("  - { kind: lockedDoor, at: [4, 1], style: revolving, doorKey: true }", "style 'revolving' is not one of: single, double, final")]
    public void Faults_in_the_machinery_are_content_errors(string objects, string problem)
    {
        var e = Assert.Throws<ContentException>(() => LevelReader.Read("T.yaml", Level(objects)));
        Assert.Contains(problem, e.Problem);
        Assert.True(e.Line >= 14, $"line {e.Line}");
    }

    [Theory]
    // A key on the near side opens the door; a key behind its own door never can.
    [InlineData("  - { kind: key, at: [2, 1], links: { door: d } }\n  - { kind: lockedDoor, id: d, at: [4, 1], yaw: 90 }", true)]
    [InlineData("  - { kind: key, at: [5, 1], links: { door: d } }\n  - { kind: lockedDoor, id: d, at: [4, 1], yaw: 90 }", false)]
    // A lever with power opens its door; one fed by a generator needs the canister first.
    [InlineData("  - { kind: lever, at: [2, 1], links: { door: d } }\n  - { kind: lockedDoor, id: d, at: [4, 1] }", true)]
    [InlineData("  - { kind: lever, id: l, at: [2, 1], links: { door: d } }\n  - { kind: lockedDoor, id: d, at: [4, 1] }\n  - { kind: canisterSwitch, id: g, at: [3, 1], links: { switchObject: l } }\n  - { kind: canister, at: [5, 1], links: { generator: g } }", false)]
    [InlineData("  - { kind: lever, id: l, at: [2, 1], links: { door: d } }\n  - { kind: lockedDoor, id: d, at: [4, 1] }\n  - { kind: canisterSwitch, id: g, at: [3, 1], links: { switchObject: l } }\n  - { kind: canister, at: [1, 1], links: { generator: g } }", true)]
    // Steam across the way passes only once its valve is turned, and the valve waits for its handle.
    [InlineData("  - { kind: lockedDoor, at: [4, 1], doorKey: true }\n  - { kind: deathZone, id: z, at: [5, 1] }\n  - { kind: valve, at: [3, 1], links: { go: z } }", true)]
    [InlineData("  - { kind: lockedDoor, at: [4, 1], doorKey: true }\n  - { kind: deathZone, id: z, at: [5, 1] }\n  - { kind: valve, id: v, at: [3, 1], links: { go: z } }\n  - { kind: valveHandle, at: [6, 1], links: { kran: v } }", false)]
    public void The_solver_finishes_a_level_only_when_its_chain_can_be_followed(string objects, bool finished)
    {
        var s = Solve(objects);
        Assert.Equal(finished, s.Finished);
        Assert.Equal(finished, s.ExitsReached);
    }

    // Every order is played, not one good one: each case names the use that strands the player in some order, or none.
    [Theory]
    // The one-way lift up before the key below: nothing up there, and no way down.
    [InlineData("  - { kind: key, at: [3, 1], links: { door: d } }\n  - { kind: lockedDoor, id: d, at: [4, 1], yaw: 90 }\n  - { kind: lift, at: [2, 2], links: { v3: s } }\n  - { kind: liftStop, id: s, floor: 1, at: [3, 1] }", "lift")]
    // The same lift with a way out up there: any order ends the level.
    [InlineData("  - { kind: key, at: [3, 1], links: { door: d } }\n  - { kind: lockedDoor, id: d, at: [4, 1], yaw: 90 }\n  - { kind: lift, at: [2, 2], links: { v3: s } }\n  - { kind: liftStop, id: s, floor: 1, at: [3, 1] }\n  - { kind: exit, floor: 1, at: [1, 1] }", null)]
    // A trigger that takes the key away when walked into before the key is taken.
    [InlineData("  - { kind: key, id: k, at: [3, 1], links: { door: d } }\n  - { kind: lockedDoor, id: d, at: [4, 1], yaw: 90 }\n  - { kind: setActiveOnTriggerEnter, at: [2, 1], active: false, objectsToSet: [k] }", "setActiveOnTriggerEnter")]
    // Spent steam stays spent and a door stays open: whatever comes first, the way on stays.
    [InlineData("  - { kind: lockedDoor, at: [4, 1], doorKey: true }\n  - { kind: deathZone, id: z, at: [5, 1] }\n  - { kind: valve, at: [3, 1], links: { go: z } }", null)]
    public void The_solver_finds_every_order_that_strands_the_player(string objects, string? strandedBy)
    {
        var s = Solve(objects);
        Assert.True(s.Finished);
        if (strandedBy == null)
        {
            Assert.Empty(s.Strands);
            return;
        }
        Assert.NotEmpty(s.Strands);
        Assert.All(s.Strands, way => Assert.EndsWith(strandedBy, way[..way.IndexOf(" →", StringComparison.Ordinal)]));
    }

    [Fact]
    public void A_lift_carries_the_solver_to_another_floor()
    {
        var plan = LevelReader.Read("T.yaml", Level("""
              - { kind: lockedDoor, at: [4, 1], doorKey: true }
              - { kind: exit, id: up, floor: 1, at: [1, 1] }
            """));
        Assert.False(PuzzleSolver.Solve(plan).ExitsReached);
        var lifted = LevelReader.Read("T.yaml", Level("""
              - { kind: exit, id: up, floor: 1, at: [1, 1] }
              - { kind: lift, at: [2, 2], links: { v3: stop } }
              - { kind: liftStop, id: stop, floor: 1, at: [6, 1] }
            """));
        var s = PuzzleSolver.Solve(lifted);
        Assert.True(s.ExitsReached);
        Assert.Contains("lift", s.EverUsed);
    }
}
