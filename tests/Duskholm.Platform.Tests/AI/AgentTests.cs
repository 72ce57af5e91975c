using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Platform.Tests.AI;

public sealed class AgentTests
{
    readonly HeadlessHost _host = new();

    public AgentTests() => Engine.Reset();

    // A crowd's first plans are staggered by the agents' numbers: one built ahead and brought in later is
    // numbered then, as one built then would be, so a level plays the same either way.
    [Fact]
    public void An_agent_built_ahead_is_numbered_when_it_comes_in()
    {
        var template = new Template("walker", () =>
        {
            var o = new SceneObject("walker");
            o.AddComponent(new AIAgentComponent());
            return o;
        });
        var ahead = template.Prepare();
        var first = template.Spawn().GetComponent<AIAgentComponent>()!;
        var later = ahead.Place(Vector3.Zero, Quaternion.Identity).GetComponent<AIAgentComponent>()!;
        Assert.True(later.Serial > first.Serial, $"built ahead {later.Serial}, built later {first.Serial}");
    }

    // Rows north to south, '#' a wall, 2-unit cells; walls get colliders and the grid skips them.
    static NavGrid Level(params string[] rows)
    {
        int w = rows[0].Length, d = rows.Length;
        var walk = new bool[w * d];
        var root = new SceneObject("Level") { IsStatic = true };
        var floor = new SceneObject("Floor", root) { IsStatic = true };
        floor.Transform.Position = new Vector3(w, -0.5f, d);
        floor.AddComponent(new BoxCollider { Size = new Vector3(w * 2, 1, d * 2) });
        for (var r = 0; r < d; r++)
        {
            for (var x = 0; x < w; x++)
            {
                var z = d - 1 - r;
                walk[x + z * w] = rows[r][x] != '#';
                if (rows[r][x] != '#') continue;
                var wall = new SceneObject("Wall", root) { IsStatic = true };
                wall.Transform.Position = new Vector3(x * 2 + 1, 1.5f, z * 2 + 1);
                wall.AddComponent(new BoxCollider { Size = new Vector3(2, 3, 2) });
            }
        }
        var grid = new NavGrid(2f, Vector2.Zero, [new NavFloor(0, w, d, walk)]);
        root.AddComponent(new NavigationGrid { Grid = grid });
        return grid;
    }

    static Vector3 Cell(int x, int row, int depth, float y = 0.9f) => new(x * 2 + 1, y, (depth - 1 - row) * 2 + 1);

    static readonly string[] WallWithDoor =
    [
        "##########",
        "#....#...#",
        "#....#...#",
        "#........#",
        "#....#...#",
        "##########",
    ];

    public enum Body
    {
        Mover,
        Rigid,
        Bare,
    }

