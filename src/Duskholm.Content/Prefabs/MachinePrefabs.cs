using System.Numerics;
using Duskholm.Content.Procedural;
using Duskholm.Game.Effects;
using Duskholm.Game.Interactions;
using Duskholm.Game.Player;
using Duskholm.Platform;

namespace Duskholm.Content.Prefabs;

/// <summary>How a locked door looks and opens.</summary>
public enum DoorStyle
{
    /// <summary>One plank leaf hinged on its left.</summary>
    Single,

    /// <summary>Two plank leaves meeting in the middle.</summary>
    Double,

    /// <summary>Two riveted iron leaves under a warning lamp, slower and louder.</summary>
    Final,
}

/// <summary>What a canister switch looks like.</summary>
public enum InletStyle
{
    /// <summary>A generator standing against the wall.</summary>
    Generator,

    /// <summary>A filler neck on the wall.</summary>
    Inlet,
}

/// <summary>How a wall lamp misbehaves.</summary>
public enum LampEffect
{
    /// <summary>Shines steadily.</summary>
    None,

    /// <summary>Jumps to a second colour at random moments.</summary>
    Blink,

    /// <summary>Jumps like <see cref="Blink"/>, the older component.</summary>
    Distort,

    /// <summary>Fades to and fro between its colour and a second one.</summary>
    Pulse,
}

/// <summary>
/// The level machinery and items as scene objects. Every interactive piece is a root standing on
/// the floor at its cell's centre, turned by its yaw, carrying the trigger volume and the
/// component; models hang under it. Wall-mounted pieces put their model on the wall behind
/// (−Z of the root) and face +Z.
/// </summary>
public static class MachinePrefabs
{
    /// <summary>Where the hands work: lever boxes, valves and inlets are mounted this high.</summary>
    public const float HandHeight = 1.25f;

    static readonly Color HaloAmber = new(1f, 0.7f, 0.25f);
    static readonly Color WarningRed = new(1f, 0.12f, 0.08f);

    /// <summary>
    /// A locked door across a doorway <paramref name="cell"/> wide: the leaves swing towards the
    /// root's +Z; the trigger reaches a cell and a bit to either side, so the use button shows
    /// from the neighbouring cells.
    /// </summary>
    public static SceneObject Door(Vector3 at, float yaw, float cell, DoorStyle style, LockedDoor door, Transform parent)
    {
        var root = Root("Door", at, yaw, parent);
        var opening = cell - 0.16f;
        root.AddComponent(new BoxCollider { IsTrigger = true, Center = new(0, 1.15f, 0), Size = new(cell - 0.1f, 2.3f, 2 * cell + 0.5f) });
        Sounds(root, style == DoorStyle.Final ? "ironDoor" : "doorCreak");
        root.AddComponent(new ShutCell());
        root.AddComponent(door);
        var iron = style == DoorStyle.Final;
        Part(root, "Frame", MachineModels.DoorFrame(cell, 0.3f), iron ? MachineModels.Iron : MachineModels.DoorWood, Vector3.Zero, isStatic: true);
        var seconds = iron ? 1.6f : 1f;
        if (style == DoorStyle.Single)
        {
            Leaf(root, "Leaf", new(-opening / 2, 0, 0), opening, mirrored: false, iron, -90f / seconds, seconds);
        }
        else
        {
            Leaf(root, "LeafLeft", new(-opening / 2, 0, 0), opening / 2, mirrored: false, iron, -90f / seconds, seconds);
            Leaf(root, "LeafRight", new(opening / 2, 0, 0), opening / 2, mirrored: true, iron, 90f / seconds, seconds);
        }
        if (iron)
        {
            var lamp = Part(root, "WarningLamp", MachineModels.WallLampLens, MachineModels.StatusLamp(WarningRed), new(0, 2.45f, 0.16f));
            lamp.AddComponent(new Light { Color = WarningRed, Intensity = 0.9f, Range = 4f });
            lamp.AddComponent(new PulsingLight { distortColor = new Color(0.25f, 0.02f, 0.02f), blinkFrequency = 0.8f });
        }
        return root;
    }

    static void Leaf(SceneObject root, string name, Vector3 hinge, float width, bool mirrored, bool iron, float speed, float seconds)
    {
        var leaf = Part(root, name, iron ? MachineModels.IronLeaf(width, mirrored) : MachineModels.WoodLeaf(width, mirrored),
            iron ? MachineModels.Iron : MachineModels.DoorWood, hinge);
        Part(leaf, "Handle", MachineModels.LeafHandle(width, mirrored), iron ? MachineModels.Iron : MachineModels.Brass, Vector3.Zero);
        var s = mirrored ? -1f : 1f;
        leaf.AddComponent(new BoxCollider
        {
            Center = new(s * width / 2, MachineModels.LeafHeight / 2, 0),
            Size = new(width, MachineModels.LeafHeight, MachineModels.LeafThickness + 0.02f),
        });
        // A quarter turn about the hinge, nothing else: the leaf ends against the jamb's side.
        leaf.AddComponent(new DoorMotion { yTime = seconds, yRSpeed = speed, zMSpeed = 0 });
    }

