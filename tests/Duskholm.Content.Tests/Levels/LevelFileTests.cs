/*
 * Runs every shipped level through the real library, once as a built scene and once as a plan. The
 * scene tests go through Load, which resets the engine and builds the level, and then search the
 * live objects. The reachability tests skip the scene: they take the level's plan and let
 * PuzzleSolver play it. Adding a level to LevelLibrary.Names brings it under these checks with no
 * change here.
 */
using System.Numerics;
using Duskholm.Content.Levels;
using Duskholm.Game.Player;
using Duskholm.Platform;

namespace Duskholm.Content.Tests.Levels;

public class LevelFileTests
{
    public static TheoryData<string> LevelNames => [.. LevelLibrary.Names];

    /// <summary>
    /// Resetting first keeps objects and registrations of an earlier test out of the searches that
    /// follow. The level is built during LoadNow, so a false result here means there is no scene to
    /// inspect.
    /// </summary>
    static void Load(string scene)
    {
        Engine.Reset();
        Scenes.Register(scene, () => LevelLibrary.Build(scene));
        Assert.True(Scenes.LoadNow(scene));
    }

    static List<T> All<T>() where T : class
    {
        var list = new List<T>();
        SceneObject.FindComponents(list);
        return list;
    }

    [Fact]
    public void The_first_level_ships_and_unknown_scenes_have_no_level()
    {
        Assert.Contains("S_01", LevelLibrary.Names);
        Assert.True(LevelLibrary.Has("S_01"));
        Assert.False(LevelLibrary.Has("S_MainMenu"));
        // A name carrying a path must not count as a level, even though its last part is a real
        // one.
        Assert.False(LevelLibrary.Has("../S_01"));
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void Every_level_builds_headless_with_one_player_lights_and_solid_walls(string scene)
    {
        Load(scene);
        new HeadlessHost().Run(5);

        var players = All<FirstPersonController>();
        Assert.Single(players);
        Assert.Equal("FPSPlayer", players[0].Name);
        Assert.Equal("Player", players[0].Tag);
        Assert.NotEmpty(All<Light>());
        var colliders = All<BoxCollider>();
        // Asks for at least one solid, static wall; other colliders may be triggers, as the exit's
        // must be.
        Assert.Contains(colliders, c => c.Name == "Wall" && !c.IsTrigger && c.SceneObject.IsStatic);
        Assert.Contains(colliders, c => c.Name == "Floor");
        var exit = SceneObject.Find("LevelExit");
        Assert.NotNull(exit);
        Assert.True(exit.GetComponent<BoxCollider>()!.IsTrigger);
        // The renderer's name is passed as the message, so a failure tells which object lacks
        // indices or a material.
        Assert.All(All<MeshRenderer>(), r => Assert.True(r.Mesh is { Indices.Length: > 0 } && r.Material != null, r.Name));
        Assert.NotNull(NavigationGrid.Current);
    }

    // Doors, switches, hazards and lifts included: every level can be finished from its start.
    [Theory]
    [MemberData(nameof(LevelNames))]
    public void Every_level_exit_can_be_walked_to_from_the_start(string scene)
    {
        var plan = LevelLibrary.Plan(scene);
        var exits = plan.Level.Objects.Where(o => o.Kind == "exit").ToList();
        Assert.NotEmpty(exits);
        // Checked before solving, so an exit placed on a blocked cell is reported by its own
        // description and not as a puzzle that cannot be finished.
        foreach (var exit in exits)
            Assert.True(plan.Nav.TryFindCell(exit.Position, out _), $"{exit.Describe()} is not on walkable ground");
        var solution = PuzzleSolver.Solve(plan);
        Assert.True(solution.ExitsReached, $"an exit cannot be reached; used: {string.Join(", ", solution.Steps)}");
        Assert.True(solution.Finished);
    }

    // Not only one good order: whatever the player does first, the way on stays open.
    [Theory]
    [MemberData(nameof(LevelNames))]
    public void No_order_of_play_strands_the_player(string scene)
    {
        var solution = PuzzleSolver.Solve(LevelLibrary.Plan(scene));
        // Strands are only worth judging for a level that can be finished at all, so that is
        // settled first.
        Assert.True(solution.Finished);
        Assert.True(solution.Strands.Count == 0, $"{solution.StateCount} states; stranded by:\n{string.Join("\n", solution.Strands)}");
    }

    [Fact]
    public void The_player_stands_on_the_start_cell_facing_the_start_yaw_with_fogged_view()
    {
        Load("S_01");
        var level = LevelLibrary.Plan("S_01").Level;
        var player = SceneObject.Find("FPSPlayer")!;
        var (f, x, row) = level.Start;
        var feet = level.CellCenter(f, x, row);
        var mover = player.GetComponent<CharacterMover>()!;
        // The transform sits at the middle of the mover, so half its height is taken off to get
        // the feet. Height is compared to one decimal only, while X is held to three.
        Assert.Equal(feet.Y, player.Transform.Position.Y - mover.Height / 2, 1);
        Assert.Equal(feet.X, player.Transform.Position.X, 3);
        // StartYaw is in degrees about the Y axis, with 0 facing +Z and 90 facing +X.
        var expected = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, level.StartYaw * MathF.PI / 180));
        // For unit vectors a dot product above 0.999 allows an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(expected, player.Transform.Forward) > 0.999f);
        Assert.Equal(level.FogDensity, RenderSettings.FogDensity);
        // The background must match the fog colour, or distant geometry would fade to a colour
        // that stands out against it.
        Assert.Equal(level.FogColor, Camera.Main!.Background);
        Assert.True(SceneObject.Find("Ambience")!.GetComponent<AudioSource>()!.Loop);
    }
}
