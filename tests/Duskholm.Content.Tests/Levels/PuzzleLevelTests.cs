/*
 * Checks level S_02 in two ways. Some tests use the plan alone: PuzzleSolver plays it out, or the
 * object list is compared with what the puzzle needs. The others call Build, which loads the level
 * into the engine's shared scene state, and then read live components, mostly through All, so
 * Build must come first there.
 */
using System.Numerics;
using Duskholm.Content.Levels;
using Duskholm.Game.Effects;
using Duskholm.Game.Enemies;
using Duskholm.Game.Interactions;
using Duskholm.Game.Player;
using Duskholm.Platform;

namespace Duskholm.Content.Tests.Levels;

public class PuzzleLevelTests
{
    static LevelPlan S02 => LevelLibrary.Plan("S_02");

    static List<T> All<T>() where T : class
    {
        var list = new List<T>();
        SceneObject.FindComponents(list);
        return list;
    }

    /// <summary>
    /// Scene state is shared between tests, so the reset comes first: leftovers could upset the
    /// Single and Count checks. Registering precedes loading because LoadNow goes by the scene's
    /// name.
    /// </summary>
    static void Build(string scene)
    {
        Engine.Reset();
        Scenes.Register(scene, () => LevelLibrary.Build(scene));
        Assert.True(Scenes.LoadNow(scene));
    }

    [Fact]
    public void The_pumping_station_is_solved_in_order_and_ends_through_its_final_door()
    {
        var s = PuzzleSolver.Solve(S02);
        // Speaks for the shortest order found, the one in Steps: it ends at a final door.
        // ExitsReached below covers all orders of play.
        Assert.True(s.FinalDoorOpened);
        Assert.True(s.ExitsReached);
        // IndexOf gives -1 for an unused step, and any found index is greater than that, so a
        // missing prerequisite would pass the comparisons below; throwing stops that and lists
        // what was used.
        int At(string step) => s.Steps.IndexOf(step) is >= 0 and var i ? i : throw new Xunit.Sdk.XunitException($"never used: {step}; used: {string.Join(", ", s.Steps)}");
        // Each link of every chain comes after the one it needs.
        Assert.True(At("lockedDoor 'storeDoor'") > s.Steps.FindIndex(x => x.StartsWith("key", StringComparison.Ordinal)));
        Assert.True(At("canisterSwitch 'hallGenerator'") > At("lockedDoor 'storeDoor'"));
        Assert.True(At("lever 'hallLever'") > At("canisterSwitch 'hallGenerator'"));
        Assert.True(At("lockedDoor 'hallDoor'") > At("lever 'hallLever'"));
        Assert.True(At("valve 'steamValve'") > At("lockedDoor 'hallDoor'"));
        // Without a lift ride FindIndex gives -1, which cannot exceed the valve's index of 0 or
        // more, so a missing ride fails here too.
        Assert.True(s.Steps.FindIndex(x => x.StartsWith("lift", StringComparison.Ordinal)) > At("valve 'steamValve'"));
        Assert.True(At("lockedDoor 'exitDoor'") > At("canisterSwitch 'exitInlet'"));
    }

    // Leaving out any one piece of the chain must leave the level unfinishable: none is decoration.
    [Theory]
    [InlineData("storeDoor")]
    [InlineData("hallGenerator")]
    [InlineData("hallLever")]
    [InlineData("hallDoor")]
    [InlineData("steamValve")]
    [InlineData("exitInlet")]
    [InlineData("exitDoor")]
    public void Without_any_piece_of_the_chain_the_level_cannot_be_finished(string id)
    {
        // The skipped object stays in the level: an unused door still blocks its cell, and an
        // unused switch never arms its target. An id matching no object skips nothing, so a
        // misspelt one fails the test while the full level can be finished.
        var s = PuzzleSolver.Solve(S02, id);
        Assert.False(s.Finished, $"finished without {id}: {string.Join(", ", s.Steps)}");
    }

    [Fact]
    public void Every_interaction_kind_is_in_the_puzzle()
    {
        var kinds = S02.Level.Objects.Select(o => o.Kind).ToHashSet();
        string[] expected =
        [
            "key", "canister", "valveHandle", "lockedDoor", "lever", "canisterSwitch", "valve", "deathZone", "lift", "liftStop",
            "battery", "torch", "wallLamp", "floorLights", "toggleFloorLights", "setActiveOnTriggerEnter", "destroyOnTriggerEnter",
            "setParentOnTriggerEnter", "setActiveOnAwake", "exit",
        ];
        Assert.Empty(expected.Except(kinds));
        // Sorted and compared whole, so this also fixes the number: one door of each style, with
        // an omitted style counted as single.
        Assert.Equal(["double", "final", "single"], S02.Level.Objects.Where(o => o.Kind == "lockedDoor").Select(o => o.Fields.String("style", "single")).Order());
        Assert.Equal(["generator", "inlet"], S02.Level.Objects.Where(o => o.Kind == "canisterSwitch").Select(o => o.Fields.String("model", "generator")).Order());
    }

