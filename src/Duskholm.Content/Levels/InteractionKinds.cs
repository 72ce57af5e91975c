/*
 * Builds the level's interactive pieces in three stages. A registered method first reads fields
 * and links and checks them against the whole plan; the builder it returns then creates the
 * component and its scene object; last, callbacks given to AfterBuild look up linked objects by id
 * and store them in the component. Keep lookups in those callbacks, so that a link does not depend
 * on which object is built first. Links point one way, so LinkedFrom searches backwards through
 * the level when a piece's checks or defaults depend on who links to it.
 */
using System.Numerics;
using Duskholm.Content.Prefabs;
using Duskholm.Content.Procedural;
using Duskholm.Game.Interactions;
using Duskholm.Game.Player;
using Duskholm.Platform;
using YamlDotNet.RepresentationModel;

namespace Duskholm.Content.Levels;

/// <summary>
/// The kinds of the level interactions: items, doors, switches, valves, the lift, batteries,
/// torches and wall lamps, lighting groups and the trigger utilities. Links use the field names
/// of the components they fill (a key's "door", a canister's "generator", a valve's "go").
/// </summary>
internal static class InteractionKinds
{
    /// <summary>
    /// These names also appear as plain strings in the link checks and LinkedFrom calls below.
    /// Renaming a kind here alone would make required links fail and would silently change defaults
    /// such as a lever's power.
    /// </summary>
    internal static void Register()
    {
        ObjectKinds.Register("key", Key);
        ObjectKinds.Register("canister", Canister);
        ObjectKinds.Register("valveHandle", ValveHandle);
        ObjectKinds.Register("lockedDoor", Door);
        ObjectKinds.Register("lever", Lever);
        ObjectKinds.Register("canisterSwitch", FuelSwitch);
        ObjectKinds.Register("valve", Valve);
        ObjectKinds.Register("lift", Lift);
        ObjectKinds.Register("liftStop", LiftStop);
        ObjectKinds.Register("battery", Battery);
        ObjectKinds.Register("torch", Torch);
        ObjectKinds.Register("wallLamp", WallLamp);
        ObjectKinds.Register("floorLights", FloorLights);
        ObjectKinds.Register("toggleFloorLights", ToggleFloorLights);
        ObjectKinds.Register("setActiveOnTriggerEnter", SetActiveOnTriggerEnter);
        ObjectKinds.Register("destroyOnTriggerEnter", DestroyOnTriggerEnter);
        ObjectKinds.Register("setParentOnTriggerEnter", SetParentOnTriggerEnter);
        ObjectKinds.Register("setActiveOnAwake", SetActiveOnAwake);
        ObjectKinds.Register("screenFade", ScreenFadeKind);
    }

    // ---- carried items ----

    static ObjectBuilder Key(PlacedObject o, LevelPlan plan)
    {
        // The link is required and must lead to a lockedDoor, which is what the '!' relies on.
        // Door looks for this same link from its own side to learn that a key opens it.
        var door = o.Link("door", required: true, kind: "lockedDoor")!;
        var cell = plan.Level.CellSize;
        return b =>
        {
            var key = new KeyPickup();
            // The callback holds the same component that Item receives below, so filling its door
            // later still reaches the finished pickup.
            b.AfterBuild(() => key.door = b.Built(door.Id!));
            return MachinePrefabs.Item("Key", o.Position, cell, key, "keysound", b.Root.Transform);
        };
    }

    static ObjectBuilder Canister(PlacedObject o, LevelPlan plan)
    {
        // This link has a second effect: the canisterSwitch it names then defaults to kanistra
        // false, because LinkedFrom finds this canister.
        var target = o.Link("generator", required: true, kind: "canisterSwitch")!;
        var cell = plan.Level.CellSize;
        return b =>
        {
            var canister = new CanisterPickup();
            b.AfterBuild(() => canister.generator = b.Built(target.Id!));
            return MachinePrefabs.Item("Canister", o.Position, cell, canister, "buttonsound", b.Root.Transform);
        };
    }

    static ObjectBuilder ValveHandle(PlacedObject o, LevelPlan plan)
    {
        var valve = o.Link("kran", required: true, kind: "valve")!;
        var cell = plan.Level.CellSize;
        return b =>
        {
            var handle = new ValveHandlePickup();
            b.AfterBuild(() => handle.kran = b.Built(valve.Id!));
            return MachinePrefabs.Item("ValveHandle", o.Position, cell, handle, "buttonsound", b.Root.Transform);
        };
    }