    /// <summary>A lever on the wall behind its cell, with its glowing "Halo"; the arm swings down through the front.</summary>
    public static SceneObject Lever(Vector3 at, float yaw, float cell, LeverSwitch lever, Transform parent)
    {
        var root = Root("Lever", at, yaw, parent);
        Volume(root, cell);
        Sounds(root, "leverClunk");
        var mount = new Vector3(0, HandHeight, -cell / 2);
        Part(root, "LeverBox", MachineModels.LeverBox, MachineModels.PaintRed, mount, isStatic: true);
        var arm = Part(root, "Arm", MachineModels.LeverArm, MachineModels.Iron, mount + new Vector3(0, -0.12f, 0.16f));
        Part(arm, "Grip", MachineModels.LeverGrip, MachineModels.Black, Vector3.Zero);
        arm.AddComponent(new DoorMotion { yTime = 0.6f, xRSpeed = 300f, yRSpeed = 0, zMSpeed = 0 });
        lever.ruchka = arm.Transform;
        var halo = Part(root, "Halo", MachineModels.HaloBall, MachineModels.HaloGlow(HaloAmber), mount + new Vector3(0, 0.1f, 0.2f));
        halo.Transform.LocalScale = new Vector3(0.75f);
        halo.AddComponent(new Light { Color = HaloAmber, Intensity = 0.8f, Range = 2.6f });
        root.AddComponent(lever);
        return root;
    }

    /// <summary>A valve on its wall pipe, with a red gauge lamp; its handwheel is hidden until the valve is turned.</summary>
    public static SceneObject Valve(Vector3 at, float yaw, float cell, ValveSwitch valve, Transform parent)
    {
        var root = Root("Valve", at, yaw, parent);
        Volume(root, cell);
        Sounds(root, "valveTurn");
        var mount = new Vector3(0, HandHeight, -cell / 2);
        var body = Part(root, "ValveBody", MachineModels.ValveBody, MachineModels.Iron, mount);
        Part(body, "GaugeLamp", MachineModels.ValveLamp, MachineModels.StatusLamp(WarningRed), Vector3.Zero);
        var wheel = Part(body, "Handwheel", MachineModels.Handwheel, MachineModels.PaintRed, MachineModels.ValveStem);
        wheel.AddComponent(new DoorMotion { yTime = 1.2f, zRSpeed = 360f, yRSpeed = 0, zMSpeed = 0 });
        wheel.SetActive(false);
        valve.ruchka = wheel.Transform;
        root.AddComponent(valve);
        return root;
    }

    /// <summary>A canister switch: a generator against the wall or a fuel inlet on it.</summary>
    public static SceneObject FuelSwitch(Vector3 at, float yaw, float cell, InletStyle style, CanisterSwitch inlet, Transform parent)
    {
        var root = Root(style == InletStyle.Generator ? "Generator" : "FuelInlet", at, yaw, parent);
        Volume(root, cell);
        Sounds(root, "fuelPour");
        if (style == InletStyle.Generator)
        {
            var back = new Vector3(0, 0, -cell / 2);
            Part(root, "GeneratorBody", MachineModels.Generator, MachineModels.PaintYellow, back, isStatic: true);
            Part(root, "GeneratorParts", MachineModels.GeneratorParts, MachineModels.Iron, back, isStatic: true);
            root.AddComponent(new BoxCollider { Center = back + new Vector3(0, 0.55f, 0.28f), Size = new(1.6f, 1.1f, 0.55f) });
        }
        else
        {
            var mount = new Vector3(0, HandHeight, -cell / 2);
            Part(root, "Inlet", MachineModels.FuelInlet, MachineModels.PaintGreen, mount, isStatic: true);
            Part(root, "Cap", MachineModels.FuelCap, MachineModels.PaintRed, mount, isStatic: true);
        }
        root.AddComponent(inlet);
        return root;
    }