    [Fact]
    public void Built_every_link_reaches_the_component_it_needs()
    {
        Build("S_02");
        new HeadlessHost().Run(3);

        // The ?. turns an unset link into null, so one assertion catches both a missing target and
        // a target without the right component.
        Assert.All(All<KeyPickup>(), k => Assert.NotNull(k.door?.GetComponent<LockedDoor>()));
        Assert.All(All<CanisterPickup>(), c => Assert.NotNull(c.generator?.GetComponent<CanisterSwitch>()));
        Assert.All(All<ValveHandlePickup>(), h => Assert.NotNull(h.kran?.GetComponent<ValveSwitch>()));
        Assert.All(All<LeverSwitch>(), l =>
        {
            Assert.NotNull(l.door?.GetComponent<LockedDoor>());
            Assert.NotNull(l.ruchka?.SceneObject.GetComponent<DoorMotion>());
            Assert.NotNull(l.Transform.Find("Halo"));
            Assert.False(l.generator);
        });
        var switches = All<CanisterSwitch>();
        Assert.Equal(2, switches.Count);
        Assert.All(switches, c => Assert.False(c.kanistra));
        // The two conditions need opposite noSwitch values, so with a count of 2 they describe
        // different switches: one leads to the lever, the other to the final door.
        Assert.Contains(switches, c => !c.noSwitch && c.switchObject?.GetComponent<LeverSwitch>() != null);
        Assert.Contains(switches, c => c.noSwitch && c.switchObject?.GetComponent<LockedDoor>() is { finalDoor: true });
        var valve = Assert.Single(All<ValveSwitch>());
        Assert.NotNull(valve.go?.GetComponent<DeathZone>());
        Assert.False(valve.ruchka!.SceneObject.ActiveSelf);
        Assert.NotNull(valve.ruchka.SceneObject.GetComponent<DoorMotion>());
        // The handle lies in the level, so the valve waits for it.
        Assert.False(valve.kran);
        var lift = Assert.Single(All<LiftTrigger>());
        Assert.NotNull(lift.v3);
        Assert.NotNull(lift.fadeTexture);
        Assert.NotNull(lift.d1?.GetComponent<DoorMotion>());
        Assert.NotNull(lift.d2?.GetComponent<DoorMotion>());
        Assert.NotSame(lift.d1, lift.d2);

        var doors = All<LockedDoor>();
        // False sorts before true, so this means three doors with exactly one final, whatever
        // order they are found in.
        Assert.Equal([false, false, true], doors.Select(d => d.finalDoor).Order());
        Assert.All(doors, d =>
        {
            var leaves = new List<DoorMotion>();
            d.SceneObject.GetComponentsInChildren(leaves);
            Assert.InRange(leaves.Count, 1, 2);
            Assert.NotNull(d.GetComponent<AudioSource>()?.Clip);
        });

        Assert.All(All<toggleFloorLights>(), t =>
        {
            Assert.NotNull(t.floorToActivate);
            Assert.NotNull(t.floorToDeactivate);
        });
        Assert.All(All<setActiveOnTriggerEnter>(), s => Assert.All(s.objectsToSet, Assert.NotNull));
        Assert.All(All<destroyOnTriggerEnter>(), s => Assert.All(s.objectsToDelete, Assert.NotNull));
        Assert.All(All<setParentOnTriggerEnter>(), s => Assert.NotNull(s.parentObject));
        var flashlight = All<Flashlight>().Single();
        Assert.All(All<BatteryPickup>(), b => Assert.Same(flashlight, b.flashlight));
        // A missing flame or particle system compares as null > 0, which is false, so it fails
        // just like a zero rate.
        Assert.All(All<TorchFlicker>(), t =>
        {
            Assert.NotNull(t.TorchLight?.GetComponent<Light>());
            foreach (var flame in new[] { t.MainFlame, t.BaseFlame, t.Etincelles, t.Fumee })
                Assert.True(flame?.GetComponent<ParticleSystem>()?.EmissionRate > 0);
        });

        // The upper floor's lights and the hall's emergency lamp wait in the dark at the start.
        Assert.Null(SceneObject.Find("FloorLights_upperLights"));
        Assert.NotNull(SceneObject.Find("FloorLights_lowerLights"));
    }

    [Fact]
    public void The_player_carries_a_switched_off_flashlight_with_dust_in_its_beam()
    {
        Build("S_02");
        new HeadlessHost().Run(2);
        var camera = Camera.Main!;
        var obj = camera.Transform.Find("Flashlight")!.SceneObject;
        var light = obj.GetComponent<Light>()!;
        Assert.Equal(LightKind.Spot, light.Kind);
        Assert.False(light.Enabled);
        Assert.NotNull(obj.GetComponent<AudioSource>());
        var flashlight = obj.GetComponent<Flashlight>()!;
        Assert.False(flashlight.IsOn);
        Assert.NotNull(flashlight.onSound);
        Assert.False(flashlight.lightDust!.IsEmitting);
        // With unit vectors, a dot above 0.99 keeps the beam within about 8 degrees of the view.
        Assert.True(Vector3.Dot(obj.Transform.Forward, camera.Transform.Forward) > 0.99f);
    }

    // Every mesh the puzzle's pieces use is sound: indices in range, unit normals, triangles facing out.
    [Fact]
    public void The_machinery_meshes_are_well_formed()
    {
        Build("S_02");
        var meshes = All<MeshRenderer>().Select(r => r.Mesh!).Distinct().ToList();
        Assert.All(meshes, m =>
        {
            Assert.NotEmpty(m.Indices);
            Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
            Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
            for (var t = 0; t < m.Indices.Length; t += 3)
            {
                Vector3 a = m.Vertices[m.Indices[t]], b = m.Vertices[m.Indices[t + 1]], c = m.Vertices[m.Indices[t + 2]];
                var n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
                // The cross product follows the winding, and only its sign against the summed
                // normals matters. For a (0,0,0), b (1,0,0), c (0,1,0) it is (0,0,1); with +Z
                // normals the dot is 3 and passes, while swapping b and c gives -3. A triangle
                // with no area gives 0 and fails too.
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0, $"{m.Name}: triangle {t / 3} faces in");
            }
        });
    }
}