    static ObjectBuilder Battery(PlacedObject o, LevelPlan plan)
    {
        var f = o.Fields;
        var charge = f.Float("charge", 120f, 0f, 1000f);
        var count = f.Int("count", 1, 1, 10);
        var cell = plan.Level.CellSize;
        return b =>
        {
            var battery = new BatteryPickup { valuePerBattery = charge, newBatteryAmmount = count, pickupSound = AudioClips.Load("batteryPickup") };
            // The sound is already set on the pickup, so Item gets null where the other carried
            // items pass a sound name.
            var item = MachinePrefabs.Item("Battery", o.Position, cell, battery, null, b.Root.Transform);
            item.AddComponent(new BatteryLink());
            return item;
        };
    }

    // ---- doors and switches ----

    static ObjectBuilder Door(PlacedObject o, LevelPlan plan)
    {
        var f = o.Fields;
        // String has already refused other words, so the last arm is reached only by "single",
        // given or by default.
        var style = f.String("style", "single", ["single", "double", "final"]) switch
        {
            "double" => DoorStyle.Double,
            "final" => DoorStyle.Final,
            _ => DoorStyle.Single,
        };
        // Both answers come from other objects' links, not from this door's fields. When a key and
        // a lever both link here, powered decides the default and keyImage becomes false.
        var keyed = LinkedFrom(plan, o, ("key", "door"));
        var powered = LinkedFrom(plan, o, ("lever", "door"), ("canisterSwitch", "switchObject"));
        var doorKey = f.Bool("doorKey", false);
        // This runs while the level is planned, so a door that nothing links to stops the load
        // unless doorKey is true.
        if (!doorKey && !keyed && !powered) throw o.Error("nothing opens it: link a key, lever or canister switch to it, or set doorKey: true");
        // A door that waits for power says so; one that waits for a key shows the key.
        var keyImage = f.Bool("keyImage", !powered);
        // The style gives only the default: a single door can be final with finalDoor: true, and a
        // final-style door can turn it off.
        var finalDoor = f.Bool("finalDoor", style == DoorStyle.Final);
        var cell = plan.Level.CellSize;
        return b => MachinePrefabs.Door(o.Position, o.Yaw, cell, style,
            new LockedDoor { doorKey = doorKey, keyImage = keyImage, finalDoor = finalDoor }, b.Root.Transform);
    }

    static ObjectBuilder Lever(PlacedObject o, LevelPlan plan)
    {
        var door = o.Link("door", required: true, kind: "lockedDoor")!;
        // A lever fed by a generator has no power until the generator runs.
        var generator = o.Fields.Bool("generator", !LinkedFrom(plan, o, ("canisterSwitch", "switchObject")));
        var cell = plan.Level.CellSize;
        return b =>
        {
            var lever = new LeverSwitch { generator = generator };
            // Only the door is filled in late; the generator flag was settled from the plan,
            // before any object existed.
            b.AfterBuild(() => lever.door = b.Built(door.Id!));
            return MachinePrefabs.Lever(o.Position, o.Yaw, cell, lever, b.Root.Transform);
        };
    }

    static ObjectBuilder FuelSwitch(PlacedObject o, LevelPlan plan)
    {
        var f = o.Fields;
        var style = f.String("model", "generator", ["generator", "inlet"]) == "inlet" ? InletStyle.Inlet : InletStyle.Generator;
        // This link is optional and may lead to two kinds, so the kind is checked by hand below
        // instead of through Link's kind argument. With no target, noSwitch is false and
        // switchObject is left unset.
        var target = o.Link("switchObject");
        if (target != null && target.Kind is not ("lever" or "lockedDoor"))
            throw o.Error($"switchObject must point to a 'lever' or a 'lockedDoor', but '{target.Id}' is a '{target.Kind}'");
        // Fuel poured into a door's inlet powers the door; into a generator, its lever.
        var noSwitch = target?.Kind == "lockedDoor";
        // With no canister linked here the flag defaults to true; one linked canister makes it
        // false. An explicit value wins over both.
        var kanistra = f.Bool("kanistra", !LinkedFrom(plan, o, ("canister", "generator")));
        var cell = plan.Level.CellSize;
        return b =>
        {
            var inlet = new CanisterSwitch { noSwitch = noSwitch, kanistra = kanistra };
            if (target != null) b.AfterBuild(() => inlet.switchObject = b.Built(target.Id!));
            return MachinePrefabs.FuelSwitch(o.Position, o.Yaw, cell, style, inlet, b.Root.Transform);
        };
    }