    /// <summary>
    /// A key, canister, valve handle or battery turning slowly in the air over its cell. Items
    /// glint by their own material rather than by a light: a draw takes only a few lights, and
    /// small lights would crowd out the lamps and torches around them.
    /// </summary>
    public static SceneObject Item(string name, Vector3 at, float cell, Component pickup, string? clip, Transform parent)
    {
        var root = Root(name, at, 0, parent);
        root.AddComponent(new BoxCollider { IsTrigger = true, Center = new(0, 1f, 0), Size = new(cell - 0.2f, 2f, cell - 0.2f) });
        if (clip != null) Sounds(root, clip);
        var spin = new SceneObject("Model", root);
        spin.Transform.LocalPosition = new Vector3(0, 0.85f, 0);
        spin.AddComponent(new Spinner { rotationSpeed = new Vector3(0, 50, 0) });
        switch (name)
        {
            case "Key":
                Part(spin, "KeyMesh", MachineModels.Key, MachineModels.Glinting(MachineModels.Brass), Vector3.Zero).Transform.LocalRotation =
                    MathUtil.FromEulerDegrees(new Vector3(0, 0, 70));
                break;
            case "Canister":
                Part(spin, "CanisterMesh", MachineModels.Canister, MachineModels.Glinting(MachineModels.PaintRed), new(0, -0.25f, 0));
                break;
            case "ValveHandle":
                Part(spin, "HandleMesh", MachineModels.Handwheel, MachineModels.Glinting(MachineModels.PaintRed), Vector3.Zero);
                break;
            default:
                Part(spin, "BatteryMesh", MachineModels.Battery, MachineModels.Black, Vector3.Zero);
                Part(spin, "BatteryBand", MachineModels.BatteryBand, Materials.Glowing(new Color(0.4f, 0.9f, 0.5f)), Vector3.Zero);
                break;
        }
        root.AddComponent(pickup);
        return root;
    }

    /// <summary>The lift's departure: an open cage over its cell, with a smaller trigger inside it.</summary>
    public static SceneObject Lift(Vector3 at, float yaw, float cell, LiftTrigger lift, Transform parent)
    {
        var root = Root("Lift", at, yaw, parent);
        root.AddComponent(new BoxCollider { IsTrigger = true, Center = new(0, 1f, 0), Size = new(cell * 0.55f, 2f, cell * 0.55f) });
        // Heard where the player arrives, not here.
        root.AddComponent(new AudioSource { Clip = AudioClips.Load("liftArrive"), SpatialBlend = 0f });
        Cage(root, cell);
        lift.fadeTexture ??= MachineModels.LiftFade();
        root.AddComponent(lift);
        return root;
    }

    /// <summary>The lift's arrival: a cage whose two grille leaves slide apart along X; "Destination" is where the player appears.</summary>
    public static SceneObject LiftStop(Vector3 at, float yaw, float cell, Transform parent)
    {
        var root = Root("LiftStop", at, yaw, parent);
        Cage(root, cell);
        // Shut to the dead until a ride opens its gates.
        root.AddComponent(new ShutCell());
        var destination = new SceneObject("Destination", root);
        destination.Transform.LocalPosition = new Vector3(0, PlayerPrefab.Height / 2 + 0.01f, 0);
        var half = (cell - 0.12f) / 2;
        foreach (var (name, side) in new[] { ("LiftDoorLeft", -1f), ("LiftDoorRight", 1f) })
        {
            var leaf = Part(root, name, MachineModels.LiftLeaf(half), MachineModels.Iron, new(side * half / 2, 0, cell / 2 - 0.12f));
            leaf.AddComponent(new BoxCollider { Center = new(0, 1.1f, 0), Size = new(half, 2.2f, 0.08f) });
            leaf.AddComponent(new DoorMotion { yTime = 1f, xMSpeed = side * half * 0.95f, yRSpeed = 0, zMSpeed = 0 });
        }
        return root;
    }

    static void Cage(SceneObject root, float cell)
    {
        Part(root, "Cage", MachineModels.LiftCage(cell), MachineModels.Iron, Vector3.Zero, isStatic: true);
        var panel = Part(root, "CallPanel", MachineModels.LiftPanel, MachineModels.Black, new(cell / 2 - 0.12f, 1.3f, cell / 2 - 0.12f), isStatic: true);
        Part(panel, "CallButton", MachineModels.Button, Materials.Glowing(new Color(1f, 0.55f, 0.15f)), new(0, 0.04f, 0.03f), isStatic: true);
    }