    static AIAgentComponent Agent(Vector3 at, Body body, object target, float speed = 3f)
    {
        var o = new SceneObject("Walker");
        o.Transform.Position = at;
        switch (body)
        {
            case Body.Mover:
                o.AddComponent(new CharacterMover { Radius = 0.35f, Height = 1.8f });
                break;
            case Body.Rigid:
                o.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.8f });
                o.AddComponent(new RigidBody());
                break;
        }
        var agent = o.AddComponent(new AIAgentComponent { Radius = 0.35f, StoppingDistance = 0.8f });
        agent.Agent.SetVariable("mTarget", target);
        agent.Agent.SetVariable("mSpeed", speed);
        agent.Agent.SetVariable("mMove", true);
        return agent;
    }

    [Theory]
    [InlineData(Body.Mover)]
    [InlineData(Body.Rigid)]
    [InlineData(Body.Bare)]
    public void A_walker_behind_a_wall_goes_round_through_the_doorway(Body body)
    {
        Level(WallWithDoor);
        var target = new SceneObject("Target");
        target.Transform.Position = Cell(7, 1, 6);
        var agent = Agent(Cell(2, 1, 6), body, target);
        var walker = agent.Transform;
        var wentThroughDoor = false;
        var inWall = false;
        var reached = _host.RunUntil(() =>
        {
            var p = walker.Position;
            // The wall is column 5 (x 10 … 12); its only gap is row 3 (z 4 … 6).
            if (p.X > 10.2f && p.X < 11.8f)
            {
                if (p.Z > 3.9f && p.Z < 6.1f) wentThroughDoor = true;
                else inWall = true;
            }
            return Vector2.Distance(new(p.X, p.Z), new(target.Transform.Position.X, target.Transform.Position.Z)) < 1.2f;
        }, 60 * 20);
        Assert.True(reached, $"stuck at {walker.Position}");
        Assert.True(wentThroughDoor);
        Assert.False(inWall);
        // It faces the way it walked last: toward the target.
        Assert.True(Vector3.Dot(walker.Forward, Vector3.Normalize(target.Transform.Position - walker.Position)) > 0.5f);
    }

    [Fact]
    public void The_walk_follows_a_moving_target_and_stops_when_told()
    {
        Level(WallWithDoor);
        var target = new SceneObject("Target");
        target.Transform.Position = Cell(3, 3, 6);
        var agent = Agent(Cell(1, 1, 6), Body.Bare, target);
        var follow = (FollowTarget)agent.Behaviour;
        _host.RunSeconds(0.5f);
        var plans = follow.PlanCount;
        target.Transform.Position = Cell(7, 4, 6);
        _host.Run(2);
        Assert.True(follow.PlanCount > plans, "a target that moved a cell is planned for at once");
        Assert.True(_host.RunUntil(() => Vector3.Distance(agent.Transform.Position, target.Transform.Position) < 1.3f, 60 * 15));

        agent.Agent.SetVariable("mMove", false);
        target.Transform.Position = Cell(2, 2, 6);
        var at = agent.Transform.Position;
        _host.RunSeconds(1f);
        Assert.Equal(at, agent.Transform.Position);
    }

    [Fact]
    public void A_disabled_agent_does_not_move_and_a_point_can_be_the_target()
    {
        Level(WallWithDoor);
        var agent = Agent(Cell(1, 1, 6), Body.Bare, Cell(1, 4, 6));
        agent.Enabled = false;
        _host.RunSeconds(1f);
        Assert.Equal(Cell(1, 1, 6), agent.Transform.Position);
        agent.Enabled = true;
        Assert.True(_host.RunUntil(() => Vector3.Distance(agent.Transform.Position, Cell(1, 4, 6)) < 1f, 60 * 5));
    }

    [Fact]
    public void A_crowd_on_one_target_spreads_out_instead_of_stacking()
    {
        Level(
            "##########",
            "#........#",
            "#........#",
            "#........#",
            "##########");
        var target = new SceneObject("Target");
        target.Transform.Position = Cell(8, 2, 5);
        var agents = new List<AIAgentComponent>();
        for (var i = 0; i < 6; i++) agents.Add(Agent(Cell(1, 1 + i % 3, 5) + new Vector3(i * 0.01f, 0, 0), Body.Bare, target));
        _host.RunSeconds(8f);
        for (var i = 0; i < agents.Count; i++)
        {
            for (var j = i + 1; j < agents.Count; j++)
            {
                var a = agents[i].Transform.Position;
                var b = agents[j].Transform.Position;
                Assert.True(Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z)) > 0.5f, $"{i} and {j} stand in one another");
            }
        }
        Assert.All(agents, a => Assert.True(Vector3.Distance(a.Transform.Position, target.Transform.Position) < 3.5f));
    }

    // Every agent against every other: what the grid must agree with.
    static Vector3 SeparationFromEveryAgent(AIAgentComponent self, Vector3 pos)
    {
        var push = Vector3.Zero;
        foreach (var other in AIAgentComponent.LiveList)
            if (other != self && other.IsActiveAndEnabled) push += AgentGrid.Push(self, other, pos);
        var p = push.Length();
        return p > 1f ? push / p : push;
    }

    [Theory]
    [InlineData(60, 6f)]
    [InlineData(400, 40f)]
    public void Separation_from_the_grid_matches_every_agent_against_every_other(int count, float side)
    {
        var rng = new Random(count);
        var crowd = new List<AIAgentComponent>();
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject("Walker");
            // Some share a spot exactly; radii differ, so reaches differ.
            o.Transform.Position = i % 17 == 3 ? crowd[i - 1].Transform.Position : new Vector3(rng.NextSingle() * side, 0, rng.NextSingle() * side);
            crowd.Add(o.AddComponent(new AIAgentComponent { Radius = 0.2f + rng.NextSingle() * 0.5f }));
        }
        crowd[5].SceneObject.SetActive(false);
        void Compare()
        {
            var most = 0;
            foreach (var a in crowd)
            {
                if (!a.IsActiveAndEnabled) continue;
                var pos = a.Transform.Position;
                var want = SeparationFromEveryAgent(a, pos);
                var got = AgentGrid.Separation(a, pos);
                Assert.True(Vector3.Distance(want, got) < 1e-4f, $"agent {a.Serial}: {got} instead of {want}");
                most = Math.Max(most, AgentGrid.Looked);
            }
            if (count >= 400) Assert.True(most < count / 8, $"one agent looked at {most} of {count}");
        }
        Compare();
        // A radius changed between two looks of one step counts at once, in both directions.
        crowd[7].Radius += 0.6f;
        crowd[8].Radius = 0.1f;
        Compare();
        // Walked by their own steps (small and far), and nudged by other code within the step.
        for (var i = 0; i < count; i += 3) crowd[i].Agent.Move(new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f) * 40f, Vector3.Zero, 0.1f);
        for (var i = 1; i < count; i += 5) crowd[i].Transform.Position += new Vector3(0.3f, 0, -0.3f);
        Compare();
        _host.Run(1);
        for (var i = 2; i < count; i += 4) crowd[i].Transform.Position = new Vector3(rng.NextSingle() * side, 0, rng.NextSingle() * side);
        _host.Run(1);
        Compare();
        // Handed another body to move within the step: counted where that body stands.
        for (var i = 3; i < count; i += 7)
        {
            var proxy = new SceneObject("Proxy");
            proxy.Transform.Position = new Vector3(rng.NextSingle() * side, 0, rng.NextSingle() * side);
            crowd[i].Body = proxy.Transform;
        }
        Compare();
        // Carried by a parent that moves after they were filed, whether they were filed under it or came to
        // it since: nothing tells the grid of their moves, yet they count where they are.
        var carrier = new SceneObject("Carrier");
        for (var i = 4; i < count; i += 3) crowd[i].Transform.SetParent(carrier.Transform);
        carrier.Transform.Position += new Vector3(0.35f, 0, -0.35f);
        Compare();
        _host.Run(1);
        AgentGrid.Changed(); // filed again under their parent, by the next look
        Compare();
        carrier.Transform.Position += new Vector3(-0.35f, 0, 0.35f);
        Compare();
        // Two agents moving one body, which code then moves.
        for (var i = 6; i + 1 < count; i += 11)
        {
            var shared = new SceneObject("Shared");
            shared.Transform.Position = new Vector3(rng.NextSingle() * side, 0, rng.NextSingle() * side);
            crowd[i].Body = crowd[i + 1].Body = shared.Transform;
        }
        Compare();
        for (var i = 6; i + 1 < count; i += 11) crowd[i].Body!.Position += new Vector3(0.35f, 0, 0.35f);
        Compare();
    }

    // Equal radii make every pair's reach the widest one, so a neighbour just inside it lies at the edge
    // of the cells a look walks; one moved by code since it was filed may stand well inside it.
    [Fact]
    public void Separation_counts_neighbours_at_the_edge_of_reach_and_those_moved_there_since_filing()
    {
        const float reach = 0.4f + 0.4f + 0.25f;
        var rng = new Random(11);
        var pairs = new List<(AIAgentComponent A, AIAgentComponent B, Vector3 Dir)>();
        AIAgentComponent Walker(Vector3 at)
        {
            var o = new SceneObject("Walker");
            o.Transform.Position = at;
            return o.AddComponent(new AIAgentComponent { Radius = 0.4f });
        }
        const float cell = (2 * 0.4f + 0.75f) / 2; // the grid's cells for these radii
        for (var i = 0; i < 150; i++)
        {
            Vector3 a, b, dir;
            if (i % 3 == 0)
            {
                // Just inside the reach, on the far side of a cell border: the cell lies as far as the neighbour.
                b = new Vector3(cell * (4 * (i % 12) + 1) + 0.0005f, 0, 3 * (i / 12) + rng.NextSingle());
                dir = Vector3.UnitX;
                a = b - dir * (reach - 0.002f - rng.NextSingle() * 0.01f);
            }
            else
            {
                a = new Vector3(3 * (i % 12) + rng.NextSingle(), 0, 3 * (i / 12) + rng.NextSingle());
                var angle = rng.NextSingle() * MathF.Tau;
                dir = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
                // Just inside the reach, or filed beyond it to be brought inside by code.
                b = a + dir * (i % 3 == 1 ? reach - 0.005f - rng.NextSingle() * 0.035f : reach + 0.2f + rng.NextSingle() * 0.25f);
            }
            pairs.Add((Walker(a), Walker(b), dir));
        }
        void Compare()
        {
            foreach (var (a, b, _) in pairs)
                foreach (var agent in new[] { a, b })
                {
                    var pos = agent.Transform.Position;
                    var want = SeparationFromEveryAgent(agent, pos);
                    var got = AgentGrid.Separation(agent, pos);
                    Assert.True(Vector3.Distance(want, got) < 1e-5f, $"agent {agent.Serial}: {got} instead of {want}");
                }
        }
        Compare();
        for (var i = 2; i < pairs.Count; i += 3) pairs[i].B.Transform.Position -= pairs[i].Dir * (0.25f + rng.NextSingle() * 0.2f);
        Compare();
    }

    [Fact]
    public void Planning_again_allocates_nothing_once_the_buffers_have_grown()
    {
        var grid = Level(WallWithDoor);
        var path = new List<Vector3>(32);
        var finder = new NavPathfinder();
        Assert.True(finder.FindPath(grid, Cell(1, 1, 6), Cell(8, 4, 6), 0.35f, path));
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) finder.FindPath(grid, Cell(1 + i % 3, 1, 6), Cell(8, 1 + i % 4, 6), 0.35f, path);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // A level's first zombie planning its first walk used to grow the buffers to the grid mid-play.
    [Fact]
    public void A_level_grid_grows_the_shared_search_buffers_while_the_level_loads()
    {
        const int side = 160;
        var walk = new bool[side * side];
        Array.Fill(walk, true);
        var grid = new NavGrid(2f, Vector2.Zero, [new NavFloor(0, side, side, walk)]);
        new SceneObject("Level").AddComponent(new NavigationGrid { Grid = grid });
        var path = new List<Vector3>(32);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Walled in by nothing, so the search stays short and the heap small: only the cell buffers could grow.
        NavPathfinder.Shared.FindPath(grid, new Vector3(101, 0, 101), new Vector3(105, 0, 103), 0.35f, path);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024);
    }

    [Fact]
    public void A_doorway_shutting_and_opening_allocates_nothing_and_paths_follow_it()
    {
        var grid = Level(WallWithDoor);
        var door = Cell(5, 3, 6);
        var path = new List<Vector3>(32);
        var finder = new NavPathfinder();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            grid.SetShut(door, true);
            grid.SetShut(door, false);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        grid.SetShut(door, true);
        Assert.False(finder.FindPath(grid, Cell(1, 1, 6), Cell(8, 1, 6), 0.35f, path));
        grid.SetShut(door, false);
        Assert.True(finder.FindPath(grid, Cell(1, 1, 6), Cell(8, 1, 6), 0.35f, path));
    }

    [Theory]
    [InlineData(1, 1, 3, 4, 1)] // same room, in sight: straight there
    [InlineData(1, 1, 8, 1, 3)] // round the wall's end: to the doorway, through it, on
    public void Paths_are_pulled_straight_where_the_way_is_clear(int fx, int frow, int tx, int trow, int turns)
    {
        var grid = Level(WallWithDoor);
        var path = new List<Vector3>();
        Assert.True(NavPathfinder.Shared.FindPath(grid, Cell(fx, frow, 6), Cell(tx, trow, 6), 0.35f, path));
        Assert.Equal(turns, path.Count);
        Assert.Equal(Cell(tx, trow, 6), path[^1]);
        var from = Cell(fx, frow, 6);
        foreach (var p in path)
        {
            Assert.True(grid.IsClearLine(0, from, p, 0.35f), $"{from} → {p} cuts a wall");
            from = p;
        }
    }

    // A room on the east sealed off by walls: reachable from nowhere in the west.
    static readonly string[] SealedRoom =
    [
        "##########",
        "#....#...#",
        "#....#...#",
        "#....#...#",
        "##########",
    ];

    const float Nan = float.NaN;

    [Theory]
    [InlineData(9f, 3f, 10.5f, 3f, true)]    // the target pressed into the wall beside the walker's cell
    [InlineData(10.3f, 3f, 9f, 3f, true)]    // the walker itself pressed into the wall, the target beside
    [InlineData(10.3f, 3f, 3f, 7f, true)]    // the same, the target across the room
    [InlineData(3f, 3f, 3.5f, 3.4f, true)]   // one cell, in sight
    [InlineData(3f, 3f, 15f, 3f, false)]     // sealed room beyond the wall
    [InlineData(3f, 3f, 40f, 3f, false)]     // target far off the grid
    [InlineData(-30f, 3f, 3f, 3f, false)]    // walker far off the grid
    [InlineData(3f, 3f, Nan, 3f, false)]     // a broken target
    [InlineData(Nan, 3f, 3f, 3f, false)]     // a broken walker
    public void A_found_path_always_ends_at_the_target_and_no_path_is_reported_as_none(float fx, float fz, float tx, float tz, bool found)
    {
        var grid = Level(SealedRoom);
        var from = new Vector3(fx, 0.9f, fz);
        var to = new Vector3(tx, 0.9f, tz);
        var path = new List<Vector3> { Vector3.One };
        Assert.Equal(found, NavPathfinder.Shared.FindPath(grid, from, to, 0.35f, path));
        if (!found)
        {
            Assert.Empty(path);
            return;
        }
        Assert.NotEmpty(path);
        Assert.Equal(to, path[^1]);
    }

    [Theory]
    [InlineData(9f, 3f, 10.5f, 3f)]    // the player pressed into the wall beside the zombie
    [InlineData(3f, 3f, 15f, 3f)]      // the player beyond a wall with no way round
    [InlineData(3f, 3f, Nan, 3f)]      // the player's place broken
    public void A_walker_steps_on_whatever_its_target_is_without_failing(float fx, float fz, float tx, float tz)
    {
        Level(SealedRoom);
        var agent = Agent(new Vector3(fx, 0.9f, fz), Body.Bare, new Vector3(tx, 0.9f, tz));
        _host.RunSeconds(1.5f);
        var p = agent.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z), $"walker at {p}");
    }

    // The doorway of WallWithDoor is column 5, row 3.
    static SceneObject ShutDoorway()
    {
        var door = new SceneObject("Door");
        door.Transform.Position = Cell(5, 3, 6, 0);
        door.AddComponent(new ShutCell());
        return door;
    }

    [Fact]
    public void A_shut_doorway_is_planned_round_as_near_as_it_goes_and_opens_again()
    {
        var grid = Level(WallWithDoor);
        var door = ShutDoorway();
        _host.Run(1);
        var path = new List<Vector3>();
        Assert.False(NavPathfinder.Shared.FindPath(grid, Cell(1, 1, 6), Cell(8, 3, 6), 0.35f, path));
        Assert.True(NavPathfinder.Shared.FindPathToward(grid, Cell(1, 1, 6), Cell(8, 3, 6), 0.35f, path, out var reaches));
        Assert.False(reaches);
        Assert.Equal(Cell(4, 3, 6, 0), path[^1]);

        door.GetComponent<ShutCell>()!.Enabled = false;
        Assert.True(NavPathfinder.Shared.FindPathToward(grid, Cell(1, 1, 6), Cell(8, 3, 6), 0.35f, path, out reaches));
        Assert.True(reaches);
        Assert.Equal(Cell(8, 3, 6), path[^1]);
    }

    [Fact]
    public void A_walker_waits_before_a_shut_doorway_and_goes_through_once_it_opens()
    {
        Level(WallWithDoor);
        var door = ShutDoorway();
        var target = new SceneObject("Target");
        target.Transform.Position = Cell(8, 3, 6);
        var agent = Agent(Cell(1, 1, 6), Body.Mover, target);
        var inDoorway = false;
        _host.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            inDoorway |= p.X > 10 && p.X < 12 && p.Z > 4 && p.Z < 6;
            return false;
        }, 60 * 8);
        Assert.False(inDoorway);
        Assert.True(Vector3.Distance(agent.Transform.Position, Cell(4, 3, 6)) < 0.6f, $"waits at {agent.Transform.Position}");

        SceneObject.Destroy(door.GetComponent<ShutCell>()!);
        Assert.True(_host.RunUntil(() => Vector3.Distance(agent.Transform.Position, target.Transform.Position) < 1.2f, 60 * 8));
    }

    [Theory]
    [InlineData(10.4f, 5f, 9f)]   // west half of the doorway: out to the west
    [InlineData(11.7f, 5.3f, 13f)] // east half: out to the east
    public void A_doorway_shutting_on_a_walker_puts_it_out_on_its_own_side(float x, float z, float outX)
    {
        Level(WallWithDoor);
        var agent = Agent(new Vector3(x, 0.9f, z), Body.Rigid, new Vector3(x, 0.9f, z));
        _host.Run(1);
        ShutDoorway();
        _host.Run(1);
        var p = agent.Transform.Position;
        Assert.Equal(outX, p.X, 0.2f);
        Assert.Equal(5f, p.Z, 0.2f);
    }

    [Fact]
    public void Asking_about_a_floor_the_grid_does_not_have_is_no_walk()
    {
        var grid = Level(SealedRoom);
        Assert.False(grid.IsWalkable(3, 1, 1));
        Assert.False(grid.IsWalkable(-1, 1, 1));
        Assert.False(grid.IsClearLine(0, new Vector3(3, 0, 3), new Vector3(float.PositiveInfinity, 0, 3), 0.35f));
    }

    [Fact]
    public void A_walk_inside_one_cell_without_a_clear_line_still_ends_at_the_goal()
    {
        var grid = Level(WallWithDoor);
        var path = new List<Vector3>();
        // Hugging the west wall, the walker's clearance box reaches into it.
        var from = Cell(1, 1, 6) + new Vector3(-0.8f, 0, 0);
        var to = Cell(1, 1, 6) + new Vector3(0.3f, 0, 0);
        Assert.False(grid.IsClearLine(0, from, to, 0.35f));
        Assert.True(NavPathfinder.Shared.FindPath(grid, from, to, 0.35f, path));
        Assert.Equal([to], path);
    }

    [Fact]
    public void Working_memory_keeps_kinds_apart_and_follows_objects()
    {
        var m = new WorkingMemory();
        m.Set("mSpeed", 2.5f);
        m.Set("mMove", true);
        m.Set("spot", new Vector3(1, 2, 3));
        var o = new SceneObject("Target");
        o.Transform.Position = new Vector3(4, 5, 6);
        m.Set("mTarget", o);

        Assert.Equal(2.5f, m.GetFloat("mSpeed"));
        Assert.False(m.GetBool("mSpeed"));
        Assert.Equal(7f, m.GetFloat("missing", 7f));
        Assert.True(m.GetBool("mMove"));
        Assert.True(m.TryGetPosition("spot", out var spot));
        Assert.Equal(new Vector3(1, 2, 3), spot);
        Assert.True(m.TryGetPosition("mTarget", out var at));
        Assert.Equal(new Vector3(4, 5, 6), at);
        m.Set("mTarget", o.Transform);
        Assert.True(m.TryGetPosition("mTarget", out _));
        Assert.False(m.TryGetPosition("mSpeed", out _));

        SceneObject.DestroyNow(o);
        Assert.False(m.TryGetPosition("mTarget", out _));
        m.Set("boxed", (object)new Vector3(1, 1, 1));
        Assert.Equal(MemoryKind.Vector3, m.KindOf("boxed"));
        m.Set("mTarget", null);
        Assert.Equal(MemoryKind.None, m.KindOf("mTarget"));
    }

    [Fact]
    public void Working_memory_finds_a_name_by_its_spelling_and_keeps_the_rest_when_one_is_forgotten()
    {
        var m = new WorkingMemory();
        for (var i = 0; i < 9; i++) m.Set("v" + i, (float)i); // more than its first room
        // Spelled at run time: the same name in another string.
        Assert.Equal(4f, m.GetFloat(string.Concat("v", "4")));
        m.Remove("v2");
        m.Set(new string("v5".AsSpan()), 50f);
        m.Set("v2", null); // already gone: nothing else goes with it

        Assert.Equal(MemoryKind.None, m.KindOf("v2"));
        Assert.Equal([0f, 1f, -1f, 3f, 4f, 50f, 6f, 7f, 8f], Enumerable.Range(0, 9).Select(i => m.GetFloat("v" + i, -1f)));
        m.Clear();
        Assert.Equal(MemoryKind.None, m.KindOf("v8"));
    }
}
