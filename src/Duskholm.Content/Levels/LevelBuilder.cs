using System.Numerics;
using Duskholm.Content.Prefabs;
using Duskholm.Content.Procedural;
using Duskholm.Platform;

namespace Duskholm.Content.Levels;

/// <summary>Turns a checked level into scene objects: merged geometry, colliders, lamps, props, the player, placed objects.</summary>
public static class LevelBuilder
{
    internal const float SlabThickness = 0.2f;

    /// <summary>Top of a doorway above its floor.</summary>
    public const float DoorHeight = 2.3f;

    /// <summary>Gain on a level file's ambient light.</summary>
    public const float AmbientGain = 2f;

    /// <summary>Ambient added to every level's, so the darkest still shows walls, floor and the dead.</summary>
    public const float AmbientFloor = 0.13f;

    /// <summary>
    /// The ambient a level is drawn with: its file gives the mood, relative to the other levels; the
    /// lift keeps even the blackest level readable on an ordinary screen, lamps still standing out.
    /// </summary>
    public static Color Lift(Color ambient) =>
        new(ambient.R * AmbientGain + AmbientFloor, ambient.G * AmbientGain + AmbientFloor, ambient.B * AmbientGain + AmbientFloor * 1.1f);

    /// <summary>Fog colour added to every level's: a near-black fog swallowed the way ahead and the dead coming down it.</summary>
    public const float FogFloor = 0.045f;

    /// <summary>The fog a level is drawn with: its own colour, lifted so far shapes stand out against it.</summary>
    public static Color LiftFog(Color fog) => new(fog.R * 1.3f + FogFloor, fog.G * 1.3f + FogFloor, fog.B * 1.3f + FogFloor * 1.15f);

    /// <summary>Builds the level into the current scene and returns its root object "Level".</summary>
    public static SceneObject Build(LevelPlan plan)
    {
        var level = plan.Level;
        var sounds = level.Ambience != null ? MakeBeside([level.Ambience, .. AtmosphereSounds.Distant]) : null;
        RenderSettings.Ambient = Lift(level.Ambient);
        RenderSettings.FogColor = LiftFog(level.FogColor);
        RenderSettings.FogDensity = level.FogDensity;

        var root = new SceneObject("Level") { IsStatic = true };
        // The plan is read once per run; each build shuts and opens the cells of its own doors.
        root.AddComponent(new NavigationGrid { Grid = plan.Nav.Copy() });
        var colliders = new SceneObject("Colliders", root) { IsStatic = true };
        var boxes = new Dictionary<(Vector3, int), Mesh>();
        foreach (var floor in level.Floors)
        {
            BuildGeometry(level, floor, colliders.Transform, boxes);
            BuildCells(plan, floor, root.Transform);
        }

        var (sf, sx, srow) = level.Start;
        var player = PlayerPrefab.Spawn(level.CellCenter(sf, sx, srow), level.StartYaw);
        if (player.GetComponentInChildren<Camera>(includeInactive: true) is { } camera) camera.Background = level.FogColor;

        var build = new LevelBuild(plan, root);
        foreach (var (source, make) in plan.Builders)
        {
            var built = make(build);
            if (built != null && source.Id != null) build.Record(source.Id, built);
        }
        build.RunAfterBuild();

        AtmosphereSounds.Register();
        // Nothing the build started outlives it.
        sounds?.Join();
        if (level.Ambience != null)
        {
            var ambience = new SceneObject("Ambience");
            ambience.AddComponent(new AudioSource
            {
                Clip = AudioClips.Load(level.Ambience),
                Volume = level.AmbienceVolume,
                Loop = true,
                PlayOnLoad = true,
                SpatialBlend = 0f,
                Channel = AudioChannel.Music,
            });
            ambience.AddComponent(new Game.Effects.DistantNoises { clips = [.. AtmosphereSounds.Distant.Select(name => AudioClips.Load(name)!)] });
        }
        return root;
    }

    // The ambience bed is the longest sound a level asks for and is asked for last: synthesised on a
    // thread of its own beside the build (unless made already), it is ready when the build gets there
    // and joins the thread. A clip that fails is made again, failing with its error, where the build asks for it.
    static Thread MakeBeside(string[] clips)
    {
        AtmosphereSounds.Register();
        var thread = new Thread(() =>
        {
            foreach (var clip in clips)
            {
                try
                {
                    AudioClips.Load(clip);
                }
                catch (Exception e)
                {
                    Log.Warning($"'{clip}' could not be made beside the level build: {e.Message}");
                }
            }
        })
        { IsBackground = true, Name = "level sounds" };
        thread.Start();
        return thread;
    }

    /// <summary>The merged boxes of a floor's walls, as cell rectangles.</summary>
    public static List<CellRect> WallRects(LevelData level, FloorData floor) => Rects(level, (x, row) => floor[x, row] == Cells.Wall);

    static List<CellRect> Rects(LevelData level, Func<int, int, bool> pick)
    {
        var mask = new bool[level.Width, level.Depth];
        for (var row = 0; row < level.Depth; row++)
            for (var x = 0; x < level.Width; x++) mask[x, row] = pick(x, row);
        return RectMerger.Merge(mask);
    }