    /// <summary>A torch in a wall bracket; <see cref="TorchFlicker"/> drives its light and four flames.</summary>
    public static SceneObject Torch(Vector3 mount, float yaw, float intensity, float maxIntensity, Transform parent)
    {
        var root = Root("Torch", mount, yaw, parent);
        Part(root, "Bracket", MachineModels.TorchBracket, MachineModels.Iron, Vector3.Zero, isStatic: true);
        Part(root, "Stick", MachineModels.TorchStick, MachineModels.DoorWood, Vector3.Zero, isStatic: true);
        var flame = new SceneObject("Flame", root);
        flame.Transform.LocalPosition = MachineModels.TorchFlame;
        var light = new SceneObject("TorchLight", root);
        // Off the wall, so the wall behind is lit and not just the bracket.
        light.Transform.LocalPosition = MachineModels.TorchFlame + new Vector3(0, 0.1f, 0.35f);
        light.AddComponent(new Light { Color = TorchFlicker.FireColor(intensity), Intensity = intensity, Range = 7.5f });
        root.AddComponent(new TorchFlicker
        {
            TorchLight = light,
            MainFlame = FireEffects.MainFlame(flame.Transform).SceneObject,
            BaseFlame = FireEffects.BaseFlame(flame.Transform).SceneObject,
            Etincelles = FireEffects.Sparks(flame.Transform).SceneObject,
            Fumee = FireEffects.Smoke(flame.Transform).SceneObject,
            MaxLightIntensity = maxIntensity,
            IntensityLight = intensity,
        });
        return root;
    }

    /// <summary>A bulkhead lamp on a wall, steady or misbehaving.</summary>
    public static SceneObject WallLamp(Vector3 mount, float yaw, Color color, float intensity, float range, LampEffect effect,
        Color second, float frequency, Transform parent)
    {
        var root = Root("WallLamp", mount, yaw, parent);
        Part(root, "LampBase", MachineModels.WallLampBase, MachineModels.Iron, Vector3.Zero);
        Part(root, "Lens", MachineModels.WallLampLens, Materials.Glowing(color), Vector3.Zero);
        var light = new SceneObject("LampLight", root);
        light.Transform.LocalPosition = new Vector3(0, 0, 0.3f);
        light.AddComponent(new Light { Color = color, Intensity = intensity, Range = range });
        switch (effect)
        {
            case LampEffect.Blink:
                light.AddComponent(new BlinkingLight { distortColor = second, blinkFrequency = frequency });
                break;
            case LampEffect.Distort:
                light.AddComponent(new HE_H_distortedLight { distortColor = second, blinkFrequency = frequency });
                break;
            case LampEffect.Pulse:
                light.AddComponent(new PulsingLight { distortColor = second, blinkFrequency = frequency });
                break;
        }
        return root;
    }

    /// <summary>An invisible trigger box standing on its point, carrying <paramref name="component"/>.</summary>
    public static SceneObject TriggerVolume(string name, Vector3 at, float yaw, Vector3 size, Component component, Transform parent)
    {
        var root = Root(name, at, yaw, parent);
        root.AddComponent(new BoxCollider { IsTrigger = true, Center = new(0, size.Y / 2, 0), Size = size });
        root.AddComponent(component);
        return root;
    }

    /// <summary>The player's hand torch under the camera: a spot light, its switch sound and dust in the beam.</summary>
    /// <summary>
    /// The torch's full-charge brightness: strong enough to light what it points at well beyond the
    /// lamps' pools, ten metres off still about as bright as a wall under a lamp.
    /// </summary>
    public const float BeamIntensity = 2.6f;

    public static SceneObject Flashlight(Transform camera)
    {
        MachineSounds.Register();
        var obj = new SceneObject("Flashlight", camera.SceneObject);
        // Held low and to the right, aimed a touch inwards so the beam's centre meets the view's.
        obj.Transform.LocalPosition = new Vector3(0.22f, -0.2f, 0.1f);
        obj.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(1.5f, -2f, 0));
        obj.AddComponent(new Light { Kind = LightKind.Spot, Color = new Color(1f, 0.95f, 0.82f), Intensity = BeamIntensity, Range = 24f, SpotAngle = 56f, Enabled = false });
        obj.AddComponent(new AudioSource { SpatialBlend = 0f });
        var click = AudioClips.Load("flashlightClick");
        obj.AddComponent(new Duskholm.Game.Player.Flashlight { fullIntensity = BeamIntensity, onSound = click, offSound = click, lightDust = FireEffects.Dust(obj.Transform) });
        return obj;
    }

    static SceneObject Root(string name, Vector3 at, float yaw, Transform parent)
    {
        var root = new SceneObject(name, parent.SceneObject);
        root.Transform.Position = at;
        root.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, yaw, 0));
        return root;
    }

    static void Volume(SceneObject root, float cell) =>
        root.AddComponent(new BoxCollider { IsTrigger = true, Center = new(0, 1.2f, 0), Size = new(cell - 0.1f, 2.4f, cell - 0.1f) });

    static void Sounds(SceneObject root, string clip)
    {
        MachineSounds.Register();
        root.AddComponent(new AudioSource { Clip = AudioClips.Load(clip) });
    }

    static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 local, bool isStatic = false)
    {
        var obj = new SceneObject(name, parent) { IsStatic = isStatic };
        obj.Transform.LocalPosition = local;
        obj.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return obj;
    }
}