    static ObjectBuilder Valve(PlacedObject o, LevelPlan plan)
    {
        var zone = o.Link("go", required: true, kind: "deathZone")!;
        // A handle lying in the level clears this when the level starts, whatever is set here.
        var kran = o.Fields.Bool("kran", true);
        var cell = plan.Level.CellSize;
        return b =>
        {
            var valve = new ValveSwitch { kran = kran };
            // The valve is tied to the scene object of the zone, the one that carries the
            // DeathZone component, not to the placed entry.
            b.AfterBuild(() => valve.go = b.Built(zone.Id!));
            return MachinePrefabs.Valve(o.Position, o.Yaw, cell, valve, b.Root.Transform);
        };
    }

    // ---- the lift ----

    static ObjectBuilder Lift(PlacedObject o, LevelPlan plan)
    {
        var stop = o.Link("v3", required: true, kind: "liftStop")!;
        var cell = plan.Level.CellSize;
        return b =>
        {
            var lift = new LiftTrigger();
            b.AfterBuild(() =>
            {
                // The lift needs three parts of the stop rather than the stop itself, found by
                // name under its transform. The names must match the children the stop is built
                // with; a door that is not found leaves d1 or d2 null.
                var arrival = b.Built(stop.Id!)!.Transform;
                lift.v3 = arrival.Find("Destination");
                lift.d1 = arrival.Find("LiftDoorLeft")?.SceneObject;
                lift.d2 = arrival.Find("LiftDoorRight")?.SceneObject;
            });
            return MachinePrefabs.Lift(o.Position, o.Yaw, cell, lift, b.Root.Transform);
        };
    }

    static ObjectBuilder LiftStop(PlacedObject o, LevelPlan plan)
    {
        // A stop must have a lift that points to it. LinkNames is tested before Link, so Link is
        // asked only for a link the object has.
        if (!plan.Level.Objects.Any(x => x.Kind == "lift" && x.LinkNames.Contains("v3") && x.Link("v3") == o))
            throw o.Error("no lift leads here: link a lift's 'v3' to it");
        var cell = plan.Level.CellSize;
        return b => MachinePrefabs.LiftStop(o.Position, o.Yaw, cell, b.Root.Transform);
    }

    // ---- lights ----

    static ObjectBuilder Torch(PlacedObject o, LevelPlan plan)
    {
        var f = o.Fields;
        // The lower bound is negative here, unlike the wall lamp's 0, so do not merge the two
        // ranges.
        var intensity = f.Float("intensity", 1.1f, -8f, 8f);
        var max = f.Float("max", 1.5f, 0f, 8f);
        // The height is read before Mount decides whether to use it, so the key counts as read
        // even for a torch placed without a cell.
        var mount = Mount(o, plan, f.Float("height", 1.9f, 0.3f, 10f));
        return b => MachinePrefabs.Torch(mount, o.Yaw, intensity, max, b.Root.Transform);
    }

    static ObjectBuilder WallLamp(PlacedObject o, LevelPlan plan)
    {
        var f = o.Fields;
        var color = f.Color("color", LightColors.Cold);
        var intensity = f.Float("intensity", 1.2f, 0f, 8f);
        var range = f.Float("range", 6f, 0.5f, 50f);
        var effect = f.String("effect", "none", ["none", "blink", "distort", "pulse"]) switch
        {
            "blink" => LampEffect.Blink,
            "distort" => LampEffect.Distort,
            "pulse" => LampEffect.Pulse,
            _ => LampEffect.None,
        };
        // The second colour and the frequency are read whatever the effect, so giving them with
        // effect "none" is not reported as an unknown field.
        var second = f.Color("second", new Color(0.05f, 0.05f, 0.06f));
        var frequency = f.Float("frequency", 1f, 0.01f, 60f);
        var mount = Mount(o, plan, f.Float("height", 2.2f, 0.3f, 10f));
        return b => MachinePrefabs.WallLamp(mount, o.Yaw, color, intensity, range, effect, second, frequency, b.Root.Transform);
    }

