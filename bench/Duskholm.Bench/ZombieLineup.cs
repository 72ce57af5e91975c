/*
 * Sets up a small posed scene and hands it to the desktop host, whose result becomes the return
 * value. Run turns the state name into a number, gives each zombie a rig, an animation controller
 * and wounds, then adds lights, camera and fog. The state is checked before anything is built, so
 * an unknown name only prints the valid ones and returns 2.
 */
using System.Numerics;
using Duskholm.Content.Prefabs;
using Duskholm.Content.Procedural;
using Duskholm.Platform;
using Duskholm.Raylib;

namespace Duskholm.Bench;

/// <summary>Three zombies of different seeds close up in one state, lit by a lamp and the torch, for a screenshot.</summary>
internal static class ZombieLineup
{
    public static int Run(int frames, string? screenshot, string state)
    {
        Engine.Reset();
        // IndexOf gives -1 for an unknown name, so adding 1 makes 0 mean not found and numbers the
        // states from 1, the value the controller's "a" parameter receives below.
        var value = Array.IndexOf(ZombiePose.States, state) + 1;
        if (value == 0)
        {
            Console.Error.WriteLine($"no state '{state}': {string.Join(", ", ZombiePose.States)}");
            return 2;
        }
        var floor = new SceneObject("Floor") { IsStatic = true };
        floor.Transform.Position = new Vector3(0, -0.05f, 4);
        floor.Transform.LocalScale = new Vector3(12, 0.1f, 12);
        floor.AddComponent(new MeshRenderer { Mesh = Meshes.Cube, Material = Materials.Get("floor") });
        int[] seeds = [11, 4242, 977];
        for (var i = 0; i < seeds.Length; i++)
        {
            var zombie = new SceneObject("Zombie");
            zombie.Transform.Position = new Vector3(-1.2f + i * 1.2f, ZombiePrefab.CenterHeight, 2.6f);
            // Yaws of 160, 180 and 200 degrees, so the outer two are turned 20 degrees either way
            // from the middle one.
            zombie.Transform.LocalEulerAngles = new Vector3(0, 180 + (i - 1) * 20, 0);
            // The object sits at CenterHeight, so the rig is lowered by the same amount to bring
            // its base back to y = 0, the floor's top.
            var rig = ZombieModel.Build(zombie, new Vector3(0, -ZombiePrefab.CenterHeight, 0), ZombieModel.LookOf(seeds[i]));
            // Phases of 0, 0.7 and 1.4 keep the three from moving in step.
            var anim = ZombiePrefab.Controller(new ZombiePose(rig, phase: i * 0.7f, gait: 1f));
            zombie.AddComponent(anim);
            anim.SetInteger("a", value);
            // The wound offsets are added to the position without the zombie's yaw, so their
            // negative Z points to the camera's side for all three.
            var gore = zombie.AddComponent(ZombiePrefab.Gore());
            // Hits on the chest and the shoulder of each, as a shot from the camera would land.
            gore.Wound(zombie.Transform.Position + new Vector3(0.05f, 0.45f, -0.3f));
            gore.Wound(zombie.Transform.Position + new Vector3(-0.25f, 0.6f, -0.25f));
            if (state == "death") gore.Burst();
        }
        var lamp = new SceneObject("Lamp");
        lamp.Transform.Position = new Vector3(1.5f, 2.6f, 1.5f);
        lamp.AddComponent(new Light { Kind = LightKind.Point, Color = LightColors.Warm, Intensity = 1.2f, Range = 7 });
        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 1.45f, 0);
        cam.Transform.LocalEulerAngles = new Vector3(8, 0, 0);
        cam.AddComponent(new Camera { FieldOfView = 60, FarClip = 60 });
        var torch = new SceneObject("Flashlight", cam);
        torch.AddComponent(new Light { Kind = LightKind.Spot, Intensity = 1.3f, Range = 14, SpotAngle = 35 });
        RenderSettings.Ambient = new Color(0.06f, 0.06f, 0.08f);
        RenderSettings.FogColor = new Color(0.03f, 0.03f, 0.04f);
        RenderSettings.FogDensity = 0.04f;
        return DesktopHost.Run(new DesktopOptions { Frames = frames, ScreenshotPath = screenshot, VSync = false });
    }
}
