using System.Numerics;
using Duskholm.Content.Procedural;
using Duskholm.Platform;

namespace Duskholm.Content.Levels;

/// <summary>The kinds every level can use: lamps, props and the exit.</summary>
internal static class StandardKinds
{
    /// <summary>Exit sign and its light.</summary>
    static readonly Color ExitGreen = new(0.35f, 1f, 0.45f);

    internal static void Register()
    {
        ObjectKinds.Register("lamp", Lamp);
        ObjectKinds.Register("prop", Prop);
        ObjectKinds.Register("exit", Exit);
    }

    // A hanging lamp under a ceiling, a street lamp in the open; "mount" overrides the guess.
    static ObjectBuilder Lamp(PlacedObject o, LevelPlan plan)
    {
        var f = o.Fields;
        var color = f.Color("color", LightColors.Warm);
        var intensity = f.Float("intensity", Lamps.Intensity, 0, 8);
        var range = f.Float("range", Lamps.Range, 0.5f, 50);
        var floor = plan.Level.Floors[o.Floor];
        var roofed = o.Cell is not { } c || Cells.HasCeiling(floor[(int)c.X, (int)c.Row]);
        var mount = f.String("mount", roofed ? "hanging" : "post", ["hanging", "post"]);
        if (mount == "post")
            return b => Lamps.OnPost(o.Position, o.Yaw, color, intensity, range, b.Root.Transform);
        var bulb = o.Cell != null ? o.Position + new Vector3(0, floor.Height - Lamps.Drop, 0) : o.Position;
        return b => Lamps.Hanging(bulb, color, intensity, range, b.Root.Transform);
    }

    static ObjectBuilder Prop(PlacedObject o, LevelPlan plan)
    {
        var model = o.Fields.String("model", "crate", Props.Names);
        if (BlockFootprint(plan, o.Floor, model, o.Position, o.Yaw) is { } box && BlockedDoorway(plan.Level, o.Floor, box.Min, box.Max) is { } door)
            throw o.Error($"the {model} stands in the way of the doorway at [{door.X}, {door.Row}]");
        return b => Props.Spawn(model, o.Position, o.Yaw, b.Root.Transform);
    }

    // The level's end: a trigger box named "LevelExit" standing on the cell, with a green sign over it.
    static ObjectBuilder Exit(PlacedObject o, LevelPlan plan)
    {
        var size = o.Fields.Vector3("size", new(plan.Level.CellSize, 2.6f, plan.Level.CellSize));
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) throw o.Fields.Error("size", "size must be positive on every axis");
        var sign = o.Fields.Bool("sign", true);
        return b =>
        {
            // Under the level root, so scene builders can reach it while the scene is still being made.
            var exit = new SceneObject("LevelExit", b.Root);
            exit.Transform.Position = o.Position;
            exit.Transform.Rotation = o.Rotation;
            exit.AddComponent(new BoxCollider { IsTrigger = true, Center = new(0, size.Y / 2, 0), Size = size });
            if (sign)
            {
                var glow = new SceneObject("ExitSign", exit);
                glow.Transform.LocalPosition = new(0, MathF.Min(size.Y, 2.5f), 0);
                glow.AddComponent(new MeshRenderer { Mesh = Meshes.Cube, Material = Materials.Glowing(ExitGreen) });
                glow.Transform.LocalScale = new(0.6f, 0.22f, 0.06f);
                glow.AddComponent(new Light { Color = ExitGreen, Intensity = 0.9f, Range = 4.5f });
            }
            return exit;
        };
    }

    /// <summary>Keeps the walk grid off the ground a prop stands on; returns that ground (world X, Z), or null when it blocks nothing.</summary>
    internal static (Vector2 Min, Vector2 Max)? BlockFootprint(LevelPlan plan, int floor, string model, Vector3 position, float yaw)
    {
        var m = Props.Model(model);
        if (!m.Blocks) return null;
        var q = MathUtil.FromEulerDegrees(new Vector3(0, yaw, 0));
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var sx in new[] { -0.5f, 0.5f })
        {
            foreach (var sz in new[] { -0.5f, 0.5f })
            {
                var corner = position + Vector3.Transform(m.ColliderCenter + m.ColliderSize * new Vector3(sx, 0, sz), q);
                min = Vector2.Min(min, new(corner.X, corner.Z));
                max = Vector2.Max(max, new(corner.X, corner.Z));
            }
        }
        plan.Block(floor, min, max);
        return (min, max);
    }

    // The walk grid only sees cell centres, so a box standing just off a doorway's centre (a railing on
    // the edge of the cell before it) would leave the grid open and the way shut. A box may not reach
    // into the doorway's middle metre, nor the first 0.6 m of the approach on either side of it.
    const float DoorLane = 0.5f, DoorApproach = 0.6f;

    static (int X, int Row)? BlockedDoorway(LevelData level, int floor, Vector2 min, Vector2 max)
    {
        var grid = level.Floors[floor];
        var half = level.CellSize / 2;
        for (var row = 0; row < level.Depth; row++)
        {
            for (var x = 0; x < level.Width; x++)
            {
                if (grid[x, row] != Cells.Doorway) continue;
                var c = level.CellCenter(floor, x, row);
                var centre = new Vector2(c.X, c.Z);
                if (Overlaps(min, max, centre - new Vector2(DoorLane), centre + new Vector2(DoorLane))) return (x, row);
                foreach (var (dx, drow) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    var next = grid[x + dx, row + drow];
                    if (next is Cells.Wall or Cells.Void) continue;
                    // Rows run south as they grow, and south is −Z.
                    var along = new Vector2(dx, -drow);
                    var across = new Vector2(MathF.Abs(along.Y), MathF.Abs(along.X)) * DoorLane;
                    var a = centre + along * half - across;
                    var b = centre + along * (half + DoorApproach) + across;
                    if (Overlaps(min, max, Vector2.Min(a, b), Vector2.Max(a, b))) return (x, row);
                }
            }
        }
        return null;
    }

    static bool Overlaps(Vector2 minA, Vector2 maxA, Vector2 minB, Vector2 maxB) =>
        minA.X < maxB.X && maxA.X > minB.X && minA.Y < maxB.Y && maxA.Y > minB.Y;
}