    // A floor's lighting as one object, so a pair of switches can swap floors.
    static ObjectBuilder FloorLights(PlacedObject o, LevelPlan plan)
    {
        var f = o.Fields;
        var color = f.Color("color", LightColors.Warm);
        var intensity = f.Float("intensity", Lamps.Intensity, 0f, 8f);
        var range = f.Float("range", Lamps.Range, 0.5f, 50f);
        var active = f.Bool("active", true);
        // A missing key and a value that is not a list both end in this error; an empty list
        // passes and is caught after the loop.
        var node = f.Raw("lamps") as YamlSequenceNode ?? throw o.Error("needs 'lamps: [[column, row], …]'");
        var floor = plan.Level.Floors[o.Floor];
        var bulbs = new List<Vector3>();
        foreach (var item in node.Children)
        {
            // Both entries must be plain numbers, with a point as decimal mark on any machine. A
            // nested list becomes null under 'as', and TryParse answers false for null.
            if (item is not YamlSequenceNode { Children.Count: 2 } pair
                || !float.TryParse((pair.Children[0] as YamlScalarNode)?.Value, System.Globalization.CultureInfo.InvariantCulture, out var x)
                || !float.TryParse((pair.Children[1] as YamlScalarNode)?.Value, System.Globalization.CultureInfo.InvariantCulture, out var row))
                throw f.Error(item, "a lamp is [column, row]");
            // Fractions are allowed: [2.5, 3] tests cell 2, 3 for a floor, while the lamp's
            // position is worked out from 2.5.
            if (!Cells.IsOpen(floor[(int)x, (int)row])) throw f.Error(item, $"lamp [{x}, {row}] hangs over no floor");
            bulbs.Add(plan.Level.CellCenter(o.Floor, x, row) + new Vector3(0, floor.Height - Lamps.Drop, 0));
        }
        if (bulbs.Count == 0) throw o.Error("needs at least one lamp");
        return b =>
        {
            var group = new SceneObject("FloorLights" + (o.Id is { } id ? "_" + id : ""), b.Root);
            group.Transform.Position = o.Position;
            foreach (var bulb in bulbs) Lamps.Hanging(bulb, color, intensity, range, group.Transform);
            // An inactive group is still built in full with its lamps; the added component carries
            // the inactive state.
            if (!active) group.AddComponent(new setActiveOnAwake { active = false });
            return group;
        };
    }

    // ---- trigger utilities ----

    static ObjectBuilder ToggleFloorLights(PlacedObject o, LevelPlan plan)
    {
        var size = Size(o, plan);
        var on = o.Link("floorToActivate");
        var off = o.Link("floorToDeactivate");
        // One side is enough; the side without a link stays null in the component.
        if (on == null && off == null) throw o.Error("needs a link 'floorToActivate' or 'floorToDeactivate'");
        return b =>
        {
            var toggle = new toggleFloorLights();
            b.AfterBuild(() =>
            {
                toggle.floorToActivate = on == null ? null : b.Built(on.Id!);
                toggle.floorToDeactivate = off == null ? null : b.Built(off.Id!);
            });
            return MachinePrefabs.TriggerVolume("ToggleFloorLights", o.Position, o.Yaw, size, toggle, b.Root.Transform);
        };
    }

    static ObjectBuilder SetActiveOnTriggerEnter(PlacedObject o, LevelPlan plan)
    {
        var size = Size(o, plan);
        var ids = Ids(o, plan, "objectsToSet");
        var active = o.Fields.Bool("active", true);
        var selfDestroy = o.Fields.Bool("selfDestroy", true);
        return b =>
        {
            var set = new setActiveOnTriggerEnter { active = active, selfDestroy = selfDestroy };
            // The ids become objects only inside the callback, in the order of the data, and an id
            // listed twice is added twice.
            b.AfterBuild(() => set.objectsToSet.AddRange(ids.Select(b.Built)));
            return MachinePrefabs.TriggerVolume("SetActiveOnTriggerEnter", o.Position, o.Yaw, size, set, b.Root.Transform);
        };
    }

    static ObjectBuilder DestroyOnTriggerEnter(PlacedObject o, LevelPlan plan)
    {
        var size = Size(o, plan);
        var ids = Ids(o, plan, "objectsToDelete");
        var selfDestroy = o.Fields.Bool("selfDestroy", true);
        return b =>
        {
            var destroy = new destroyOnTriggerEnter { selfDestroy = selfDestroy };
            b.AfterBuild(() => destroy.objectsToDelete.AddRange(ids.Select(b.Built)));
            return MachinePrefabs.TriggerVolume("DestroyOnTriggerEnter", o.Position, o.Yaw, size, destroy, b.Root.Transform);
        };
    }