    // Open ground has no roof. A start or prop cell takes after its neighbours: out in the open when
    // more of them are open ground than floor under a roof, so a drum in a yard gets no roof square.
    static bool Outdoors(LevelData level, FloorData floor, int x, int row)
    {
        var c = floor[x, row];
        if (c == Cells.Ground) return true;
        if (c != Cells.Start && !Cells.Props.ContainsKey(c)) return false;
        int open = 0, roofed = 0;
        foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            int nx = x + dx, nz = row + dz;
            if (nx < 0 || nz < 0 || nx >= level.Width || nz >= level.Depth) continue;
            var n = floor[nx, nz];
            if (n == Cells.Ground) open++;
            else if (n is Cells.Floor or Cells.Doorway or Cells.WarmLamp or Cells.ColdLamp) roofed++;
        }
        return open > roofed;
    }

    // Each merged rectangle is one static box, collider and look together; the renderer merges the
    // static boxes of a material near each other into a few meshes, so nothing is merged here.
    static void BuildGeometry(LevelData level, FloorData floor, Transform colliderParent, Dictionary<(Vector3, int), Mesh> boxes)
    {
        var b = floor.Base;
        var top = b + floor.Height;
        var below = StandsOn(level, floor);
        var above = level.Floors.FirstOrDefault(f => StandsOn(level, f) == floor);
        // Where the floor above stands on this ceiling, the two slabs are one: both keep their
        // colliders, but each shows only its half, or their faces would lie in one plane and the
        // picture flip between floor and ceiling from frame to frame.
        bool SlabAbove(int x, int row) => above != null && Cells.HasFloor(above[x, row]);
        bool CeilingBelow(int x, int row) =>
            below != null && Cells.HasCeiling(below[x, row]) && !Outdoors(level, below, x, row);
        bool Floor(int x, int row) => Cells.HasFloor(floor[x, row]) && !Outdoors(level, floor, x, row);
        bool Ground(int x, int row) => floor[x, row] != Cells.Void && Outdoors(level, floor, x, row);
        bool Ceiling(int x, int row) => Cells.HasCeiling(floor[x, row]) && !Outdoors(level, floor, x, row);
        var pieces = new (string Name, Func<int, int, bool> Pick, float Bottom, float Top, string Material, int Half)[]
        {
            ("Wall", (x, row) => floor[x, row] == Cells.Wall, b, top, floor.WallMaterial, 0),
            ("Lintel", (x, row) => floor[x, row] == Cells.Doorway, b + DoorHeight, top, "lintel", 0),
            ("Floor", (x, row) => Floor(x, row) && !CeilingBelow(x, row), b - SlabThickness, b, floor.FloorMaterial, 0),
            ("Floor", (x, row) => Floor(x, row) && CeilingBelow(x, row), b - SlabThickness, b, floor.FloorMaterial, 1),
            ("Ground", (x, row) => Ground(x, row) && !CeilingBelow(x, row), b - SlabThickness, b, "ground", 0),
            ("Ground", (x, row) => Ground(x, row) && CeilingBelow(x, row), b - SlabThickness, b, "ground", 1),
            ("Ceiling", (x, row) => Ceiling(x, row) && !SlabAbove(x, row), top, top + SlabThickness, floor.CeilingMaterial, 0),
            ("Ceiling", (x, row) => Ceiling(x, row) && SlabAbove(x, row), top, top + SlabThickness, floor.CeilingMaterial, -1),
        };
        foreach (var (name, pick, bottom, height, material, half) in pieces)
        {
            if (height - bottom <= 0.01f) continue;
            var look = Materials.Require(material);
            foreach (var r in Rects(level, pick))
            {
                var min = new Vector3(r.X * level.CellSize, bottom, (level.Depth - r.Row - r.Height) * level.CellSize);
                var max = new Vector3((r.X + r.Width) * level.CellSize, height, (level.Depth - r.Row) * level.CellSize);
                var center = (min + max) / 2;
                var size = max - min;

                var box = new SceneObject(name, colliderParent.SceneObject) { IsStatic = true };
                box.Transform.Position = center;
                box.AddComponent(new BoxCollider { Size = size });
                box.AddComponent(new MeshRenderer { Mesh = Box(boxes, size, half), Material = look });
            }
        }
    }

    // The floor whose ceiling slab this one's floor slab is: the one below, when this one's base is its default.
    static FloorData? StandsOn(LevelData level, FloorData floor)
    {
        if (floor.Index == 0) return null;
        var below = level.Floors[floor.Index - 1];
        return MathF.Abs(below.Base + below.Height + SlabThickness - floor.Base) < 1e-3f ? below : null;
    }

    // Rectangles of one size share their mesh. A half box is the upper (1) or lower (-1) half of its collider's.
    static Mesh Box(Dictionary<(Vector3, int), Mesh> boxes, Vector3 size, int half)
    {
        if (boxes.TryGetValue((size, half), out var mesh)) return mesh;
        var mb = new MeshBuilder();
        if (half == 0) mb.AddBox(Vector3.Zero, size, UvMode.World);
        else mb.AddBox(new Vector3(0, half * size.Y / 4, 0), size with { Y = size.Y / 2 }, UvMode.World);
        boxes[(size, half)] = mesh = mb.ToMesh(half == 0 ? $"box {size.X}x{size.Y}x{size.Z}" : $"half box {size.X}x{size.Y}x{size.Z} {half}");
        return mesh;
    }

    static void BuildCells(LevelPlan plan, FloorData floor, Transform parent)
    {
        var level = plan.Level;
        for (var row = 0; row < level.Depth; row++)
        {
            for (var x = 0; x < level.Width; x++)
            {
                var c = floor[x, row];
                if (c is Cells.WarmLamp or Cells.ColdLamp)
                {
                    var color = c == Cells.WarmLamp ? LightColors.Warm : LightColors.Cold;
                    var bulb = level.CellCenter(floor.Index, x, row) + new Vector3(0, floor.Height - Lamps.Drop, 0);
                    Lamps.Hanging(bulb, color, Lamps.CellIntensity, Lamps.CellRange, parent);
                }
                else if (plan.GridProps.TryGetValue((floor.Index, x, row), out var prop))
                {
                    Props.Spawn(prop.Model, prop.Position, prop.Yaw, parent);
                }
            }
        }
    }
}
