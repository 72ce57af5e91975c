/*
 * Builds the shared stage for the player tests and offers helpers to feed touch input and advance
 * time. Creating an instance puts the objects into the running engine, so a test resets the engine
 * first. It then sets input with Axes, advances with Steps and reads the results from the exposed
 * components.
 */
using System.Numerics;
using Duskholm.Game.Player;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Player;

/// <summary>A floor and the player as the levels build it: mover, footstep source, controller, camera at eye height.</summary>
internal sealed class PlayerScene
{
    public readonly SceneObject Player;
    public readonly FirstPersonController Controller;
    public readonly CharacterMover Mover;
    public readonly AudioSource Footsteps;
    public readonly Transform Camera;

    public PlayerScene(Vector3 feet = default, bool floor = true, Action<FirstPersonController>? configure = null)
    {
        // A centre at -0.5 with a height of 1 puts the top of the floor at y = 0, level with the
        // default feet.
        if (floor) Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        Player = new SceneObject("FPSPlayer") { Tag = "Player" };
        // The object's position is the middle of the 1.8 high mover, hence 0.9 above the feet.
        // Feet subtracts the same offset, so the two must change together.
        Player.Transform.Position = feet + new Vector3(0, 0.9f, 0);
        Mover = Player.AddComponent(new CharacterMover { Radius = 0.4f, Height = 1.8f });
        Footsteps = Player.AddComponent(new AudioSource());
        var cam = new SceneObject("Main Camera", Player) { Tag = "MainCamera" };
        cam.Transform.LocalPosition = new Vector3(0, 0.871f, 0);
        cam.AddComponent(new Camera());
        Camera = cam.Transform;
        var controller = new FirstPersonController();
        // Settings are applied before the controller joins the player, so they are in place when
        // the engine first sees it.
        configure?.Invoke(controller);
        Controller = Player.AddComponent(controller);
    }

    public static BoxCollider Box(string name, Vector3 center, Vector3 size)
    {
        var obj = new SceneObject(name) { IsStatic = true };
        obj.Transform.Position = center;
        return obj.AddComponent(new BoxCollider { Size = size });
    }

    /// <summary>
    /// Arguments left out are written as zero, so calling this with none releases all four
    /// controls.
    /// </summary>
    public static void Axes(float h = 0, float v = 0, float mouseX = 0, float mouseY = 0)
    {
        TouchControls.SetAxis("Horizontal", h);
        TouchControls.SetAxis("Vertical", v);
        TouchControls.SetAxis("Mouse X", mouseX);
        TouchControls.SetAxis("Mouse Y", mouseY);
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public static void Steps(int n)
    {
        for (var i = 0; i < n; i++) Engine.Frame(Time.FixedDeltaTime);
    }

    public Vector3 Feet => Player.Transform.Position - new Vector3(0, 0.9f, 0);
}