    static ObjectBuilder SetParentOnTriggerEnter(PlacedObject o, LevelPlan plan)
    {
        var size = Size(o, plan);
        // No kind is asked for, so any object with an id can be moved. Without parentTo, the
        // component gets null as the new parent.
        var target = o.Link("parentObject", required: true)!;
        var parentTo = o.Link("parentTo");
        var selfDestroy = o.Fields.Bool("selfDestroy", true);
        return b =>
        {
            var set = new setParentOnTriggerEnter { selfDestroy = selfDestroy };
            b.AfterBuild(() =>
            {
                set.parentObject = b.Built(target.Id!);
                set.parentTo = parentTo == null ? null : b.Built(parentTo.Id!);
            });
            return MachinePrefabs.TriggerVolume("SetParentOnTriggerEnter", o.Position, o.Yaw, size, set, b.Root.Transform);
        };
    }

    // Puts the component on each listed object, since it acts on its own object.
    static ObjectBuilder SetActiveOnAwake(PlacedObject o, LevelPlan plan)
    {
        var ids = Ids(o, plan, "objects");
        // The default is false here, while setActiveOnTriggerEnter defaults to true.
        var active = o.Fields.Bool("active", false);
        return b =>
        {
            b.AfterBuild(() =>
            {
                // An id for which Built gives null is skipped. An id listed twice gets two
                // components.
                foreach (var id in ids) b.Built(id)?.AddComponent(new setActiveOnAwake { active = active });
            });
            // This entry has no scene object of its own, so the builder returns null.
            return null;
        };
    }

    static ObjectBuilder ScreenFadeKind(PlacedObject o, LevelPlan plan)
    {
        var startFade = o.Fields.Bool("startFade", true);
        var t = o.Fields.Float("t", 2f, -1f, 20f);
        return b =>
        {
            var fade = new SceneObject("ScreenFade", b.Root);
            fade.AddComponent(new ScreenFade { fadeTexture = MachineModels.LiftFade(), startFade = startFade, t = t });
            return fade;
        };
    }

    // ---- helpers ----

    /// <summary>True when an object of one of the kinds links to <paramref name="o"/> by that link name.</summary>
    static bool LinkedFrom(LevelPlan plan, PlacedObject o, params (string Kind, string Link)[] from) =>
        plan.Level.Objects.Any(x => from.Any(k => x.Kind == k.Kind && x.LinkNames.Contains(k.Link) && x.Link(k.Link) == o));

    /// <summary>A list of ids of other objects, each checked.</summary>
    static List<string> Ids(PlacedObject o, LevelPlan plan, string key)
    {
        // A missing key gives null and fails the same test as a single value or an empty list.
        // Later faults are reported at the item itself. Only existence is checked, not the kind.
        var node = o.Fields.Raw(key);
        if (node is not YamlSequenceNode seq || seq.Children.Count == 0) throw o.Error($"needs '{key}: [id, …]'");
        var ids = new List<string>();
        foreach (var item in seq.Children)
        {
            if (item is not YamlScalarNode { Value: { Length: > 0 } id }) throw o.Fields.Error(item, $"{key} holds ids");
            if (!plan.Level.Objects.Any(x => x.Id == id)) throw o.Fields.Error(item, $"{key} names '{id}', but no object has that id");
            ids.Add(id);
        }
        return ids;
    }

    static Vector3 Size(PlacedObject o, LevelPlan plan)
    {
        // A missing size gives a box one cell wide and deep and 2.6 high. A size such as [3, 0, 3]
        // throws at the place of the value.
        var size = o.Fields.Vector3("size", new(plan.Level.CellSize, 2.6f, plan.Level.CellSize));
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) throw o.Fields.Error("size", "size must be positive on every axis");
        return size;
    }

    // On the wall behind a cell: yaw is the way the piece faces, away from its wall.
    static Vector3 Mount(PlacedObject o, LevelPlan plan, float height)
    {
        // Without a cell the position is taken as exact, and neither the height nor the shift to
        // the wall is applied.
        if (o.Cell == null) return o.Position;
        var back = -Vector3.Transform(Vector3.UnitZ, o.Rotation);
        // The piece moves back half a cell less 0.02, which keeps it just in front of the wall
        // plane. With a cell size of 3, yaw 0 and height 2.2, the offset is (0, 2.2, -1.48).
        return o.Position + back * (plan.Level.CellSize / 2 - 0.02f) + new Vector3(0, height, 0);
    }
}
